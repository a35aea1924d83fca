using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Physics;

/// <summary>A physics shape on an object; a trigger reports contacts without pushing back.</summary>
/// <remarks>
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent; without one it is
/// static. It takes part while it is enabled on a live object. Changes to its transform (position, rotation, scale,
/// parent) reach the physics at the next step or query.
/// </remarks>
public abstract class Collider : Behaviour
{
    [Cloned] private bool _isTrigger;
    [Cloned] private Vector3 _center;
    [Cloned] private PhysicsMaterial _material = PhysicsMaterial.Default;

    // Run-time links into the physics world; a copy starts without them.
    internal PhysicsWorld? World;
    internal Rigidbody? Attached;
    internal RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal int ListIndex = -1;
    internal bool NeedsBuild;
    internal int LayerCache;
    internal bool TriggerCache;
    internal int QueryStamp;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal Vector3 BuiltScale;
    // The library shape last made and its placed wrapper, kept across rebuilds of the body (a compound body losing a
    // member) until the collider's own shape changes: a rebuild then allocates nothing.
    internal RigidBodyShape? Primitive;
    internal Vector3 PrimitiveScale;
    internal ColliderShape? Placed;
    internal bool ShapeDirty = true;

    private protected Collider()
    {
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Grip and bounce of this collider's surface; a contact mixes the materials of its two colliders.</summary>
    /// <remarks>Out-of-range values are brought into range (friction 0 to 100, bounciness 0 to 1).</remarks>
    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            value = value.Clamped();
            if (_material == value) return;
            _material = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>The body this collider moves with; null when it is static or not live.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Sync();
            return Attached;
        }
    }

    /// <summary>The world-space box around the shape as it is now; an empty box at the object's position when not live.</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Sync();
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = ShapeBox(Shapes[0]);
            for (int i = 1; i < Shapes.Count; i++) box = JBoundingBox.CreateMerged(box, ShapeBox(Shapes[i]));
            return box.ToBounds();
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (triggers included); a ray that starts inside does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        World?.Sync();
        var dir = (direction / length).ToJitter();
        var from = origin.ToJitter();
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < Shapes.Count; i++)
        {
            if (!Shapes[i].RayCast(from, dir, out var normal, out float lambda)) continue;
            if (lambda <= 0f || lambda >= best) continue;
            best = lambda;
            var n = normal.ToNumerics();
            hit = new RaycastHit(origin + (direction / length) * lambda, n.LengthSquared() > 0f ? Vector3.Normalize(n) : n, lambda, this);
            found = true;
        }
        return found;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    private protected void ShapeChanged()
    {
        NeedsBuild = true;
        ShapeDirty = true;
        World?.ColliderChanged(this);
    }

    /// <summary>Makes the library shape in the collider's own axes, centred on the origin, with <paramref name="scale"/> applied; null when there is nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>True for a surface of triangles (a non-convex mesh), which only static and kinematic bodies may carry.</summary>
    internal virtual bool IsSurface => false;

    /// <summary>The triangle surface with every vertex put through <paramref name="toBody"/>; only when <see cref="IsSurface"/>.</summary>
    internal virtual TriangleMesh? CreateSurface(in Matrix4x4 toBody) => null;

    private static JBoundingBox ShapeBox(RigidBodyShape shape)
    {
        ref var data = ref shape.RigidBody.Data;
        shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
        return box;
    }
}
