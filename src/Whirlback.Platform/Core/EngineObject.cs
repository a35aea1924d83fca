namespace Whirlback.Platform.Core;

/// <summary>Base of everything the engine owns and can destroy: objects and their components.</summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        // Ids are unique per process, so an id never names two live objects even across engines.
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique identity of this engine instance; a copy gets a new one.</summary>
    public int InstanceId { get; }

    public int GetInstanceID() => InstanceId;

    /// <summary>True once the destruction has taken effect (end of frame, scene unload).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destruction has been asked for but not yet carried out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A reference that is null or destroyed counts as empty.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{GetType().Name}#{InstanceId}";
}
