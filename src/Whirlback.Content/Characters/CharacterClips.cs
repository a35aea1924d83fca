/*
 * Builds the ten animation clips of one figure from its skeleton, so that reach targets, leg
 * lengths and falls fit its proportions. The constructor makes each clip once, and the properties
 * then hand out the same instances. Apart from the run, which RunCycle makes, a builder opens a
 * PoseClip with a length, poses one key after another through chained calls and then calls Build;
 * looping clips call CloseLoop just before that. Blend shape curves, events and root motion are
 * added to the built clip afterwards. Torso and ReadyArm hold the poses that several upper-body
 * clips share.
 */
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Platform.Animation;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>The clips of one figure, made for its proportions (and, for the run, its running speed).</summary>
public sealed class CharacterClips
{
    /// <summary>
    /// Taken from the method by nameof, so renaming the method renames the event with it.
    /// </summary>
    public const string ThrowEvent = nameof(PlayerController.ThrowBoomerang);

    /// <summary>Seconds into the throw at which the boomerang leaves the hand.</summary>
    public const float ThrowRelease = 0.25f;

    internal CharacterClips(CharacterBones bones)
    {
        Idle = BuildIdle(bones);
        Run = RunCycle.Build(bones);
        Throw = BuildThrow(bones);
        Ready = BuildReady(bones);
        Catch = BuildCatch(bones);
        Die = BuildDie(bones);
        Hit = BuildHit(bones);
        Dance = BuildDance(bones);
        Sad = BuildSad(bones);
        Jump = BuildJump(bones);
        // Must come after Run and Idle are assigned, since it takes both. The factory keeps the
        // finished set per style, so a change made to a clip here or later shows on every figure
        // of that style.
        CharacterLooseParts.AddSwing(bones.Style, Run, Idle);
    }

    public AnimationClip Idle { get; }

    public AnimationClip Run { get; }

    /// <summary>Upper body only; raises <see cref="ThrowEvent"/> at <see cref="ThrowRelease"/>.</summary>
    public AnimationClip Throw { get; }

    /// <summary>The throwing arm held up, ready for the boomerang's return; the right arm only.</summary>
    public AnimationClip Ready { get; }

    /// <summary>Upper body only.</summary>
    public AnimationClip Catch { get; }

    /// <summary>A fall onto the back that carries the figure back a little when root motion is on.</summary>
    public AnimationClip Die { get; }

    public AnimationClip Hit { get; }

    public AnimationClip Dance { get; }

    public AnimationClip Sad { get; }

    public AnimationClip Jump { get; }

    /// <summary>
    /// Each read makes a new sequence around the same clip instances.
    /// </summary>
    public IEnumerable<AnimationClip> All => [Idle, Run, Throw, Ready, Catch, Die, Hit, Dance, Sad, Jump];

    private static AnimationClip BuildIdle(CharacterBones bones)
    {
        // Only the start and the middle are keyed. Looping clips here set no key at their full
        // length and leave the seam to CloseLoop.
        var clip = new PoseClip(bones, "idle", 2.4f, loop: true);
        foreach (var (t, breath) in new[] { (0f, 0f), (1.2f, 1f) })
        {
            var p = clip.Key(t);
            p.ShiftHips(new Vector3(0f, -0.012f * breath, 0f)).Planted();
            // The pitches cancel up the chain: 2 - 1 + 0 + 0 = 1 at rest and 3.5 + 0.5 - 1 - 2 = 1
            // at full breath. The chest swells while the head stays level, so a change to one of
            // these four needs a matching change in another.
            p.Turn(Spine, 2f + (1.5f * breath)).Turn(Chest, -1f + (1.5f * breath));
            p.Turn(Neck, -1f * breath).Turn(Head, -2f * breath, 2f * breath, 0f);
            p.Turn(UpperArmLeft, 3f, 0f, -7f - (2f * breath)).Turn(UpperArmRight, 3f, 0f, 7f + (2f * breath));
            p.Turn(LowerArmLeft, -14f).Turn(LowerArmRight, -14f).Turn(HandLeft, -6f).Turn(HandRight, -6f);
        }
        clip.CloseLoop();
        var built = clip.Build();
        // The blink has its own curve because its times fall between the pose keys. It shuts in
        // 0.06 s, stays shut for 0.08 s and opens in 0.06 s; both ends are 0, so the loop shows no
        // jump.
        built.SetBlendShape(PoseClip.FacePath, CharacterFace.Blink, CurveInterpolation.Linear,
            (0f, 0f), (1.9f, 0f), (1.96f, 100f), (2.04f, 100f), (2.1f, 0f), (2.4f, 0f));
        return built;
    }

