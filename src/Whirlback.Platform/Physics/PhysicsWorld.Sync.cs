using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

// Taking over what game code changed since the last step: moved transforms, new and changed colliders, attachments.
public sealed partial class PhysicsWorld
{
    // Relative poses read back from transforms carry rounding; below this a collider has not moved on its body.
    private const float PoseTolerance = 1e-4f;

    // Room for a large compound body, so that its rebuild never grows the list.
    private readonly List<RigidBodyShape> _shapeBuffer = new(64);
    private RigidBodyShape?[] _primitiveBuffer = new RigidBodyShape?[64];

    /// <summary>Brings the library up to date with the scene: before every step and every query.</summary>
    internal void Sync()
    {
        if (_stepping || _disposed) return;
        bool resolveAll = _attachmentsDirty;
        _attachmentsDirty = false;
        _structureChanged = false;

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            PullPose(rb);
        }

        var slots = _slots;
        for (int i = 0; i < _colliders.Count; i++)
        {
            ref var slot = ref slots[i];
            int version = slot.Transform.Version;
            if (!resolveAll && !slot.Check && version == slot.Version) continue;
            slot.Version = version;
            slot.Check = false;
            CheckCollider(_colliders[i]);
        }

        for (int i = 0; i < _bodiesToBuild.Count; i++) BuildBody(_bodiesToBuild[i]);
        for (int i = 0; i < _bodiesToPlace.Count; i++)
        {
            var rb = _bodiesToPlace[i];
            if (!rb.NeedsPlacing) continue;
            rb.NeedsPlacing = false;
            PlaceShapes(rb);
        }
        _bodiesToPlace.Clear();
        _bodiesToBuild.Clear();
        for (int i = 0; i < _staticsToBuild.Count; i++) BuildStatic(_staticsToBuild[i]);
        _staticsToBuild.Clear();
    }

    private void PullPose(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = rb.Body!;
        var rotation = t.Rotation;
        // The turn goes straight into the body's data and the position through the library's setter, which then
        // re-files every shape of the body once for both (a compound body may have thirty).
        body.Data.Orientation = rotation.ToJitter();
        body.Position = (t.Position + Vector3.Transform(rb.LocalCenterOfMass, rotation)).ToJitter();
        rb.SyncedVersion = t.Version;
    }

    private void CheckCollider(Collider collider)
    {
        var owner = FindBody(collider);
        if (owner != collider.Attached)
        {
            Attach(collider, owner);
            return;
        }
        if (owner is not null)
        {
            if (collider.NeedsBuild || !NearlyEqual(collider.Transform.LossyScale, collider.BuiltScale)) QueueBuild(owner);
            else if (!SamePlacement(collider, owner)) QueuePlacing(owner);
            return;
        }
        if (collider.StaticBody is not { } body || collider.NeedsBuild || !NearlyEqual(collider.BuiltScale, collider.Transform.LossyScale))
        {
            QueueStaticBuild(collider);
            return;
        }
        // Each pose change re-files the body in the broadphase: only what changed goes over, and a sphere round its
        // own centre (a spinning pickup) looks the same at every rotation, so a spin alone costs nothing.
        var t = collider.Transform;
        var position = t.Position;
        if (body.Position.ToNumerics() != position) body.Position = position.ToJitter();
        if (collider is SphereCollider && collider.Center == Vector3.Zero) return;
        var rotation = t.Rotation;
        if (body.Orientation.ToNumerics() != rotation) body.Orientation = rotation.ToJitter();
    }

    // The nearest live body on the collider's object or a parent.
    private static Rigidbody? FindBody(Collider collider)
    {
        // The search starts at the collider's own object and goes up, so the closest body wins; a
        // Rigidbody whose Body is null is passed over.
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: not null } rb) return rb;
            }
        }
        return null;
    }

    private void Attach(Collider collider, Rigidbody? owner)
    {
        if (collider.Attached is { } previous)
        {
            previous.Colliders.Remove(collider);
            ForgetShapes(collider);
            QueueBuild(previous);
        }
        else if (collider.StaticBody is { } body)
        {
            ForgetArbiters(body, grace: true);
            ForgetShapes(collider);
            _world.Remove(body);
            collider.StaticBody = null;
        }
        collider.Attached = owner;
        if (owner is not null)
        {
            owner.Colliders.Add(collider);
            if (!TryJoin(collider, owner)) QueueBuild(owner);
        }
        else
        {
            QueueStaticBuild(collider);
        }
    }

    /// <summary>
    /// A plain collider joining a body that is built (one more part of a compound body) is added to it as it stands:
    /// the body's other shapes and their contacts stay, and only placements and mass are worked out again.
    /// </summary>
    private bool TryJoin(Collider collider, Rigidbody rb)
    {
        if (rb.Body is not { } body || _stepping || collider is MeshCollider || collider.Shapes.Count > 0 || _bodiesToBuild.Contains(rb)) return false;
        var scale = NoteBuilt(collider, rb, out var offset, out var rotation);
        if (PrimitiveFor(collider, scale) is { } primitive)
        {
            var at = offset + Vector3.Transform(collider.Center * scale, rotation) - rb.LocalCenterOfMass;
            var shape = Place(collider, primitive, at, rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = collider;
        }
        SetBodyMaterial(body, BodyMaterial(rb.Colliders));
        QueuePlacing(rb);
        return true;
    }

    /// <summary>A plain collider leaving a built body takes its shape with it; the rest of the body stays as it is.</summary>
    /// <remarks>Its pairs are dropped first, so the library's silent removal of its contacts leaves nothing behind.</remarks>
    private bool TryLeave(Collider collider, Rigidbody rb)
    {
        if (rb.Body is not { } body || _stepping || collider.Shapes.Count > 1 || _bodiesToBuild.Contains(rb)) return false;
        if (collider.Shapes.Count == 1)
        {
            if (collider.Shapes[0] is not ColliderShape shape || shape.RigidBody != body) return false;
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        SetBodyMaterial(body, BodyMaterial(rb.Colliders));
        QueuePlacing(rb);
        return true;
    }

    private void QueueBuild(Rigidbody rb)
    {
        // The Contains check keeps a body from being built twice in one Sync.
        if (!_bodiesToBuild.Contains(rb)) _bodiesToBuild.Add(rb);
    }

    // A collider that only moved on its body is placed anew without a rebuild (a part sliding to its place).
    private void QueuePlacing(Rigidbody rb)
    {
        if (rb.NeedsPlacing) return;
        rb.NeedsPlacing = true;
        _bodiesToPlace.Add(rb);
    }

    private void QueueStaticBuild(Collider collider)
    {
        if (!_staticsToBuild.Contains(collider)) _staticsToBuild.Add(collider);
    }

    /// <summary>
    /// Compares with the values of the last build, not of the last check, so slow drift adds up
    /// until it passes the tolerance. Abs is needed because q and -q are the same rotation. The dot
    /// product is the cosine of half the angle, so turns below about 1.6° count as unmoved.
    /// </summary>
    private bool SamePlacement(Collider collider, Rigidbody rb)
    {
        Placement(collider, rb, out var offset, out var rotation);
        return NearlyEqual(offset, collider.BuiltOffset)
            && MathF.Abs(Quaternion.Dot(rotation, collider.BuiltRotation)) > 1f - PoseTolerance
            && NearlyEqual(collider.Transform.LossyScale, collider.BuiltScale);
    }

    // Notes a collider as built where it sits now (placement, scale, layer), which later frames compare against;
    // returns its scale.
    private static Vector3 NoteBuilt(Collider collider, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        Placement(collider, rb, out offset, out rotation);
        var scale = collider.Transform.LossyScale;
        collider.BuiltOffset = offset;
        collider.BuiltRotation = rotation;
        collider.BuiltScale = scale;
        collider.NeedsBuild = false;
        collider.LayerCache = collider.GameObject.Layer;
        return scale;
    }

    // Where the collider's object sits in its body's frame (origin at the body object's position, its axes, no scale).
    private static void Placement(Collider collider, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        // Undoes the body's rotation on the world offset. With the body at (10,0,0), turned 90°
        // about Y, and the collider at (10,0,-2), the offset is (2,0,0).
        var ct = collider.Transform;
        var bt = rb.Transform;
        if (ct == bt)
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(ct.Position - bt.Position, inverse);
        rotation = Quaternion.Normalize(inverse * ct.Rotation);
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return d.X <= PoseTolerance && d.Y <= PoseTolerance && d.Z <= PoseTolerance;
    }

    /// <summary>Rebuilds all shapes of a body: placements, centre of mass, mass and inertia.</summary>
    private void BuildBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        rb.NeedsPlacing = false;
        ForgetArbiters(body, grace: true);
        for (int i = 0; i < rb.Colliders.Count; i++) ForgetShapes(rb.Colliders[i]);
        RemoveShapes(body);

        // First the centre of mass of the solid colliders, since every shape is placed relative to it.
        var colliders = rb.Colliders;
        if (_primitiveBuffer.Length < colliders.Count) _primitiveBuffer = new RigidBodyShape?[colliders.Count * 2];
        var primitives = _primitiveBuffer;
        Array.Clear(primitives, 0, colliders.Count);
        var center = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var scale = NoteBuilt(collider, rb, out var offset, out var rotation);
            if (collider.IsSurface && !rb.IsKinematic && collider is MeshCollider mesh && mesh.ReportDynamicSurfaceOnce())
                _engine.Log.Error($"{collider}: a mesh surface cannot move with a dynamic body; its convex hull is used instead.");
            if (collider.IsSurface && rb.IsKinematic) continue;
            var primitive = PrimitiveFor(collider, scale);
            primitives[i] = primitive;
            if (primitive is null || collider.IsTrigger) continue;
            primitive.CalculateMassInertia(out _, out var com, out float mass);
            var localCom = offset + Vector3.Transform((collider.Center * scale) + com.ToNumerics(), rotation);
            center += localCom * mass;
            volume += mass;
        }
        if (volume > 0f) center /= volume;
        else center = Vector3.Zero;

        var shapes = _shapeBuffer;
        shapes.Clear();
        var solidInertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var offset = collider.BuiltOffset + Vector3.Transform(collider.Center * collider.BuiltScale, collider.BuiltRotation) - center;
            int first = shapes.Count;
            if (primitives[i] is { } primitive)
            {
                var shape = Place(collider, primitive, offset, collider.BuiltRotation);
                shapes.Add(shape);
                if (!collider.IsTrigger)
                {
                    shape.CalculateMassInertia(out var inertia, out _, out _);
                    solidInertia = JSymmetricMatrix.Add(solidInertia, inertia);
                }
            }
            else if (collider.IsSurface && rb.IsKinematic)
            {
                var toBody = Matrix4x4.CreateScale(collider.BuiltScale)
                    * Matrix4x4.CreateFromQuaternion(collider.BuiltRotation)
                    * Matrix4x4.CreateTranslation(offset);
                AddSurface(collider, toBody, shapes);
            }
            for (int s = first; s < shapes.Count; s++) collider.Shapes.Add(shapes[s]);
        }
        AddShapes(body, shapes);
        RegisterShapes(shapes);
        shapes.Clear();
        SetBodyMaterial(body, BodyMaterial(colliders));

        Settle(rb, body, center, volume, solidInertia);
    }

    /// <summary>
    /// Moves the shapes of a body whose colliders only moved on it (same colliders, same sizes): placements, centre of
    /// mass, mass and inertia as a rebuild gives them, but the shapes, their broadphase entries and contacts stay.
    /// </summary>
    private void PlaceShapes(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            // A surface's triangles take the full way.
            var shapes = colliders[i].Shapes;
            if (shapes.Count > 1 || shapes.Count == 1 && shapes[0] is not ColliderShape)
            {
                BuildBody(rb);
                return;
            }
        }

        var center = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            Placement(collider, rb, out var offset, out var rotation);
            collider.BuiltOffset = offset;
            collider.BuiltRotation = rotation;
            if (collider.IsTrigger || collider.Shapes.Count == 0) continue;
            var primitive = ((ColliderShape)collider.Shapes[0]).OriginalShape;
            primitive.CalculateMassInertia(out _, out var com, out float mass);
            center += (offset + Vector3.Transform((collider.Center * collider.BuiltScale) + com.ToNumerics(), rotation)) * mass;
            volume += mass;
        }
        if (volume > 0f) center /= volume;
        else center = Vector3.Zero;

        var solidInertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shapes.Count == 0) continue;
            var shape = (ColliderShape)collider.Shapes[0];
            var offset = collider.BuiltOffset + Vector3.Transform(collider.Center * collider.BuiltScale, collider.BuiltRotation) - center;
            shape.Translation = offset.ToJitter();
            shape.Transformation = collider.BuiltRotation.ToJitterMatrix();
            if (collider.IsTrigger) continue;
            shape.CalculateMassInertia(out var inertia, out _, out _);
            solidInertia = JSymmetricMatrix.Add(solidInertia, inertia);
        }

        Settle(rb, body, center, volume, solidInertia);
    }

    // The end of a rebuild or a re-placing: the mass the shapes give (a body of triggers only gets a unit mass), the
    // body pulled to its transform, its colliders marked in step, and the body awake.
    private void Settle(Rigidbody rb, RigidBody body, Vector3 center, float volume, JSymmetricMatrix solidInertia)
    {
        rb.LocalCenterOfMass = center;
        if (volume > 0f)
        {
            rb.UnitInertia = solidInertia;
            rb.UnitMass = volume;
        }
        else
        {
            rb.UnitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / 6f);
            rb.UnitMass = 1f;
        }
        rb.ApplyMass();
        PullPose(rb);
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++) MarkSynced(colliders[i]);
        body.SetActivationState(true);
    }

    /// <summary>Rebuilds a static collider: its own static library body at the collider's pose.</summary>
    private void BuildStatic(Collider collider)
    {
        if (collider.World != this || collider.Attached is not null) return;
        var t = collider.Transform;
        var body = collider.StaticBody;
        if (body is null)
        {
            body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = collider;
            collider.StaticBody = body;
        }
        else
        {
            ForgetArbiters(body, grace: true);
            ForgetShapes(collider);
            RemoveShapes(body);
        }
        var scale = t.LossyScale;
        collider.BuiltScale = scale;
        collider.BuiltOffset = Vector3.Zero;
        collider.BuiltRotation = Quaternion.Identity;
        collider.NeedsBuild = false;
        collider.LayerCache = collider.GameObject.Layer;
        body.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
        SetBodyMaterial(body, collider.Material);

        var shapes = _shapeBuffer;
        shapes.Clear();
        var center = collider.Center * scale;
        if (collider.IsSurface)
        {
            AddSurface(collider, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(center), shapes);
        }
        else if (PrimitiveFor(collider, scale) is { } primitive)
        {
            shapes.Add(Place(collider, primitive, center, Quaternion.Identity));
        }
        for (int s = 0; s < shapes.Count; s++) collider.Shapes.Add(shapes[s]);
        AddShapes(body, shapes);
        RegisterShapes(shapes);
        shapes.Clear();
        MarkSynced(collider);
    }

    // Last first, one by one: the library's own clearing copies its list.
    private static void RemoveShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    // One by one: the library's list overload walks it through an interface.
    private static void AddShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The collider's library shape at <paramref name="scale"/>: the one made before while its shape and scale stand.</summary>
    private RigidBodyShape? PrimitiveFor(Collider collider, Vector3 scale)
    {
        if (!collider.ShapeDirty && collider.Primitive is { } made && collider.PrimitiveScale == scale) return made;
        var primitive = TryCreateShape(collider, scale);
        collider.Primitive = primitive;
        collider.PrimitiveScale = scale;
        collider.ShapeDirty = false;
        collider.Placed = null;
        return primitive;
    }

    /// <summary>The collider's shape placed in its body's frame: its earlier wrapper moved, while that is free.</summary>
    private static ColliderShape Place(Collider collider, RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        if (collider.Placed is { } placed && placed.OriginalShape == primitive && placed.RigidBody is null)
        {
            placed.Translation = offset.ToJitter();
            placed.Transformation = rotation.ToJitterMatrix();
            return placed;
        }
        return collider.Placed = new ColliderShape(collider, primitive, offset.ToJitter(), rotation.ToJitterMatrix());
    }

    /// <summary>
    /// On failure the collider is left without this shape. NeedsBuild is already false by then, so
    /// the error is not repeated on every Sync, but the next rebuild tries again.
    /// </summary>
    private RigidBodyShape? TryCreateShape(Collider collider, Vector3 scale)
    {
        try
        {
            return collider.CreateShape(scale);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{collider}: its shape could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Adds one shape per entry of the mesh's Indices, with toBody passed on to CreateSurface; a
    /// null mesh or an exception adds none.
    /// </summary>
    private void AddSurface(Collider collider, in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        TriangleMesh? mesh;
        try
        {
            mesh = collider.CreateSurface(toBody);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{collider}: its mesh surface could not be built: {e.Message}");
            return;
        }
        if (mesh is null) return;
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) shapes.Add(new ColliderTriangleShape(collider, mesh, i));
    }
}
