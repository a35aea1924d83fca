using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>The rigid-body simulation of one engine: bodies, colliders, layer matrix, contact messages and queries.</summary>
/// <remarks>
/// Made on first need (<see cref="Of"/>), when a collider or body becomes live or a query runs, so a world without
/// physics pays nothing. Each fixed step of the frame: game changes to transforms and colliders are taken over, the
/// library steps once (single-threaded, in its deterministic mode, so a run repeats exactly in a new process), poses
/// are written back, and the begin messages of that step are sent right after it. Everything runs on the engine's thread.
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Every layer but "Ignore Raycast": what queries look at unless told otherwise.</summary>
    public const int DefaultQueryLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly Engine _engine;
    private World _world;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);
    // Beside each live collider, the transform it watches and the version last taken over: the scan before a query
    // reads only these and the transforms, not the colliders and their objects.
    private ColliderSlot[] _slots = new ColliderSlot[256];
    private readonly List<Rigidbody> _bodiesToBuild = new(16);
    private readonly List<Rigidbody> _bodiesToPlace = new(16);
    private readonly List<Collider> _staticsToBuild = new(16);
    private bool _attachmentsDirty;
    private bool _structureChanged;
    private bool _stepping;
    private bool _disposed;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = NewWorld(previous: null);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        LayerCollisions = new LayerCollisionMatrix();
        LayerCollisions.Changed += OnMatrixChanged;
        InitQueries();
        ReportLibraryChanges();
    }

    /// <summary>The physics world of <paramref name="engine"/>, made and added to its systems on first call.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        var world = engine.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(engine);
            engine.AddSystem(world);
        }
        return world;
    }

    public Engine Engine => _engine;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether resting bodies may sleep (be skipped until something touches them).</summary>
    public bool SleepingEnabled
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Which layers meet; the game's data sets it.</summary>
    public LayerCollisionMatrix LayerCollisions { get; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    void IEngineSystem.FixedStep(float deltaTime) => Step(deltaTime);

    void IEngineSystem.AfterFixedStep()
    {
        SendMessages();
        // What the messages made or took away (a collider joining or leaving a body) is built at once, in the
        // frame that made it, not in the next frame's step.
        EnsureBuilt();
    }

    void IEngineSystem.LayerChanged(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { World: not null } collider || collider.World != this) continue;
            collider.LayerCache = obj.Layer;
            if ((collider.Attached?.Body ?? collider.StaticBody) is { } body) WakeAround(body);
        }
    }

    // A cached contact would keep a pair together under the old layers, and a sleeping pair is never looked at
    // again: forget the contacts and wake everything that touches the body.
    private static void WakeAround(RigidBody body)
    {
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        foreach (var arbiter in body.Contacts)
        {
            if (arbiter.Body1.MotionType != MotionType.Static) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType != MotionType.Static) arbiter.Body2.SetActivationState(true);
        }
    }

    // A new simulation with the settings of the one it replaces.
    private World NewWorld(World? previous)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = DefaultGravity.ToJitter() };
        if (previous is not null)
        {
            world.Gravity = previous.Gravity;
            world.AllowDeactivation = previous.AllowDeactivation;
        }
        world.BroadPhaseFilter = new PairFilter(this);
        return world;
    }

    // A scene that leaves no body or collider behind hands the next one a new simulation: the library's tree and
    // pair sets, and the order of the contact records, would otherwise carry the old scene's history, and a replay
    // of a scene would not play as its first play did.
    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        if (_disposed || _stepping || _bodies.Count > 0 || _colliders.Count > 0) return;
        var old = _world;
        _world = NewWorld(old);
        old.Dispose();
        _islandRoom = 0;
        _shapeOwners.Clear();
        _arbiters.Clear();
        _collisionPairs.Clear();
        _unannounced.Clear();
        _emptied.Clear();
        _triggerCandidates.Clear();
        _touching.Clear();
        _touchingNext.Clear();
        _stepCount = 0;
    }

    /// <summary>Advances the simulation by one fixed step; the engine calls this after every FixedUpdate.</summary>
    internal void Step(float deltaTime)
    {
        if (_disposed || deltaTime <= 0f) return;
        Sync();
        ReserveRoom();
        PrepareBodies(deltaTime);
        BeginContactStep();
        _stepping = true;
        try
        {
            _world.Step(deltaTime, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        WriteBack();
        EndContactStep();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    internal void Add(Rigidbody rb)
    {
        if (_disposed || rb.World == this) return;
        rb.World = this;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);

        var body = _world.CreateRigidBody();
        body.Tag = rb;
        SetBodyMaterial(body, PhysicsMaterial.Default);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        body.EnableCcd = rb.ContinuousCollision;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        rb.Body = body;
        rb.LocalCenterOfMass = Vector3.Zero;
        rb.UnitInertia = Jitter2.LinearMath.JSymmetricMatrix.Multiply(Jitter2.LinearMath.JSymmetricMatrix.Identity, 1f / 6f);
        rb.UnitMass = 1f;
        rb.DampingStep = -1f;
        rb.ApplyMass();
        var t = rb.Transform;
        body.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
        rb.SyncedVersion = t.Version;
        if (!rb.IsKinematic)
        {
            rb.Velocity = rb.StoredVelocity;
            rb.AngularVelocity = rb.StoredAngularVelocity;
        }
        _attachmentsDirty = true;
        _structureChanged = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (rb.Body is { } body)
        {
            ForgetArbiters(body, grace: false);
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                var collider = rb.Colliders[i];
                ForgetShapes(collider);
                collider.Attached = null;
                MarkForCheck(collider);
            }
            _world.Remove(body);
        }
        rb.Colliders.Clear();
        rb.Body = null;
        rb.PendingAcceleration = Vector3.Zero;
        rb.PendingAngularAcceleration = Vector3.Zero;
        rb.ClearStoredVelocities();
        int last = _bodies.Count - 1;
        if (rb.ListIndex < last)
        {
            _bodies[rb.ListIndex] = _bodies[last];
            _bodies[rb.ListIndex].ListIndex = rb.ListIndex;
        }
        _bodies.RemoveAt(last);
        rb.ListIndex = -1;
        rb.World = null;
        _bodiesToBuild.Remove(rb);
        rb.NeedsPlacing = false;
        _bodiesToPlace.Remove(rb);
        _attachmentsDirty = true;
        _structureChanged = true;
    }

    internal void Add(Collider collider)
    {
        if (_disposed || collider.World == this) return;
        collider.World = this;
        collider.ListIndex = _colliders.Count;
        _colliders.Add(collider);
        if (_slots.Length < _colliders.Count) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[collider.ListIndex] = new ColliderSlot { Transform = collider.Transform, Check = true };
        collider.NeedsBuild = true;
        collider.LayerCache = collider.GameObject.Layer;
        collider.TriggerCache = collider.IsTrigger;
        _structureChanged = true;
    }

    internal void Remove(Collider collider)
    {
        if (collider.World != this) return;
        DropPairs(collider);
        if (collider.Attached is { } rb)
        {
            rb.Colliders.Remove(collider);
            if (!TryLeave(collider, rb)) QueueBuild(rb);
        }
        else if (collider.StaticBody is { } body)
        {
            ForgetArbiters(body, grace: false);
            _world.Remove(body);
        }
        ForgetShapes(collider);
        collider.StaticBody = null;
        collider.Attached = null;
        int last = _colliders.Count - 1;
        int index = collider.ListIndex;
        if (index < last)
        {
            _colliders[index] = _colliders[last];
            _colliders[index].ListIndex = index;
            _slots[index] = _slots[last];
        }
        _slots[last] = default;
        _colliders.RemoveAt(last);
        collider.ListIndex = -1;
        collider.World = null;
        _staticsToBuild.Remove(collider);
        _structureChanged = true;
    }

    internal void ColliderChanged(Collider collider)
    {
        _structureChanged = true;
        MarkForCheck(collider);
        if (collider.TriggerCache != collider.IsTrigger)
        {
            // A collider that turns into a trigger (or back) starts its contacts afresh.
            DropPairs(collider);
            collider.TriggerCache = collider.IsTrigger;
        }
    }

    internal void BodyMotionChanged(Rigidbody rb)
    {
        // Surfaces are allowed on kinematic bodies only (a dynamic one carries their hull instead).
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            if (!rb.Colliders[i].IsSurface) continue;
            QueueBuild(rb);
            _structureChanged = true;
            return;
        }
    }

    private void MarkForCheck(Collider collider)
    {
        collider.NeedsBuild = true;
        if (collider.World == this) _slots[collider.ListIndex].Check = true;
    }

    private void MarkSynced(Collider collider)
    {
        ref var slot = ref _slots[collider.ListIndex];
        slot.Version = slot.Transform.Version;
    }

    private struct ColliderSlot
    {
        public Transform Transform;
        public int Version;
        public bool Check;
    }

    /// <summary>Builds what was added or changed since the last sync, so mass and inertia are right at once (an impulse given to a body just added).</summary>
    internal void EnsureBuilt()
    {
        if (_structureChanged) Sync();
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.DampingStep != dt)
            {
                rb.DampingStep = dt;
                body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
            }
            if (rb.IsKinematic) continue;
            if (rb.FreezesTravel) rb.PositionBeforeStep = body.Position.ToNumerics();
            if (rb.PendingAcceleration != Vector3.Zero)
            {
                rb.Velocity += rb.PendingAcceleration * dt;
                rb.PendingAcceleration = Vector3.Zero;
            }
            if (rb.PendingAngularAcceleration != Vector3.Zero)
            {
                rb.AngularVelocity += rb.PendingAngularAcceleration * dt;
                rb.PendingAngularAcceleration = Vector3.Zero;
            }
        }
    }

    // The library multiplies velocity by (1 − factor) each step; drag per second shrinks it by 1 / (1 + drag·dt).
    private static float DampingFactor(float drag, float dt) => drag * dt / (1f + (drag * dt));

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic || !body.IsActive) continue;
            ref var data = ref body.Data;
            if (rb.FreezesTravel) HoldFrozenAxes(rb, ref data);
            var w = data.AngularVelocity.ToNumerics();
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) data.AngularVelocity = rb.ClampAngular(w).ToJitter();

            var rotation = data.Orientation.ToNumerics();
            var position = data.Position.ToNumerics() - Vector3.Transform(rb.LocalCenterOfMass, rotation);
            var t = rb.Transform;
            t.SetPositionAndRotation(position, rotation);
            rb.SyncedVersion = t.Version;
            var colliders = rb.Colliders;
            for (int c = 0; c < colliders.Count; c++) MarkSynced(colliders[c]);
        }
    }

    // A frozen travel axis: whatever the step did along it is undone, and no speed is left along it.
    private static void HoldFrozenAxes(Rigidbody rb, ref RigidBodyData data)
    {
        var c = rb.Constraints;
        var p = data.Position.ToNumerics();
        var before = rb.PositionBeforeStep;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) p.X = before.X;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) p.Y = before.Y;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) p.Z = before.Z;
        data.Position = p.ToJitter();
        data.Velocity = rb.MaskLinear(data.Velocity.ToNumerics()).ToJitter();
    }
}
