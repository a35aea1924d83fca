namespace Whirlback.Platform.Core;

// Destruction: asked for at any time, carried out at the end of the frame (or once a delay is over).
public sealed partial class Engine
{
    private readonly List<EngineObject> _dueDestructions = new(32);
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestructions = new(32);

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform)
            throw new InvalidOperationException($"A transform cannot be destroyed on its own; destroy its object \"{((Transform)target).Name}\".");
        if (delay > 0f)
        {
            _delayedDestructions.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _dueDestructions.Add(target);
    }

    /// <summary>Destroys at once, inside the caller's step; for builders and tests, not for game code.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        DestroyNow(target);
    }

    private void ProcessDestructions()
    {
        if (_delayedDestructions.Count > 0)
        {
            double now = Time.TimeAsDouble + Loop.GameTime.Epsilon;
            for (int i = 0; i < _delayedDestructions.Count; i++)
            {
                var (target, due) = _delayedDestructions[i];
                if (due > now) continue;
                if (!target.IsDestroyed && !target.IsDestroyPending)
                {
                    target.IsDestroyPending = true;
                    _dueDestructions.Add(target);
                }
                _delayedDestructions[i] = default;
            }
            _delayedDestructions.RemoveAll(static d => d.Target is null);
        }
        // OnDestroy may ask for more destructions; they happen in this same pass.
        for (int i = 0; i < _dueDestructions.Count; i++) DestroyNow(_dueDestructions[i]);
        _dueDestructions.Clear();
    }

    private void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject obj:
                DestroyObject(obj);
                break;
            case Component component:
                DestroyComponent(component);
                break;
        }
    }

    private void DestroyObject(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // First everything in the tree stops being live (OnDisable), then each part gets OnDestroy.
        if (obj.Live) RefreshSubtree(obj, parentLive: false);
        MarkDestroyed(obj);
        obj.Transform.DetachFromParentOrScene();
    }

    private void MarkDestroyed(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) Routines.StopAll(b);
            if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
            c.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || !component.IsAttached) return;
        if (component is Behaviour b) Unregister(b, stopRoutines: true);
        if (component.Awoken) Call(component, "OnDestroy", static x => x.OnDestroy());
        component.IsDestroyed = true;
        component.GameObject.RemoveComponentEntry(component);
    }
}
