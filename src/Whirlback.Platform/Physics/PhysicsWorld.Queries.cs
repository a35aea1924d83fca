using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Physics;

// Ray casts, sphere casts and sphere overlaps. A query sees the scene as it is now (pending changes are taken over
// first), filters by layer mask and trigger choice, and never reports a collider it starts inside. Mesh surfaces
// are one-sided for queries: only their front faces (by winding) are hit.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapBuffer = new(32);
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;

    private void InitQueries()
    {
        // Bound once: a query allocates nothing.
        _rayPre = AcceptProxy;
        _rayPost = static result => result.Lambda > 0f;
        _sweepPre = AcceptProxy;
        _sweepPost = static result => result.Lambda > 0f;
    }

    /// <summary>The nearest collider along a ray; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareCast(direction, maxDistance, layerMask, triggers, out var unit)) return false;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(origin + (unit * lambda), Unit(normal.ToNumerics()), lambda, OwnerOf(proxy)!);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the first collider it touches.</summary>
    /// <remarks>The hit point is on that collider's surface, the normal faces the sphere, the distance is how far the centre travelled. Colliders the sphere starts in are skipped.</remarks>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!PrepareCast(direction, maxDistance, layerMask, triggers, out var unit)) return false;
        var from = origin.ToJitter();
        var along = unit.ToJitter();
        if (!_world.DynamicTree.SweepCastSphere(radius, from, along, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out var onCollider, out var normal, out float lambda))
            return false;
        // The library's normal points along the sweep; ours faces back at the sphere, as for rays.
        hit = new RaycastHit(onCollider.ToNumerics(), -Unit(normal.ToNumerics()), lambda, OwnerOf(proxy)!);
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider that overlaps the sphere, in no particular order.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        OverlapSphere(position, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider that overlaps the sphere; allocates nothing once the list is big enough.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!(radius >= 0f) || _disposed) return 0;
        Sync();
        SetFilter(layerMask, triggers);
        var center = position.ToJitter();
        var extent = new JVector(radius);
        var box = new JBoundingBox(center - extent, center + extent);
        _overlapBuffer.Clear();
        var sink = new ProxySink(_overlapBuffer);
        _world.DynamicTree.Query(ref sink, box);
        int stamp = ++_queryStamp;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _overlapBuffer.Count; i++)
        {
            var proxy = _overlapBuffer[i];
            if (OwnerOf(proxy) is not { } collider || collider.QueryStamp == stamp || !AcceptProxy(proxy)) continue;
            var shape = (Jitter2.Collision.Shapes.RigidBodyShape)proxy;
            ref var data = ref shape.RigidBody.Data;
            if (!NarrowPhase.Overlap(sphere, shape, identity, data.Orientation, center, data.Position)) continue;
            collider.QueryStamp = stamp;
            results.Add(collider);
        }
        _overlapBuffer.Clear();
        return results.Count;
    }

    private bool PrepareCast(Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out Vector3 unit)
    {
        unit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || _disposed) return false;
        unit = direction / length;
        Sync();
        SetFilter(layerMask, triggers);
        return true;
    }

    private void SetFilter(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (OwnerOf(proxy) is not { } collider) return false;
        if ((_queryMask & (1 << collider.LayerCache)) == 0) return false;
        return _queryTriggers || !collider.TriggerCache;
    }

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : v;

    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
