using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Content.Templates;

/// <summary>
/// The stand-in thrower's state machine and clips. Layer 0 moves the body (idle, run, die); layer 1, masked to the
/// throwing arm, holds, throws and catches the boomerang, and is the layer silenced on death.
/// </summary>
/// <remarks>
/// Only "Hold" and "Catch" take the "throw" trigger, and "Away" swallows it: a release while the boomerang is away
/// throws nothing, now or later. The throw clip calls <c>ThrowBoomerang</c> at <see cref="ReleaseTime"/>.
/// </remarks>
public static class PlayerAnimations
{
    public const string Run = "run";
    public const string Throw = "throw";
    public const string Catch = "catch";
    public const string Die = "die";
    public const string Idle = "idle";

    public const string BaseLayer = "Base";
    public const string ArmLayer = "Arm";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string DieState = "Die";
    public const string HoldState = "Hold";
    public const string ThrowState = "Throw";
    public const string AwayState = "Away";
    public const string CatchState = "Catch";

    public const string ThrowEvent = "ThrowBoomerang";

    /// <summary>Seconds into the throw clip at which the boomerang leaves the hand.</summary>
    public const float ReleaseTime = 0.15f;

    public const string BodyPath = "Body";
    public const string ThrowArmPath = "Body/ArmR";
    public const string OtherArmPath = "Body/ArmL";

    // Pitch of the throwing arm: cocked behind the shoulder, and reaching forward for the catch.
    private const float Cocked = -130f;
    private const float Reaching = -10f;
    private const float Hanging = 80f;

    private static readonly Vector3 Hips = new(0f, 0.9f, 0f);

    public static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Thrower");
        foreach (var trigger in (ReadOnlySpan<string>)[Run, Throw, Catch, Die, Idle])
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);

        var body = controller.AddLayer(BaseLayer);
        var idle = body.AddState(IdleState, IdleClip());
        var run = body.AddState(RunState, RunClip());
        var die = body.AddState(DieState, DieClip());
        idle.AddTransition(run).When(Run).Over(0.1f);
        run.AddTransition(idle).When(Idle).Over(0.2f);
        body.AddAnyStateTransition(die).When(Die).Over(0.05f);

        var arm = controller.AddLayer(ArmLayer);
        arm.Mask = BoneMask.Branches(ThrowArmPath);
        var hold = arm.AddState(HoldState, ArmPose("Hold", Cocked));
        var thrown = arm.AddState(ThrowState, ThrowClip());
        var away = arm.AddState(AwayState, ArmPose("Away", Reaching));
        var caught = arm.AddState(CatchState, CatchClip());
        hold.AddTransition(thrown).When(Throw).Over(0f);
        thrown.AddTransition(away).AtExitTime().Over(0.1f);
        away.AddTransition(away).When(Throw).Over(0f);
        away.AddTransition(caught).When(Catch).Over(0f);
        caught.AddTransition(thrown).When(Throw).Over(0f);
        caught.AddTransition(hold).AtExitTime().Over(0.05f);
        return controller;
    }

    private static Quaternion Pitch(float degrees) => Rotation.Euler(degrees, 0f, 0f);

    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 1.2f, loop: true);
        clip.SetPosition(BodyPath, CurveInterpolation.Smooth, (0f, Hips), (0.6f, Hips + new Vector3(0f, 0.02f, 0f)), (1.2f, Hips));
        clip.SetRotation(BodyPath, CurveInterpolation.Constant, (0f, Quaternion.Identity));
        clip.SetRotation(OtherArmPath, CurveInterpolation.Smooth, (0f, Pitch(Hanging)), (0.6f, Pitch(Hanging - 4f)), (1.2f, Pitch(Hanging)));
        clip.SetRotation(ThrowArmPath, CurveInterpolation.Constant, (0f, Pitch(Cocked)));
        return clip;
    }

    // Two steps a cycle: the body bobs twice and leans into the run, the free arm swings once.
    private static AnimationClip RunClip()
    {
        var clip = new AnimationClip("Run", 0.6f, loop: true);
        var up = Hips + new Vector3(0f, 0.07f, 0f);
        clip.SetPosition(BodyPath, CurveInterpolation.Smooth, (0f, Hips), (0.15f, up), (0.3f, Hips), (0.45f, up), (0.6f, Hips));
        clip.SetRotation(BodyPath, CurveInterpolation.Constant, (0f, Pitch(8f)));
        clip.SetRotation(OtherArmPath, CurveInterpolation.Smooth, (0f, Pitch(Hanging - 45f)), (0.3f, Pitch(Hanging + 40f)), (0.6f, Pitch(Hanging - 45f)));
        clip.SetRotation(ThrowArmPath, CurveInterpolation.Constant, (0f, Pitch(Cocked)));
        return clip;
    }

    // Falls onto its back; with the arm layer silenced the throwing arm flops with the body.
    private static AnimationClip DieClip()
    {
        var clip = new AnimationClip("Die", 0.6f);
        var lying = new Vector3(0f, 0.3f, -0.2f);
        clip.SetPosition(BodyPath, CurveInterpolation.Smooth, (0f, Hips), (0.45f, lying), (0.6f, lying));
        clip.SetRotation(BodyPath, CurveInterpolation.Smooth, (0f, Quaternion.Identity), (0.45f, Pitch(-85f)), (0.6f, Pitch(-82f)));
        clip.SetRotation(OtherArmPath, CurveInterpolation.Smooth, (0f, Pitch(Hanging)), (0.45f, Pitch(-60f)));
        clip.SetRotation(ThrowArmPath, CurveInterpolation.Smooth, (0f, Pitch(Cocked)), (0.45f, Pitch(-70f)));
        return clip;
    }

    private static AnimationClip ArmPose(string name, float pitch)
    {
        var clip = new AnimationClip(name, 1f, loop: true);
        clip.SetRotation(ThrowArmPath, CurveInterpolation.Constant, (0f, Pitch(pitch)));
        return clip;
    }

    // A short wind-up, the whip forward with the release, and the follow-through below the shoulder.
    private static AnimationClip ThrowClip()
    {
        var clip = new AnimationClip("Throw", 0.4f);
        clip.SetRotation(ThrowArmPath, CurveInterpolation.Smooth,
            (0f, Pitch(Cocked)), (0.08f, Pitch(-155f)), (ReleaseTime, Pitch(-45f)), (0.26f, Pitch(20f)), (0.4f, Pitch(10f)));
        clip.AddEvent(ReleaseTime, ThrowEvent);
        return clip;
    }

    // The hand gives a little with the catch, then brings the boomerang back over the shoulder.
    private static AnimationClip CatchClip()
    {
        var clip = new AnimationClip("Catch", 0.35f);
        clip.SetRotation(ThrowArmPath, CurveInterpolation.Smooth,
            (0f, Pitch(Reaching)), (0.08f, Pitch(5f)), (0.35f, Pitch(Cocked)));
        return clip;
    }
}
