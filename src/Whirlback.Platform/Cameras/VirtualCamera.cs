using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Cameras;

/// <summary>Which axes a virtual camera's follow offset is measured in.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the camera keeps its side of the target whichever way the target turns.</summary>
    World,

    /// <summary>The follow target's own axes: the camera swings round with the target.</summary>
    Target,
}

/// <summary>
/// A camera pose worked out each frame: a body that keeps an offset from the follow target with damping, an aim
/// that turns toward the look-at target, and extensions after each stage. The live one (highest priority) drives
/// the real camera through the <see cref="CameraBrain"/>.
/// </summary>
/// <remarks>
/// Runs after every LateUpdate, in <see cref="CameraSystem"/>, and writes its pose to its own transform. Without a
/// follow target the position stays where the transform is; without a look-at target, so does the rotation.
/// A target whose object carries a <see cref="TargetGroup"/> stands for the group's centre.
/// </remarks>
public sealed class VirtualCamera : Behaviour
{
    private readonly List<CameraExtension> _extensions = new(2);
    private Vector3 _bodyPosition;
    private Quaternion _aimRotation = Quaternion.Identity;

    /// <summary>The live camera is the enabled one with the highest priority.</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>
    /// When false, the next update places the camera directly instead of damping from its last state (then sets it
    /// again). False when the camera is first enabled.
    /// </summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>Vertical field of view in degrees, handed to the real camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Camera position minus follow-target position.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 5f, -10f);

    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.World;

    /// <summary>Per world axis, the seconds in which the body closes 99 % of a gap to its place; 0 follows rigidly.</summary>
    public Vector3 Damping { get; set; } = Vector3.One;

    /// <summary>Seconds in which the aim closes 99 % of a turn; 0 turns at once.</summary>
    public float AimDamping { get; set; }

    /// <summary>
    /// When following a target group: the share of the view's height its sphere should fill, the offset lengthened
    /// as needed. 0 keeps the offset as it is.
    /// </summary>
    public float GroupFramingSize { get; set; }

    /// <summary>The state the last update worked out.</summary>
    public CameraState State { get; private set; }

    protected internal override void OnEnable()
    {
        PreviousStateIsValid = false;
        CameraSystem.For(Engine).Register(this);
    }

    protected internal override void OnDisable() => CameraSystem.For(Engine).Unregister(this);

    /// <summary>Runs the pipeline for this frame: body, aim, noise, finalize, each followed by the extensions.</summary>
    internal void UpdateState(Vector3 worldUp, float deltaTime)
    {
        bool damp = PreviousStateIsValid && deltaTime > 0f;
        var state = new CameraState
        {
            RawPosition = Transform.Position,
            RawOrientation = Transform.Rotation,
            FieldOfView = FieldOfView,
            ReferenceUp = worldUp,
        };
        _extensions.Clear();
        GameObject.CollectComponents(_extensions);

        if (TargetPoint(Follow, out var followPoint, out float groupRadius))
        {
            var offset = OffsetSpace == FollowOffsetSpace.Target ? Vector3.Transform(FollowOffset, Follow!.Rotation) : FollowOffset;
            if (GroupFramingSize > 0f && groupRadius > 0f)
            {
                float distance = groupRadius / (GroupFramingSize * MathF.Tan(FieldOfView * Scalar.Deg2Rad * 0.5f));
                float length = offset.Length();
                if (length > 1e-6f && length < distance) offset *= distance / length;
            }
            var desired = followPoint + offset;
            state.RawPosition = damp ? _bodyPosition + Damped(desired - _bodyPosition, Damping, deltaTime) : desired;
        }
        RunExtensions(CameraStage.Body, ref state, deltaTime);
        _bodyPosition = state.RawPosition;

        if (TargetPoint(LookAt, out var lookPoint, out _))
        {
            state.HasLookAt = true;
            state.ReferenceLookAt = lookPoint;
            var direction = lookPoint - state.RawPosition;
            if (direction.LengthSquared() > 1e-10f)
            {
                var desired = Rotation.LookRotation(direction, worldUp);
                state.RawOrientation = damp && AimDamping > 0f ? Rotation.Slerp(_aimRotation, desired, Closed(AimDamping, deltaTime)) : desired;
            }
        }
        RunExtensions(CameraStage.Aim, ref state, deltaTime);
        _aimRotation = state.RawOrientation;

        // No noise of our own; extensions may shake the camera here.
        RunExtensions(CameraStage.Noise, ref state, deltaTime);
        RunExtensions(CameraStage.Finalize, ref state, deltaTime);

        Transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
        State = state;
        PreviousStateIsValid = true;
    }

    private void RunExtensions(CameraStage stage, ref CameraState state, float deltaTime)
    {
        for (int i = 0; i < _extensions.Count; i++)
        {
            var extension = _extensions[i];
            if (extension.Enabled && !extension.IsDestroyed) extension.PostPipelineStageCallback(this, stage, ref state, deltaTime);
        }
    }

    private static bool TargetPoint(Transform? target, out Vector3 point, out float radius)
    {
        point = default;
        radius = 0f;
        if (!IsAlive(target)) return false;
        if (target!.GetComponent<TargetGroup>() is { Enabled: true } group)
        {
            point = group.Center;
            radius = group.Radius;
            return true;
        }
        point = target.Position;
        return true;
    }

    // ln 100: the share of a gap left after `seconds` is 1 %.
    private const float NinetyNinePercent = 4.6051702f;

    private static float Closed(float seconds, float deltaTime) =>
        seconds <= 0f ? 1f : 1f - MathF.Exp(-NinetyNinePercent * deltaTime / seconds);

    private static Vector3 Damped(Vector3 gap, Vector3 seconds, float deltaTime) => new(
        gap.X * Closed(seconds.X, deltaTime),
        gap.Y * Closed(seconds.Y, deltaTime),
        gap.Z * Closed(seconds.Z, deltaTime));
}