    // Keys of the upper body for a throw or catch, which play on a layer over the legs.
    private static CharacterPose Torso(CharacterPose p, float yaw, float lean = 0f)
    {
        // Spine and chest together take the whole yaw, and neck and head each take back half. A
        // yaw of 32 gives 12.8 + 19.2 - 16 - 16 = 0 at the head. Lean is not countered this way: a
        // lean of 6 puts 10 on the spine and 3 on the chest, while neck and head keep their fixed
        // pitch.
        p.Turn(Spine, 4f + lean, yaw * 0.4f, 0f);
        p.Turn(Chest, lean * 0.5f, yaw * 0.6f, 0f);
        // The head keeps looking where the figure goes.
        p.Turn(Neck, -2f, -yaw * 0.5f, 0f).Turn(Head, -3f, -yaw * 0.5f, 0f);
        // Turn changes the pose in place, so the same object goes back for the caller to chain its
        // Reach calls on.
        return p;
    }

    private static AnimationClip BuildThrow(CharacterBones bones)
    {
        // A sidearm throw with the right hand: wind back and out, whip forward at shoulder height, follow across.
        var clip = new PoseClip(bones, "throw", 0.6f, loop: false);
        Torso(clip.Key(0f), 0f)
            .Reach(true, new Vector3(0.06f, -0.5f, 0.12f), new Vector3(0f, 0f, -1f))
            .Reach(false, new Vector3(-0.05f, -0.5f, 0.08f), new Vector3(0f, 0f, -1f));
        Torso(clip.Key(0.12f), 32f)
            .Reach(true, new Vector3(0.34f, 0.04f, -0.34f), new Vector3(0f, -1f, 0.2f))
            .Reach(false, new Vector3(-0.12f, -0.2f, 0.4f), new Vector3(-0.3f, -0.5f, -1f));
        // Keyed with the same constant as the event below, so the arm is at its furthest forward
        // (z 0.47) when the event fires. The constant has to stay between the neighbouring keys,
        // 0.12 and 0.38, to keep this order of poses.
        Torso(clip.Key(ThrowRelease), -14f, 6f)
            .Reach(true, new Vector3(0.26f, 0.02f, 0.47f), new Vector3(0.2f, -1f, -0.3f), 0f)
            .Reach(false, new Vector3(-0.14f, -0.36f, 0.04f), new Vector3(0f, 0f, -1f))
            .Expression(CharacterFace.Open, 70f);
        Torso(clip.Key(0.38f), -30f, 8f)
            .Reach(true, new Vector3(-0.2f, -0.12f, 0.44f), new Vector3(0.6f, -1f, 0f))
            .Reach(false, new Vector3(-0.1f, -0.44f, -0.14f), new Vector3(0f, 0f, -1f))
            .Expression(CharacterFace.Open, 30f);
        Torso(clip.Key(0.6f), -8f)
            .Reach(true, new Vector3(0.05f, -0.4f, 0.26f), new Vector3(0f, -0.3f, -1f))
            .Reach(false, new Vector3(-0.05f, -0.5f, 0.06f), new Vector3(0f, 0f, -1f));
        var built = clip.Build();
        built.AddEvent(ThrowRelease, ThrowEvent);
        return built;
    }

    /// <summary>
    /// Shared by the ready loop and the first key of the catch, so the catch starts from the arm
    /// pose that the ready clip holds.
    /// </summary>
    private static CharacterPose ReadyArm(CharacterPose p) =>
        p.Reach(true, new Vector3(0.12f, 0.06f, 0.38f), new Vector3(0.35f, -1f, -0.25f), 10f);

    private static AnimationClip BuildReady(CharacterBones bones)
    {
        var clip = new PoseClip(bones, "ready", 1f, loop: true);
        ReadyArm(clip.Key(0f));
        // Aims the same arm at a target 0.03 lower than the one ReadyArm has just used, which
        // gives the held arm a slight bob.
        ReadyArm(clip.Key(0.5f)).Reach(true, new Vector3(0.13f, 0.03f, 0.37f), new Vector3(0.35f, -1f, -0.25f), 6f);
        clip.CloseLoop();
        return clip.Build();
    }

    private static AnimationClip BuildCatch(CharacterBones bones)
    {
        var clip = new PoseClip(bones, "catch", 0.4f, loop: false);
        ReadyArm(Torso(clip.Key(0f), 0f));
        // The body gives way to the impact: in 0.08 s the hand comes back from z 0.38 to 0.2, and
        // a lean of -4 takes the spine from 4 to 0.
        Torso(clip.Key(0.08f), 8f, -4f).Reach(true, new Vector3(0.16f, -0.06f, 0.2f), new Vector3(0.4f, -1f, -0.3f), -10f)
            .Expression(CharacterFace.Smile, 80f);
        Torso(clip.Key(0.4f), 0f).Reach(true, new Vector3(0.06f, -0.42f, 0.2f), new Vector3(0f, -0.3f, -1f))
            .Expression(CharacterFace.Smile, 40f);
        return clip.Build();
    }

