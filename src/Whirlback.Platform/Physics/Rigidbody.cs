using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>Puts an object under the physics: it moves with velocity, gravity, forces and contacts, and carries the colliders on it and its children.</summary>
/// <remarks>
/// The body exists while the component is enabled on a live object. Setting the object's position or rotation moves the
/// body at the next step (a teleport); after each step the simulation writes the pose back to the transform. A
/// kinematic body is moved only by its transform and ignores velocity, forces and contacts; it still pushes dynamic
/// bodies and reports triggers. Velocities are world space, angular ones in radians per second. Mass and inertia come
/// from the non-trigger colliders, scaled to <see cref="Mass"/>; the body turns about their centre of mass.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    [Cloned] private float _mass = 1f;
    [Cloned] private float _drag;
    [Cloned] private float _angularDrag = 0.05f;
    [Cloned] private bool _useGravity = true;
    [Cloned] private bool _isKinematic;
    [Cloned] private RigidbodyConstraints _constraints;
    [Cloned] private float _maxAngularVelocity = 7f;
    [Cloned] private bool _continuousCollision;

    // Held while there is no body (not live) and, for a kinematic body, what was last set.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Run-time links into the physics world; a copy starts without them.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new(2);
    internal int ListIndex = -1;
    internal int SyncedVersion;
    internal bool NeedsPlacing;
    internal Vector3 LocalCenterOfMass;
    internal Vector3 PendingAcceleration;
    internal Vector3 PositionBeforeStep;
    internal Vector3 PendingAngularAcceleration;
    internal float DampingStep = -1f;
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    internal float UnitMass = 1f;

    /// <summary>Mass in kilograms; more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a finite value above 0.");
            _mass = value;
            if (Body is not null) ApplyMass();
        }
    }

    /// <summary>Linear drag per second: each step the velocity shrinks by the factor 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body follows its transform only; switching clears both velocities.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            if (Body is not { } body) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!value) ApplyMass();
            World?.BodyMotionChanged(this);
        }
    }

    /// <summary>Translation along and rotation about world axes that the simulation does not allow.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Sweeps fast bodies so that they do not pass through thin colliders; costs more per step.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } body && !_isKinematic ? body.Velocity.ToNumerics() : _velocity;
        set
        {
            if (Body is { } body && !_isKinematic) body.Velocity = MaskLinear(value).ToJitter();
            else _velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } body && !_isKinematic ? body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (Body is { } body && !_isKinematic) body.AngularVelocity = ClampAngular(MaskAngular(value)).ToJitter();
            else _angularVelocity = value;
        }
    }

    /// <summary>The object's world position; setting it teleports the body at the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The centre of mass in the object's local axes (unscaled), from its non-trigger colliders.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.EnsureBuilt();
            return LocalCenterOfMass;
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.EnsureBuilt();
            return Transform.Position + Vector3.Transform(LocalCenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>True while the body rests and the simulation skips it (also when it is not live).</summary>
    public bool IsSleeping => Body is not { } body || !body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Moves the object to <paramref name="position"/>; the body follows at the next step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Pushes the body through its centre of mass; does nothing to kinematic or non-live bodies.</summary>
    /// <remarks>Force and acceleration act during the next step; impulse and velocity change act at once.</remarks>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                body.Velocity = (body.Velocity.ToNumerics() + MaskLinear(force / _mass)).ToJitter();
                break;
            default:
                body.Velocity = (body.Velocity.ToNumerics() + MaskLinear(force)).ToJitter();
                break;
        }
    }

    /// <summary>Turns the body; for <see cref="ForceMode.Impulse"/> the change of angular velocity is the world inverse inertia times the angular impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || _isKinematic) return;
        World?.EnsureBuilt();
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += InverseInertiaTimes(body, torque);
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                body.AngularVelocity = ClampAngular(MaskAngular(body.AngularVelocity.ToNumerics() + InverseInertiaTimes(body, torque))).ToJitter();
                break;
            default:
                body.AngularVelocity = ClampAngular(MaskAngular(body.AngularVelocity.ToNumerics() + torque)).ToJitter();
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it unless the point lies on the line through the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        // Mass-independent modes at a point mean the same push as their mass-dependent twins on this body.
        if (mode == ForceMode.Acceleration) (force, mode) = (force * _mass, ForceMode.Force);
        else if (mode == ForceMode.VelocityChange) (force, mode) = (force * _mass, ForceMode.Impulse);
        var lever = position - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(lever, force), mode);
    }

    /// <summary>The world velocity of the body's material at <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void ClearStoredVelocities()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Sets the library body's mass and inertia from the unit-density figures of the last shape build.</summary>
    internal void ApplyMass()
    {
        var body = Body!;
        var inertia = JSymmetricMatrix.Multiply(UnitInertia, _mass / UnitMass);
        if (!(inertia.Determinant() > 1e-12f)) inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass / 6f);
        body.SetMassInertia(inertia, _mass);
    }

    // Only the turns are locked in the library: with every turn and a travel axis locked, a contact whose normal
    // lies along that axis has no mass to push against and the solver writes not-a-number into the body. The
    // world holds frozen travel axes itself, around each step (PhysicsWorld.HoldFrozenAxes).
    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = _maxAngularVelocity;
        float sq = w.LengthSquared();
        return sq > max * max ? w * (max / MathF.Sqrt(sq)) : w;
    }

    internal bool FreezesTravel => (_constraints & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ)) != 0;

    internal Vector3 MaskLinear(Vector3 v)
    {
        var c = _constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private Vector3 MaskAngular(Vector3 w)
    {
        var c = _constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    private static Vector3 InverseInertiaTimes(RigidBody body, Vector3 v)
    {
        var j = v.ToJitter();
        return JVector.Transform(j, body.Data.InverseInertiaWorld).ToNumerics();
    }
}
