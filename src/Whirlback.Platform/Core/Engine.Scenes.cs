namespace Whirlback.Platform.Core;

// Scenes: registered builders, the deferred load, objects that survive loads, and scene search.
public sealed partial class Engine
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private Scene _activeScene;
    private Scene? _persistentScene;
    private string? _pendingLoad;
    private int _nextSceneHandle = 1;

    /// <summary>Raised after a scene was built and its objects awoke.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => _activeScene;

    /// <summary>The name of the scene a <see cref="LoadScene"/> asked for, until the next frame loads it.</summary>
    public string? PendingSceneLoad => _pendingLoad;

    internal Scene SceneForNewObjects => _activeScene;

    public IEnumerable<string> RegisteredScenes => _sceneBuilders.Keys;

    /// <summary>Registers the builder that makes a scene's objects each time it loads.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sceneBuilders[name] = build;
    }

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
            throw new ArgumentException($"No scene is registered as \"{name}\". Known scenes: {string.Join(", ", _sceneBuilders.Keys)}.", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Moves the object's whole tree out of its scene so that it survives every later load.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.IsTemplate) return;
        _persistentScene ??= new Scene("DontDestroyOnLoad", _nextSceneHandle++) { IsLoaded = true };
        if (root.RootScene == _persistentScene) return;
        root.RootScene?.RemoveRoot(root);
        root.RootScene = _persistentScene;
        _persistentScene.AddRoot(root);
    }

    /// <summary>The active scene, then the objects that survive loads.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return _activeScene;
            if (_persistentScene is not null) yield return _persistentScene;
        }
    }

    private void PerformPendingLoad()
    {
        var name = _pendingLoad!;
        _pendingLoad = null;
        var old = _activeScene;
        var roots = old.RootObjects.ToArray();
        foreach (var root in roots) DestroyNow(root);
        old.IsLoaded = false;
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloaded(old);
        Tweens.KillDead();

        var scene = new Scene(name, _nextSceneHandle++);
        _activeScene = scene;
        // Nothing of the old scene's timing may carry over: a replay of a scene must play as its first play did.
        Time.RestartFixedSteps();
        int mark = BeginDeferredActivation();
        try
        {
            scene.IsLoaded = true;
            _sceneBuilders[name](scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene \"{name}\" failed: {e}");
        }
        finally
        {
            EndDeferredActivation(mark);
        }
        Trace?.Write("scene", w => w.WriteString("name", name));
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the loaded scenes (behaviours must be enabled).</summary>
    public T? FindFirst<T>() where T : class
    {
        // The two scenes by hand: the iterator of LoadedScenes would allocate on every call, and this runs each frame.
        for (int s = 0; s < 2; s++)
        {
            var scene = s == 0 ? _activeScene : _persistentScene;
            if (scene is null) continue;
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindLive<T>(roots[i]);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static T? FindLive<T>(GameObject obj) where T : class
    {
        if (!obj.Live) return null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.IsDestroyed && (c is not Behaviour b || b.Enabled)) return match;
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindLive<T>(children[i].GameObject);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.RootObjects) CollectLive(root, results);
        }
        return results;
    }

    private static void CollectLive<T>(GameObject obj, List<T> results) where T : class
    {
        if (!obj.Live) return;
        foreach (var c in obj.Components)
        {
            if (c is T match && !c.IsDestroyed && (c is not Behaviour b || b.Enabled)) results.Add(match);
        }
        foreach (var child in obj.Transform.ChildList) CollectLive(child.GameObject, results);
    }

    /// <summary>The first live object with the tag, searched through the loaded scenes.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int s = 0; s < 2; s++)
        {
            var scene = s == 0 ? _activeScene : _persistentScene;
            if (scene is null) continue;
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindTagged(roots[i], tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindTagged(GameObject obj, string tag)
    {
        if (!obj.Live) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindTagged(child.GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }
}