    private static AnimationClip BuildHit(CharacterBones bones)
    {
        // A lunging punch with the right fist.
        var clip = new PoseClip(bones, "hit", 0.5f, loop: false);
        foreach (var (t, yaw, lean, wrist, elbow) in new[]
        {
            (0f, 0f, 0f, new Vector3(0.06f, -0.48f, 0.1f), new Vector3(0f, 0f, -1f)),
            (0.12f, 22f, -4f, new Vector3(0.14f, -0.18f, -0.12f), new Vector3(0.2f, -1f, -1f)),
            (0.22f, -18f, 16f, new Vector3(0.08f, 0f, 0.55f), new Vector3(0.3f, -1f, 0f)),
            (0.5f, 0f, 0f, new Vector3(0.06f, -0.46f, 0.12f), new Vector3(0f, 0f, -1f)),
        })
        {
            var p = clip.Key(t);
            // Unlike in Torso, the head counters only part of the turn, so it follows the punch a
            // little. At the strike the chest has turned -18 and the head takes back 10.8, leaving
            // -7.2.
            p.Turn(Spine, lean, yaw * 0.5f, 0f).Turn(Chest, lean * 0.5f, yaw * 0.5f, 0f).Turn(Head, -lean * 0.6f, -yaw * 0.6f, 0f);
            p.Reach(true, wrist, elbow).Reach(false, new Vector3(-0.1f, -0.22f, 0.3f), new Vector3(-0.3f, -1f, -0.5f));
            // Only the keys at 0.12 and 0.22 pass the test; the first and last set the open mouth
            // to 0 explicitly.
            p.Expression(CharacterFace.Angry, 100f).Expression(CharacterFace.Open, t is > 0.1f and < 0.3f ? 80f : 0f);
        }
        return clip.Build();
    }

