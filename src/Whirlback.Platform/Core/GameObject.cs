namespace Whirlback.Platform.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _name;
    private string _tag = Tags.Untagged;
    private int _layer;
    private bool _activeSelf = true;

    // Root objects know their scene; children ask their root. Templates have none.
    internal Scene? RootScene;

    // Whether the engine currently treats this object as live (active in a loaded scene).
    internal bool Live;

    /// <summary>Makes an object at the root of the engine's active scene.</summary>
    public GameObject(string name = "GameObject") : this(Engine.RequireCurrent(), name, null, scene: null, template: false)
    {
    }

    /// <summary>Makes an object as the last child of <paramref name="parent"/> (or at the scene root when null).</summary>
    public GameObject(string name, Transform? parent) : this(Engine.RequireCurrent(), name, parent, scene: null, template: false)
    {
    }

    internal GameObject(Engine engine, string name, Transform? parent, Scene? scene, bool template)
    {
        Engine = engine;
        engine.ObjectsMade++;
        _name = name;
        IsTemplate = template;
        if (template) _activeSelf = false;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is not null)
        {
            Transform.AttachAsChild(parent);
        }
        else if (!template)
        {
            RootScene = scene ?? engine.SceneForNewObjects;
            RootScene.AddRoot(this);
        }
        engine.RefreshLive(this);
    }

    /// <summary>Makes the inactive root of a template tree, kept outside every scene until copied.</summary>
    public static GameObject CreateTemplate(string name) => new(Engine.RequireCurrent(), name, null, null, template: true);

    public Engine Engine { get; }

    public Transform Transform { get; }

    /// <summary>True for the root of a template tree; its copies are made active.</summary>
    public bool IsTemplate { get; internal set; }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Engine.NotifyLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    internal void SetLayerSilently(int layer) => _layer = layer;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>The scene this object belongs to, through its root; null for templates.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Engine.RefreshLive(this);
    }

    public bool CompareTag(string tag) => _tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object \"{_name}\".");
        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>, without allocating.</summary>
    public void CollectComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
        }
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInSubtree<T>(this, includeInactive);
    }

    private static T? FindInSubtree<T>(GameObject obj, bool includeInactive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own is not null) return own;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInSubtree<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInSubtree(this, includeInactive, found);
        return found.ToArray();
    }

    private static void CollectInSubtree<T>(GameObject obj, bool includeInactive, List<T> found) where T : class
    {
        obj.CollectComponents(found);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            CollectInSubtree(child, includeInactive, found);
        }
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => $"{_name}#{InstanceId}";
}
