using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.IK;

/// <summary>The analytic two-bone solve: bend the middle joint to the needed angle, then aim the chain at the target.</summary>
public static class TwoBoneSolver
{
    // Keeps the chain a hair short of straight, where the bend axis would be undefined.
    private const float StraightLimit = 0.9999f;

    /// <summary>
    /// Turns <paramref name="root"/> and <paramref name="mid"/> so that <paramref name="tip"/> reaches the target,
    /// or, out of reach, so that the straightened chain points at it; bends toward <paramref name="hint"/> when given;
    /// turns the tip to <paramref name="targetRotation"/> by <paramref name="rotationWeight"/>.
    /// </summary>
    public static void Solve(
        Transform root, Transform mid, Transform tip,
        Vector3 targetPosition, Quaternion targetRotation,
        float positionWeight, float rotationWeight,
        Vector3? hint = null, float hintWeight = 1f)
    {
        var tipRotation = tip.Rotation;
        var a = root.Position;
        var b = mid.Position;
        var c = tip.Position;
        var t = Vector3.Lerp(c, targetPosition, Scalar.Clamp01(positionWeight));

        var ab = b - a;
        var bc = c - b;
        var at = t - a;
        float abLength = ab.Length();
        float bcLength = bc.Length();
        float atLength = at.Length();
        if (abLength < 1e-6f || bcLength < 1e-6f) return;

        if (positionWeight > 0f && atLength > 1e-6f)
        {
            float oldAngle = JointAngle((c - a).Length(), abLength, bcLength);
            float newAngle = JointAngle(atLength, abLength, bcLength);
            var axis = Vector3.Cross(ab, bc);
            if (axis.LengthSquared() < 1e-10f)
            {
                // A straight chain has no bend plane: take it from the hint, else from the target.
                var toward = hint is { } h ? h - a : at;
                axis = Vector3.Cross(toward, bc);
                if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(VectorMath.NormalizeSafe(bc), Vector3.UnitY);
                if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitX;
            }
            axis = Vector3.Normalize(axis);
            // Opening the joint by (new - old) about the bend axis, in world space.
            float turn = newAngle - oldAngle;
            mid.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, -turn) * mid.Rotation);

            var reached = tip.Position - a;
            root.Rotation = Quaternion.Normalize(Rotation.FromToRotation(reached, at) * root.Rotation);

            if (hint is { } hintPosition && hintWeight > 0f)
            {
                var along = Vector3.Normalize(at);
                var bend = VectorMath.ProjectOnPlane(mid.Position - a, along);
                var wanted = VectorMath.ProjectOnPlane(hintPosition - a, along);
                if (bend.LengthSquared() > 1e-8f && wanted.LengthSquared() > 1e-8f)
                {
                    float degrees = VectorMath.SignedAngle(bend, wanted, along) * Scalar.Clamp01(hintWeight);
                    root.Rotation = Quaternion.Normalize(Rotation.AngleAxis(degrees, along) * root.Rotation);
                }
            }
        }

        tip.Rotation = Rotation.Slerp(tipRotation, targetRotation, Scalar.Clamp01(rotationWeight));
    }

    // The angle at the joint between sides b and c of a triangle whose third side is a; a is clamped so the
    // triangle exists.
    private static float JointAngle(float a, float b, float c)
    {
        float cos = ((b * b) + (c * c) - (a * a)) / (2f * b * c);
        return MathF.Acos(Math.Clamp(cos, -StraightLimit, StraightLimit));
    }
}
