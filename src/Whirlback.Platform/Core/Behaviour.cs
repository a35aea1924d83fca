using System.Collections;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Core;

/// <summary>A component with an enabled flag, per-frame calls, contact messages and routines.</summary>
/// <remarks>
/// Call order: <c>Awake</c> when the object is first live; <c>OnEnable</c> each time it becomes live and enabled
/// (right after <c>Awake</c> the first time); <c>Start</c> once, at the start of the first frame after that and
/// before its first <c>Update</c> or <c>FixedUpdate</c>; then each frame <c>FixedUpdate</c> (0..n times, each
/// followed by the physics step and its contact messages), <c>Update</c>, <c>LateUpdate</c>; <c>OnDisable</c> when
/// disabled, deactivated or destroyed; <c>OnDestroy</c> last. Behaviours are called in the order they became
/// live. Deactivating the object or destroying the behaviour ends its routines; disabling alone does not.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal readonly BehaviourCallbacks Callbacks;
    internal bool Started;
    internal bool Registered;
    internal int LiveIndex = -1;
    internal int TickingIndex = -1;

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacks.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectOrNull is { } obj) obj.Engine.OnBehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled, on an object active in a loaded scene, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Registered;

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    /// <summary>A trigger collider on this object (or under its body) started touching <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider on this object (or under its body) started touching another in a collision.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Runs <paramref name="routine"/> up to its first wait at once, then at frame boundaries.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this behaviour with that name (a method returning an enumerator).</summary>
    public Routine StartRoutine(string methodName, object? argument = null) => Engine.Routines.StartByName(this, methodName, argument);

    /// <summary>Stops a routine; a finished or foreign handle does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every running routine of this behaviour started by that method name.</summary>
    public void StopRoutine(string methodName) => Engine.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Deep-copies <paramref name="original"/>'s object tree into the scene (see <see cref="Engine.Instantiate{T}(T, Transform?)"/>).</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject => Engine.Instantiate(original, parent);

    public T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Engine.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f) => Engine.Destroy(target, delay);

    public T? FindFirstObjectByType<T>() where T : class => Engine.FindFirst<T>();

    internal GameObject? GameObjectOrNull => IsAttached ? GameObject : null;
}
