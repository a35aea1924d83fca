using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlback.Platform.Physics;

// Trigger pairs never reach the solver: the pair filter turns them away and notes them, and after the step our own
// exact test decides which of them overlap. A pair that was touching is tested again even when the library did not
// offer it (both sides asleep, or no dynamic body in it), so a body sleeping inside a trigger stays inside.
public sealed partial class PhysicsWorld
{
    private void UpdateTriggers()
    {
        if (_triggerCandidates.Count == 0 && _touching.Count == 0) return;
        var next = _touchingNext;
        next.Clear();
        for (int i = 0; i < _triggerCandidates.Count; i++)
        {
            var (a, b) = _triggerCandidates[i];
            if (OwnerOf(a) is not { World: not null } ca || OwnerOf(b) is not { World: not null } cb) continue;
            var key = new PairKey(ca, cb);
            if (next.Contains(key)) continue;
            if (ShapesOverlap(a, b)) next.Add(key);
        }
        foreach (var key in _touching)
        {
            if (!next.Contains(key) && StillTouching(key)) next.Add(key);
        }
        foreach (var key in next)
        {
            if (!_touching.Contains(key)) _messages.Add(new Message(key.A, key.B, BodyObject(key.A), BodyObject(key.B), null, null));
        }
        _touchingNext = _touching;
        _touching = next;
        _triggerCandidates.Clear();
    }

    private bool StillTouching(in PairKey key)
    {
        var a = key.A;
        var b = key.B;
        if (a.World != this || b.World != this) return false;
        if (!a.TriggerCache && !b.TriggerCache) return false;
        if (a.Attached is null && b.Attached is null) return false;
        if (!LayerCollisions.Collide(a.LayerCache, b.LayerCache)) return false;
        for (int i = 0; i < a.Shapes.Count; i++)
        {
            var sa = a.Shapes[i];
            for (int j = 0; j < b.Shapes.Count; j++)
            {
                var sb = b.Shapes[j];
                if (JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox)) continue;
                if (ShapesOverlap(sa, sb)) return true;
            }
        }
        return false;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        // Runs inside the library's step for every pair whose boxes overlap, asleep or not.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (OwnerOf(proxyA) is not { } a || OwnerOf(proxyB) is not { } b) return true;
            if (!world.LayerCollisions.Collide(a.LayerCache, b.LayerCache)) return false;
            if (!a.TriggerCache && !b.TriggerCache) return true;
            if (a.Attached is not null || b.Attached is not null) world._triggerCandidates.Add(((RigidBodyShape)proxyA, (RigidBodyShape)proxyB));
            return false;
        }
    }
}
