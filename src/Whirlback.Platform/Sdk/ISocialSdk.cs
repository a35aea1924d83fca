namespace Whirlback.Platform.Sdk;

/// <summary>The social-network service; the game only initialises it.</summary>
public interface ISocialSdk
{
    void Initialize();

    bool IsInitialized { get; }
}

/// <summary>The social service of this build: it initialises and does nothing else.</summary>
public sealed class OfflineSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
