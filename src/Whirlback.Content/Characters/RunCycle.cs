using System.Numerics;
using Whirlback.Platform.Animation;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>
/// The run: feet placed by their path and the legs solved to it, so that a foot on the ground moves back under the
/// body at exactly the running speed and stays put in the world while the figure runs at that speed.
/// </summary>
/// <remarks>
/// Each foot is on the ground for <see cref="StanceShare"/> of the cycle and slides back by the stance length over
/// that time; the cycle time follows from speed = stance length / stance time. The stance length is a share of the
/// leg, and the hips sit low enough that the leg reaches both ends of the stance.
/// </remarks>
internal static class RunCycle
{
    public const float StanceShare = 0.22f;
    public const float StanceOfLeg = 0.8f;
    private const int Keys = 24;

    public static float CycleSeconds(CharacterStyle style) => StanceLength(style) / (style.RunSpeed * StanceShare);

    public static float StanceLength(CharacterStyle style) => StanceOfLeg * (style.UpperLeg + style.LowerLeg);

    public static AnimationClip Build(CharacterBones bones)
    {
        var s = bones.Style;
        float period = CycleSeconds(s);
        float stance = StanceLength(s);
        float leg = s.UpperLeg + s.LowerLeg;
        float hipJointRest = bones.Joint(UpperLegLeft).Y;
        // Low enough that the leg, a hair short of straight, reaches both ends of the stance.
        float hipJoint = s.AnkleHeight + MathF.Sqrt((0.97f * leg * 0.97f * leg) - (stance * stance * 0.25f));
        float lift = 0.3f * leg;
        var clip = new PoseClip(bones, "run", period, loop: true);
        for (int k = 0; k < Keys; k++)
        {
            float phase = (float)k / Keys;
            var pose = clip.Key(phase * period);
            // The hips dip at mid-stance of each foot and rise in the flight between.
            float bob = -0.025f * MathF.Cos(4f * MathF.PI * (phase - (StanceShare * 0.5f)));
            float sway = MathF.Sin(MathF.Tau * phase);
            pose.Turn(Hips, 0f, 6f * sway, 0f);
            pose.ShiftHips(new Vector3(0f, hipJoint - hipJointRest + bob, 0f));
            var (left, leftFoot) = Foot(bones.Joint(FootLeft).X, phase, stance, lift, s.AnkleHeight);
            var (right, rightFoot) = Foot(bones.Joint(FootRight).X, phase + 0.5f, stance, lift, s.AnkleHeight);
            pose.Stand(left, right, leftFoot, rightFoot);

            pose.Turn(Spine, 9f, -5f * sway, 0f);
            pose.Turn(Chest, 4f, -4f * sway, 0f);
            pose.Turn(Neck, -5f, 3f * sway, 0f);
            pose.Turn(Head, -6f, 3f * sway, 0f);
            // Arms swing against the legs: the right arm is forward while the left foot lands (phase 0).
            float swing = MathF.Cos(MathF.Tau * phase);
            pose.Turn(UpperArmRight, (-42f * swing) - 6f, 0f, 10f);
            pose.Turn(UpperArmLeft, (42f * swing) - 6f, 0f, -10f);
            pose.Turn(LowerArmRight, -78f - (18f * swing), 0f, 0f);
            pose.Turn(LowerArmLeft, -78f + (18f * swing), 0f, 0f);
            pose.Turn(HandRight, -10f);
            pose.Turn(HandLeft, -10f);
            pose.Expression(CharacterFace.Open, 25f);
        }
        clip.CloseLoop();
        return clip.Build();
    }

    /// <summary>The ankle's place (model space) and the foot's turn at a phase of its own cycle; phase 0 is touch-down.</summary>
    private static (Vector3 Ankle, Quaternion Foot) Foot(float x, float phase, float stance, float lift, float ankleHeight)
    {
        phase -= MathF.Floor(phase);
        if (phase < StanceShare)
        {
            float t = phase / StanceShare;
            return (new Vector3(x, ankleHeight, stance * (0.5f - t)), Quaternion.Identity);
        }
        float u = (phase - StanceShare) / (1f - StanceShare);
        // Back up behind the body first, then forward and down to the next touch-down.
        float z = -stance * 0.5f + (stance * (0.5f - (0.5f * MathF.Cos(MathF.PI * u))));
        float up = lift * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f));
        float kick = -0.12f * stance * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f));
        float toe = 35f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)) * (1f - u);
        return (new Vector3(x, ankleHeight + up, z + kick), CharacterPose.Euler(toe, 0f, 0f));
    }
}
