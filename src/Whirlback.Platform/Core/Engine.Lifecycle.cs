namespace Whirlback.Platform.Core;

// Live state: which objects are active in a loaded scene, and the behaviours the frame calls.
public sealed partial class Engine
{
    // Behaviours that are live and enabled, in the order they became so. Removal leaves a hole that is
    // compacted at the next commit point, so the lists never change shape while a phase walks them.
    private readonly List<Behaviour?> _live = new(256);
    // Of those, the ones with a FixedUpdate, Update or LateUpdate, in the same order: the phases walk only these
    // (most live behaviours, renderers and colliders, have none).
    private readonly List<Behaviour?> _ticking = new(256);
    private int _tickingHoles;
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<EngineObject> _deferred = new(64);
    private int _liveHoles;
    private int _walking;
    private int _deferDepth;

    /// <summary>Number of behaviours the frame calls now.</summary>
    public int LiveBehaviourCount => _live.Count - _liveHoles;

    /// <summary>Holds back Awake and OnEnable until the matching <see cref="EndDeferredActivation"/>, so a whole tree exists first.</summary>
    /// <returns>The mark to hand to <see cref="EndDeferredActivation"/>.</returns>
    internal int BeginDeferredActivation()
    {
        _deferDepth++;
        return _deferred.Count;
    }

    /// <summary>Activates what was held back since <paramref name="mark"/>, unless an outer batch (a scene build) still holds it.</summary>
    internal void EndDeferredActivation(int mark)
    {
        if (--_deferDepth > 0) return;
        // An Awake here may open a batch of its own (a copy it makes); that batch handles only its own entries.
        for (int i = mark; i < _deferred.Count; i++)
        {
            switch (_deferred[i])
            {
                case GameObject obj:
                    RefreshLive(obj);
                    break;
                case Component c when c.IsAttached && c.GameObject.Live && !c.IsDestroyed:
                    ActivateComponent(c);
                    break;
            }
        }
        _deferred.RemoveRange(mark, _deferred.Count - mark);
    }

    internal void RefreshLive(GameObject obj)
    {
        if (_deferDepth > 0)
        {
            _deferred.Add(obj);
            return;
        }
        var parent = obj.Transform.Parent;
        bool parentLive = parent is null ? IsLoadedScene(obj.RootScene) : parent.GameObject.Live;
        RefreshSubtree(obj, parentLive);
    }

    private static bool IsLoadedScene(Scene? scene) => scene is not null && scene.IsLoaded;

    private void RefreshSubtree(GameObject obj, bool parentLive)
    {
        bool live = parentLive && obj.ActiveSelf && !obj.IsDestroyed;
        if (live == obj.Live) return;
        obj.Live = live;
        var components = obj.Components;
        if (live)
        {
            // Awake and OnEnable may add components; walk by index to pick them up.
            for (int i = 0; i < components.Count; i++)
            {
                ActivateComponent(components[i]);
                if (!obj.Live) return; // an Awake deactivated or destroyed its own object
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b) Unregister(b, stopRoutines: true);
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshSubtree(children[i].GameObject, obj.Live);
    }

    internal void OnComponentAdded(Component component)
    {
        if (_deferDepth > 0)
        {
            _deferred.Add(component);
            return;
        }
        if (component.GameObject.Live) ActivateComponent(component);
    }

    private void ActivateComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Call(component, "Awake", static c => c.Awake());
            if (!component.GameObject.Live || component.IsDestroyed) return;
        }
        if (component is Behaviour b && b.Enabled) Register(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAttached || !b.GameObject.Live || !b.Awoken || b.IsDestroyed) return;
        if (b.Enabled) Register(b);
        else Unregister(b, stopRoutines: false);
    }

    private void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.LiveIndex = _live.Count;
        _live.Add(b);
        var callbacks = b.Callbacks;
        if (callbacks.FixedUpdate || callbacks.Update || callbacks.LateUpdate)
        {
            b.TickingIndex = _ticking.Count;
            _ticking.Add(b);
        }
        if (!b.Started) _startQueue.Add(b);
        Call(b, "OnEnable", static c => ((Behaviour)c).OnEnable());
    }

    private void Unregister(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines) Routines.StopAll(b);
        if (!b.Registered) return;
        b.Registered = false;
        if (b.LiveIndex >= 0)
        {
            _live[b.LiveIndex] = null;
            _liveHoles++;
            b.LiveIndex = -1;
        }
        if (b.TickingIndex >= 0)
        {
            _ticking[b.TickingIndex] = null;
            _tickingHoles++;
            b.TickingIndex = -1;
        }
        Call(b, "OnDisable", static c => ((Behaviour)c).OnDisable());
    }

    // The one point where the live list changes shape; never while a phase walks it.
    private void CommitLiveList()
    {
        if (_walking > 0) return;
        if (_liveHoles > 0) Close(_live, ref _liveHoles, static (b, i) => b.LiveIndex = i);
        if (_tickingHoles > 0) Close(_ticking, ref _tickingHoles, static (b, i) => b.TickingIndex = i);
    }

    // Closes a list's holes in order, telling each behaviour its new place.
    private static void Close(List<Behaviour?> list, ref int holes, Action<Behaviour, int> place)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b is null) continue;
            place(b, write);
            list[write++] = b;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    private void RunStarts()
    {
        // Behaviours made by a Start are started in the same pass, before any FixedUpdate or Update.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || !b.Registered) continue;
            b.Started = true;
            Call(b, "Start", static c => ((Behaviour)c).Start());
        }
        _startQueue.Clear();
    }

    private void RunUpdates(int phase)
    {
        CommitLiveList();
        _walking++;
        int count = _ticking.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _ticking[i];
            if (b is null || !b.Started || IsPaused && !b.Callbacks.WhilePaused) continue;
            try
            {
                switch (phase)
                {
                    case PhaseFixedUpdate:
                        if (b.Callbacks.FixedUpdate) b.FixedUpdate();
                        break;
                    case PhaseUpdate:
                        if (b.Callbacks.Update) b.Update();
                        break;
                    default:
                        if (b.Callbacks.LateUpdate) b.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportFailure(b, phase == PhaseFixedUpdate ? "FixedUpdate" : phase == PhaseUpdate ? "Update" : "LateUpdate", e);
            }
        }
        _walking--;
        CommitLiveList();
    }

    private const int PhaseFixedUpdate = 0;
    private const int PhaseUpdate = 1;
    private const int PhaseLateUpdate = 2;

    private void Call(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFailure(c, what, e);
        }
    }

    internal void ReportFailure(EngineObject where, string what, Exception e) =>
        Log.Error(FailureSource?.Invoke(where) is { Length: > 0 } source ? $"{what} of {where} in {source} failed: {e}" : $"{what} of {where} failed: {e}");

    /// <summary>
    /// Says where a failing object came from (the data it was built from), for the failure's message; null or empty
    /// says nothing more. The game sets it for objects built from its level files.
    /// </summary>
    public Func<EngineObject, string?>? FailureSource { get; set; }

    internal void NotifyLayerChanged(GameObject obj)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].LayerChanged(obj);
    }
}
