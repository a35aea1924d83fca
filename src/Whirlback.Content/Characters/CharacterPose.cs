using System.Numerics;
using Whirlback.Platform.Mathematics;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>
/// One key pose of a figure: bone rotations (relative to the unrotated rest), the hips' position and face weights.
/// Limbs can be placed by where their end should be; the pose then solves the two joints.
/// </summary>
internal sealed class CharacterPose
{
    private readonly CharacterBones _bones;

    public CharacterPose(CharacterBones bones)
    {
        _bones = bones;
    }

    public Dictionary<string, Quaternion> Rotations { get; } = new(StringComparer.Ordinal);

    public Vector3? HipsPosition { get; private set; }

    public Dictionary<string, float> Face { get; } = new(StringComparer.Ordinal);

    public static Quaternion Euler(float x, float y, float z) => Rotation.Euler(x, y, z);

    public CharacterPose Turn(string bone, float x, float y = 0f, float z = 0f)
    {
        Rotations[bone] = Euler(x, y, z);
        return this;
    }

    public CharacterPose Set(string bone, Quaternion rotation)
    {
        Rotations[bone] = rotation;
        return this;
    }

    /// <summary>Moves the hips by <paramref name="offset"/> from their rest place.</summary>
    public CharacterPose ShiftHips(Vector3 offset)
    {
        HipsPosition = _bones.Joint(Hips) + offset;
        return this;
    }

    public CharacterPose Expression(string shape, float weight)
    {
        Face[shape] = weight;
        return this;
    }

    public Quaternion RotationOf(string bone) => Rotations.TryGetValue(bone, out var q) ? q : Quaternion.Identity;

    /// <summary>
    /// Puts the wrist of one arm at <paramref name="wrist"/>, measured from the shoulder in the chest's frame, with the
    /// elbow toward <paramref name="elbow"/>.
    /// </summary>
    public CharacterPose Reach(bool right, Vector3 wrist, Vector3 elbow, float handPitch = -8f)
    {
        var s = _bones.Style;
        var (upper, lower, hand) = right ? (UpperArmRight, LowerArmRight, HandRight) : (UpperArmLeft, LowerArmLeft, HandLeft);
        var (u, l) = SolveLimb(wrist, s.UpperArm, s.LowerArm, elbow, kneeLike: false);
        Rotations[upper] = u;
        Rotations[lower] = l;
        Rotations[hand] = Euler(handPitch, 0f, 0f);
        return this;
    }

    /// <summary>
    /// Solves both legs so each ankle stands at <paramref name="left"/> and <paramref name="right"/> (model space) from
    /// the hips as this pose places and turns them, knees forward, feet turned to <paramref name="leftFoot"/> and
    /// <paramref name="rightFoot"/> in model space. Call after the hips are set.
    /// </summary>
    public CharacterPose Stand(Vector3 left, Vector3 right, Quaternion leftFoot, Quaternion rightFoot)
    {
        Leg(UpperLegLeft, LowerLegLeft, FootLeft, left, leftFoot);
        Leg(UpperLegRight, LowerLegRight, FootRight, right, rightFoot);
        return this;
    }

    /// <summary>Both feet flat where they stand at rest, whatever the hips do.</summary>
    public CharacterPose Planted() => Stand(_bones.Joint(FootLeft), _bones.Joint(FootRight), Quaternion.Identity, Quaternion.Identity);

    private void Leg(string upper, string lower, string foot, Vector3 ankle, Quaternion footRotation)
    {
        var s = _bones.Style;
        var hipsRotation = RotationOf(Hips);
        var hipsPosition = HipsPosition ?? _bones.Joint(Hips);
        var inverse = Quaternion.Inverse(hipsRotation);
        var hipJoint = _bones.Joint(upper) - _bones.Joint(Hips);
        var target = Vector3.Transform(ankle - hipsPosition, inverse) - hipJoint;
        var forward = Vector3.Transform(Vector3.UnitZ, inverse);
        var (u, l) = SolveLimb(target, s.UpperLeg, s.LowerLeg, forward, kneeLike: true);
        Rotations[upper] = u;
        Rotations[lower] = l;
        Rotations[foot] = Quaternion.Inverse(hipsRotation * u * l) * footRotation;
    }

    /// <summary>
    /// Two bones hanging along -Y from a joint: the rotations (upper in its parent's frame, lower in the upper's) that
    /// put the chain's end at <paramref name="target"/> (from the joint) with the middle joint toward <paramref name="pole"/>.
    /// Knees keep their front toward the pole; elbows keep it away, so the forearm bends forward.
    /// </summary>
    public static (Quaternion Upper, Quaternion Lower) SolveLimb(Vector3 target, float upperLength, float lowerLength, Vector3 pole, bool kneeLike)
    {
        float reach = target.Length();
        float distance = Math.Clamp(reach, MathF.Abs(upperLength - lowerLength) + 1e-4f, (upperLength + lowerLength) * 0.9995f);
        var along = reach > 1e-6f ? target / reach : -Vector3.UnitY;
        var side = VectorMath.ProjectOnPlane(pole, along);
        if (side.LengthSquared() < 1e-8f) side = VectorMath.ProjectOnPlane(Vector3.UnitZ, along);
        side = Vector3.Normalize(side);
        float cos = ((upperLength * upperLength) + (distance * distance) - (lowerLength * lowerLength)) / (2f * upperLength * distance);
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f));
        var upperDirection = (along * MathF.Cos(angle)) + (side * MathF.Sin(angle));
        var middle = upperDirection * upperLength;
        var lowerDirection = Vector3.Normalize((along * distance) - middle);

        // The upper bone's front lies in the bend plane, so the lower bone turns about its local X only.
        var front = VectorMath.ProjectOnPlane(kneeLike ? side : -side, upperDirection);
        var upper = Rotation.LookRotation(front, -upperDirection);
        var lowerLocal = Vector3.Transform(lowerDirection, Quaternion.Inverse(upper));
        var lower = Rotation.FromToRotation(-Vector3.UnitY, lowerLocal);
        return (upper, lower);
    }
}
