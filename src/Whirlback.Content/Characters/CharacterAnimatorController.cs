using Whirlback.Platform.Animation;

namespace Whirlback.Content.Characters;

/// <summary>
/// The state machine every figure uses. Layer 0 ("Base"): idle, run, jump, hit, die, dance and sad, led to by the
/// triggers (and the bool "jump") the game sets. Layer 1 ("Arms", upper body): the throw, the arm held ready while
/// the boomerang is away, and the catch.
/// </summary>
/// <remarks>
/// A throw is taken only from the empty arms state: a release while the boomerang is away is swallowed by the
/// ready state, and a catch only ends a throw after its release, so a stray trigger can neither throw twice nor cut
/// a throw short. A throw cuts a catch short. Idle is not reached from die, so a dead figure stays down.
/// </remarks>
public static class CharacterAnimatorController
{
    public const string Run = "run";
    public const string Idle = "idle";
    public const string Throw = "throw";
    public const string Catch = "catch";
    public const string Die = "die";
    public const string Hit = "hit";
    public const string Dance = "dance";
    public const string Sad = "sad";
    public const string Jump = "jump";
    public const string IdleCycleOffset = "idle_cycle_offset";
    public const string RunCycleOffset = "run_cycle_offset";

    public const string BaseLayer = "Base";
    public const string ArmsLayer = "Arms";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string JumpState = "Jump";
    public const string HitState = "Hit";
    public const string DieState = "Die";
    public const string DanceState = "Dance";
    public const string SadState = "Sad";
    public const string EmptyState = "Empty";
    public const string ThrowState = "Throw";
    public const string ReadyState = "Ready";
    public const string CatchState = "Catch";

    public static AnimatorController Build(CharacterClips clips, string name)
    {
        var c = new AnimatorController(name);
        foreach (var trigger in new[] { Run, Idle, Throw, Catch, Die, Hit, Dance, Sad }) c.AddParameter(trigger, AnimatorParameterType.Trigger);
        c.AddParameter(Jump, AnimatorParameterType.Bool);
        c.AddParameter(IdleCycleOffset, AnimatorParameterType.Float);
        c.AddParameter(RunCycleOffset, AnimatorParameterType.Float);

        var body = c.AddLayer(BaseLayer);
        var idle = body.AddState(IdleState, clips.Idle);
        idle.CycleOffsetParameter = IdleCycleOffset;
        var run = body.AddState(RunState, clips.Run);
        run.CycleOffsetParameter = RunCycleOffset;
        var jump = body.AddState(JumpState, clips.Jump);
        var hit = body.AddState(HitState, clips.Hit);
        var die = body.AddState(DieState, clips.Die);
        var dance = body.AddState(DanceState, clips.Dance);
        var sad = body.AddState(SadState, clips.Sad);

        idle.AddTransition(run).When(Run).Over(0.15f);
        foreach (var from in new[] { run, jump, hit }) from.AddTransition(idle).When(Idle).Over(0.2f);
        run.AddTransition(jump).When(Jump).Over(0.08f);
        jump.AddTransition(run).When(ConditionMode.IfNot, Jump).Over(0.15f);
        idle.AddTransition(hit).When(Hit).Over(0.05f);
        run.AddTransition(hit).When(Hit).Over(0.05f);
        hit.AddTransition(run).AtExitTime(0.95f).Over(0.15f);
        foreach (var from in new[] { idle, run, jump })
        {
            from.AddTransition(dance).When(Dance).Over(0.2f);
            from.AddTransition(sad).When(Sad).Over(0.2f);
        }
        body.AddAnyStateTransition(die).When(Die).Over(0.1f);

        var arms = c.AddLayer(ArmsLayer);
        arms.Mask = BoneMask.Branches(CharacterBones.PathOf(CharacterBones.Spine));
        var empty = arms.AddState(EmptyState);
        var throwing = arms.AddState(ThrowState, clips.Throw);
        var ready = arms.AddState(ReadyState, clips.Ready);
        var catching = arms.AddState(CatchState, clips.Catch);
        empty.AddTransition(throwing).When(Throw).Over(0.06f);
        // A catch can only come once the boomerang is out; one that comes any other time is dropped.
        empty.AddTransition(empty).When(Catch).Over(0f);
        throwing.AddTransition(catching).AtExitTime(CharacterClips.ThrowRelease / clips.Throw.Length).When(Catch).Over(0.06f);
        throwing.AddTransition(ready).AtExitTime(1f).Over(0.12f);
        ready.AddTransition(catching).When(Catch).Over(0.06f);
        ready.AddTransition(ready).When(Throw).Over(0f);
        // A release during the catch throws at once: the catch is cut short rather than played out first.
        catching.AddTransition(throwing).When(Throw).Over(0.06f);
        catching.AddTransition(empty).AtExitTime(1f).Over(0.15f);
        return c;
    }
}
