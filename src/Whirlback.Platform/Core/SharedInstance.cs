namespace Whirlback.Platform.Core;

/// <summary>
/// The cached "the one component of this type" accessor: filled on first use by searching the loaded scenes,
/// searched again when the cached one was destroyed or belongs to another engine.
/// </summary>
public static class SharedInstance
{
    /// <summary>Returns the cached component, refilling <paramref name="cache"/> when it is empty, destroyed or stale.</summary>
    public static T? Resolve<T>(ref T? cache) where T : Component
    {
        var engine = Engine.Current;
        if (cache is not null && !cache.IsDestroyed && cache.IsAttached && cache.Engine == engine) return cache;
        cache = engine?.FindFirst<T>();
        return cache;
    }
}
