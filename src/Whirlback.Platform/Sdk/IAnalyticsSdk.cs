namespace Whirlback.Platform.Sdk;

/// <summary>The analytics service the game reports level progress to.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    /// <summary>A progression event: start or completion of a level, with two progression texts (build version, level number).</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
