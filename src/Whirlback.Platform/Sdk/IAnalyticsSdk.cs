namespace Whirlback.Platform.Sdk;

/// <summary>The analytics service the game reports progress to.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    /// <summary>A progression event: a stage of play started, completed or failed, with two progression texts the game chooses.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
