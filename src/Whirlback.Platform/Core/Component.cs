namespace Whirlback.Platform.Core;

/// <summary>A part attached to a game object; found by type on the object, its children or its parents.</summary>
/// <remarks>
/// Lifecycle, in the order the engine calls it (the full frame order is on <see cref="Engine"/>):
/// <c>Awake</c> once, when the object is first live (active in a loaded scene) — for a scene load or a copy,
/// after the whole tree exists; <c>OnDestroy</c> once, when a destruction takes effect, only if it awoke.
/// Behaviours add enabling, <c>Start</c> and the per-frame calls.
/// </remarks>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public Engine Engine => GameObject.Engine;

    internal bool Awoken;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal bool IsAttached => _gameObject is not null;

    protected internal virtual void Awake() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Called by the engine after this component was made as a copy, once every field is copied.</summary>
    protected internal virtual void OnCloned(Component original, CloneMap map) { }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _gameObject is null ? base.ToString() : $"{_gameObject.Name} ({GetType().Name})";
}
