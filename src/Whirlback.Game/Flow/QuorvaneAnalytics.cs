using System.Globalization;
using Whirlback.Platform.Core;
using Whirlback.Platform.Sdk;

namespace Quorvane.Analytics;

/// <summary>The start-up scene's analytics wrapper: starts the analytics and social services and reports level starts and completions.</summary>
public sealed class QuorvaneAnalytics : Behaviour
{
    public const string RootPlacementError = "Add QuorvaneAnalytics prefab to the root level.";

    [ThreadStatic] private static QuorvaneAnalytics? _instance;

    public static QuorvaneAnalytics? instance => SharedInstance.Resolve(ref _instance);

    protected override void Awake()
    {
        if (Transform.Parent is not null) throw new InvalidOperationException(RootPlacementError);
        _instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        Init();
    }

    /// <summary>Starts both services; runs once, when the wrapper is made.</summary>
    public void Init()
    {
        CreateAnalyticsObject();
        Engine.GetOrAddService<ISocialSdk>(() => new OfflineSocialSdk()).Initialize();
    }

    /// <summary>Makes the analytics service's own object; its component starts the service.</summary>
    public void CreateAnalyticsObject()
    {
        var obj = new GameObject(AnalyticsAgent.ObjectName);
        obj.AddComponent<AnalyticsAgent>();
        Engine.DontDestroyOnLoad(obj);
    }

    public void OnGameStart(int levelNumber) => Report(ProgressionStatus.Start, levelNumber);

    public void OnGameComplete(int levelNumber) => Report(ProgressionStatus.Complete, levelNumber);

    private void Report(ProgressionStatus status, int levelNumber)
    {
        var sdk = Engine.GetOrAddService<IAnalyticsSdk>(() => new JsonLinesAnalytics(null, Engine.Trace));
        sdk.ProgressionEvent(status, Engine.Version, FormatLevel(levelNumber));
    }

    /// <summary>The level number with at least five digits: 0 → "00000", 12 → "00012", 123456 → "123456".</summary>
    public static string FormatLevel(int levelNumber) => levelNumber.ToString("00000", CultureInfo.InvariantCulture);
}