    private static AnimationClip BuildDie(CharacterBones bones)
    {
        var clip = new PoseClip(bones, "die", 1.1f, loop: false);
        clip.Key(0f);
        clip.Key(0.15f).Turn(Spine, -12f).Turn(Chest, -10f).Turn(Head, -25f)
            .Reach(true, new Vector3(0.2f, -0.2f, 0.3f), new Vector3(1f, -1f, -0.5f))
            .Reach(false, new Vector3(-0.2f, -0.2f, 0.3f), new Vector3(-1f, -1f, -0.5f))
            .Expression(CharacterFace.Open, 80f);
        clip.Key(0.6f).ShiftHips(new Vector3(0f, -0.45f, -0.05f)).Turn(Hips, -45f)
            .Turn(UpperLegLeft, -40f, 0f, -6f).Turn(UpperLegRight, -25f, 0f, 6f).Turn(LowerLegLeft, 35f).Turn(LowerLegRight, 20f)
            .Turn(Spine, -10f).Turn(Head, -15f)
            .Reach(true, new Vector3(0.45f, 0.05f, 0.05f), new Vector3(0f, -1f, 0f))
            .Reach(false, new Vector3(-0.45f, 0.05f, 0.05f), new Vector3(0f, -1f, 0f))
            .Expression(CharacterFace.Blink, 100f).Expression(CharacterFace.Open, 60f);
        // The hips rest 0.05 above the leg joints, so this drop leaves them 0.21 above the ground
        // whatever the leg length. With leg joints at 0.9 the drop is 0.74, and the hips go from
        // 0.95 to 0.21.
        float lying = bones.Joint(UpperLegLeft).Y - 0.16f;
        clip.Key(1.1f).ShiftHips(new Vector3(0f, -lying, -0.1f)).Turn(Hips, -86f)
            .Turn(UpperLegLeft, 8f, 0f, -8f).Turn(UpperLegRight, 2f, 0f, 10f).Turn(LowerLegLeft, 6f).Turn(LowerLegRight, 12f)
            .Turn(FootLeft, -30f).Turn(FootRight, -25f)
            .Turn(Spine, 0f).Turn(Head, 5f, 20f, 0f)
            .Reach(true, new Vector3(0.52f, 0.08f, -0.05f), new Vector3(0f, 0f, 1f))
            .Reach(false, new Vector3(-0.52f, 0.12f, 0f), new Vector3(0f, 0f, 1f))
            .Expression(CharacterFace.Blink, 100f).Expression(CharacterFace.Open, 40f);
        var built = clip.Build();
        // The pose itself moves the hips back by only 0.1; the other 0.72 is here, so without root
        // motion the figure falls almost on the spot. More than half of the way is covered in the
        // first 0.3 s, and the last key matches the clip's length.
        built.SetRootMotion(new Vector3Curve(
            [(0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, -0.42f)), (0.8f, new Vector3(0f, 0f, -0.7f)), (1.1f, new Vector3(0f, 0f, -0.72f))]));
        return built;
    }

    private static AnimationClip BuildDance(CharacterBones bones)
    {
        // Hands up, hips swaying from side to side with a bounce on every beat.
        var clip = new PoseClip(bones, "dance", 1f, loop: true);
        for (int k = 0; k < 4; k++)
        {
            float t = k * 0.25f;
            float side = k < 2 ? 1f : -1f;
            // The four keys run right side up, right side down, left side up, left side down,
            // taking positive x as right. That makes two bounces and one full sway per loop.
            bool down = k % 2 == 1;
            var p = clip.Key(t);
            p.ShiftHips(new Vector3(0.05f * side * (down ? 1f : 0.4f), down ? -0.07f : 0f, 0f)).Turn(Hips, 0f, 10f * side, -5f * side).Planted();
            // Spine and chest undo the yaw of the hips (10 - 6 - 4 = 0), so the shoulders keep
            // facing forward while the hips swing.
            p.Turn(Spine, 2f, -6f * side, 8f * side).Turn(Chest, 0f, -4f * side, 4f * side).Turn(Head, down ? 6f : -6f, 0f, -6f * side);
            // Arms up in a V, waving in turn.
            float wave = side * 0.08f;
            // Both hands shift the same way in x but oppositely in height: with side at 1 the
            // right hand is at 0.36 and the left at 0.44.
            p.Reach(true, new Vector3(0.3f + wave, 0.4f - (wave * 0.5f), 0.06f), new Vector3(1f, -0.2f, -0.3f), 20f);
            p.Reach(false, new Vector3(-0.3f + wave, 0.4f + (wave * 0.5f), 0.06f), new Vector3(-1f, -0.2f, -0.3f), 20f);
            p.Expression(CharacterFace.Smile, 100f).Expression(CharacterFace.Open, down ? 60f : 20f);
        }
        clip.CloseLoop();
        return clip.Build();
    }

    private static AnimationClip BuildSad(CharacterBones bones)
    {
        var clip = new PoseClip(bones, "sad", 2f, loop: true);
        foreach (var (t, sway) in new[] { (0f, 1f), (1f, -1f) })
        {
            var p = clip.Key(t);
            p.ShiftHips(new Vector3(0f, -0.03f, 0f)).Planted();
            // The forward pitches add up to 46 at the head for the slump. Only the sway differs
            // between the two keys.
            p.Turn(Spine, 12f, 0f, 3f * sway).Turn(Chest, 8f).Turn(Neck, 10f).Turn(Head, 16f, 4f * sway, 0f);
            p.Reach(true, new Vector3(-0.02f, -0.52f, 0.1f), new Vector3(0f, 0f, -1f), -4f);
            p.Reach(false, new Vector3(0.02f, -0.52f, 0.1f), new Vector3(0f, 0f, -1f), -4f);
            p.Expression(CharacterFace.Sad, 100f);
        }
        clip.CloseLoop();
        return clip.Build();
    }

    private static AnimationClip BuildJump(CharacterBones bones)
    {
        // Knees pulled up and arms thrown up; the last key holds while the figure is in the air.
        var clip = new PoseClip(bones, "jump", 0.4f, loop: false);
        var s = bones.Style;
        float leg = s.UpperLeg + s.LowerLeg;
        foreach (var (t, tuck) in new[] { (0f, 0.2f), (0.15f, 1f), (0.4f, 0.9f) })
        {
            var p = clip.Key(t);
            // Foot targets hang from the resting leg joints, which is right only while the hips
            // shift below stays zero. With a leg of 0.8 and full tuck the left foot is 0.44 below
            // its joint and the right 0.56, so the knees bend unevenly. Even the first key, at
            // 0.2, bends both legs a little.
            var left = bones.Joint(UpperLegLeft) + new Vector3(0f, -leg * (1f - (0.45f * tuck)), 0.12f * tuck);
            var right = bones.Joint(UpperLegRight) + new Vector3(0f, -leg * (1f - (0.3f * tuck)), 0.05f * tuck);
            p.ShiftHips(Vector3.Zero).Stand(left, right, CharacterPose.Euler(25f * tuck, 0f, 0f), CharacterPose.Euler(35f * tuck, 0f, 0f));
            p.Turn(Spine, 6f * tuck).Turn(Head, -8f * tuck);
            p.Reach(true, new Vector3(0.22f, 0.3f * tuck, 0.18f), new Vector3(1f, -1f, -0.5f), 10f);
            p.Reach(false, new Vector3(-0.22f, 0.3f * tuck, 0.18f), new Vector3(-1f, -1f, -0.5f), 10f);
            p.Expression(CharacterFace.Open, 70f * tuck);
        }
        return clip.Build();
    }
}
