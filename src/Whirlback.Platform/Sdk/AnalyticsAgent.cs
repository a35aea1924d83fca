using Whirlback.Platform.Core;

namespace Whirlback.Platform.Sdk;

/// <summary>The analytics service's component on its own object: starts the service when made.</summary>
public sealed class AnalyticsAgent : Behaviour
{
    public const string ObjectName = "Analytics";

    /// <summary>The service the agent started; the engine's registered one, or a silent one when there is none.</summary>
    public IAnalyticsSdk Sdk => Engine.GetOrAddService<IAnalyticsSdk>(() => new JsonLinesAnalytics(null, Engine.Trace));

    protected internal override void Awake() => Sdk.Initialize();
}
