using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Makes a loose part (an ear, a tail, a tuft) trail behind its animated pose and wobble, never further from it
/// than <see cref="maxTranslation"/> and <see cref="maxRotationDegrees"/>. Runs after all frame updates, so after the
/// animation has posed the bone.
/// </summary>
public sealed class JiggleBone : Behaviour
{
    /// <summary>How fast the position catches up with the animation, per second.</summary>
    public float bounceFactor = 20f;
    /// <summary>How fast the rotation catches up with the animation, per second.</summary>
    public float wobbleFactor = 10f;
    /// <summary>World units the shown position may stray from the animated one.</summary>
    public float maxTranslation = 0.05f;
    public float maxRotationDegrees = 5f;

    public Vector3 oldBoneWorldPosition;
    public Quaternion oldBoneWorldRotation = Quaternion.Identity;
    public Vector3 animatedBoneWorldPosition;
    public Quaternion animatedBoneWorldRotation = Quaternion.Identity;
    public Quaternion goalRotation = Quaternion.Identity;
    public Vector3 goalPosition;

    // The local pose the animation left (or, for a bone no clip writes, the rest pose): put back before the next
    // animation step, so a bone the animation never writes does not start from its own lagging pose and drift.
    private Vector3 _animatedLocalPosition;
    private Quaternion _animatedLocalRotation = Quaternion.Identity;
    private bool _moved;

    protected override void Awake()
    {
        oldBoneWorldPosition = Transform.Position;
        oldBoneWorldRotation = Transform.Rotation;
    }

    protected override void Update() => RestoreAnimatedPose();

    protected override void LateUpdate() => JiggleBonesUpdate();

    /// <summary>Puts the bone back where the animation had it, undoing last frame's lag.</summary>
    public void RestoreAnimatedPose()
    {
        if (!_moved) return;
        _moved = false;
        Transform.SetLocalPositionAndRotation(_animatedLocalPosition, _animatedLocalRotation);
    }

    public void JiggleBonesUpdate()
    {
        var t = Transform;
        _animatedLocalPosition = t.LocalPosition;
        _animatedLocalRotation = t.LocalRotation;
        animatedBoneWorldPosition = t.Position;
        animatedBoneWorldRotation = t.Rotation;

        float dt = Engine.Time.DeltaTime;
        goalPosition = VectorMath.Slerp(oldBoneWorldPosition, animatedBoneWorldPosition, Scalar.Clamp01(dt * bounceFactor));
        goalRotation = Rotation.Slerp(oldBoneWorldRotation, animatedBoneWorldRotation, Scalar.Clamp01(dt * wobbleFactor));

        // The limits count from this frame's animated pose; the rotation is set first.
        t.Rotation = Rotation.RotateTowards(animatedBoneWorldRotation, goalRotation, maxRotationDegrees);
        t.Position = VectorMath.MoveTowards(animatedBoneWorldPosition, goalPosition, maxTranslation);
        _moved = true;

        oldBoneWorldPosition = t.Position;
        oldBoneWorldRotation = t.Rotation;
    }
}
