/*
 * Checks when transitions are taken, whether by trigger, bool, exit time or from any state, and
 * how a cross-fade mixes two poses. The tests set parameters between steps, and the next step
 * evaluates them. A transition with zero duration shows the new state in that same step, while a
 * longer one keeps both states active until it ends. When several transitions in a row are ready,
 * each needs a step of its own. The clips hold or move "Bone" along x, so its position tells which
 * state plays and how far it has run.
 */
using System.Numerics;
using Whirlback.Platform.Animation;

namespace Whirlback.Platform.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// "Rest" holds x at 0 and "Act" at 5. "Act" goes back by itself when its clip has played once,
    /// as its exit time is 1. The tuple's Idle element is the state named "Rest", and IsName needs
    /// that name.
    /// </summary>
    private static (AnimatorController Controller, AnimatorState Idle, AnimatorState Act) TriggeredController(float actLength = 0.1f)
    {
        var controller = new AnimatorController("Triggered");
        controller.AddParameter("go", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var rest = layer.AddState("Rest", AnimatedFigure.Hold("rest", 0f));
        var act = layer.AddState("Act", AnimatedFigure.Hold("act", 5f, actLength, loop: false));
        rest.AddTransition(act).When("go").Over(0f);
        act.AddTransition(rest).AtExitTime(1f).Over(0f);
        return (controller, rest, act);
    }

    [Fact]
    public void Trigger_TakesItsTransitionOnce_AndIsConsumed()
    {
        var (controller, _, act) = TriggeredController();
        var counter = act.AddBehaviour(new StateCounter());
        var figure = new AnimatedFigure(controller);
        _fx.Step();

        figure.Animator.SetTrigger("go");
        _fx.Step();
        Assert.True(figure.Animator.GetCurrentStateInfo(0).IsName("Act"));
        Assert.False(figure.Animator.IsTriggerSet("go"));
        Assert.Equal(5f, figure.Bone.LocalPosition.X);

        _fx.Step(30);
        Assert.True(figure.Animator.GetCurrentStateInfo(0).IsName("Rest"));
        Assert.Equal(0f, figure.Bone.LocalPosition.X);
        // A single enter and exit over 30 more steps shows that the spent trigger did not start
        // "Act" again.
        Assert.Equal(["Figure:Act:enter", "Figure:Act:exit"], counter.log);
        // The instance given to the controller serves as a pattern: the animator runs a copy that
        // shares its lists, so the log fills while this instance is missing from seen.
        Assert.DoesNotContain(counter, counter.seen);
    }

    [Fact]
    public void Trigger_StaysSet_UntilAStateWithATransitionOnItPlays()
    {
        var controller = new AnimatorController();
        controller.AddParameter("go", AnimatorParameterType.Trigger);
        controller.AddParameter("ready", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        var wait = layer.AddState("Wait");
        var ready = layer.AddState("Ready");
        var act = layer.AddState("Act");
        wait.AddTransition(ready).When("ready").Over(0f);
        ready.AddTransition(act).When("go").Over(0f);
        var figure = new AnimatedFigure(controller);

        figure.Animator.SetTrigger("go");
        // "Wait" has no transition on "go", so the trigger is neither used nor cleared while that
        // state plays.
        _fx.Step(5);
        Assert.True(figure.Animator.IsTriggerSet("go"));

        figure.Animator.SetBool("ready", true);
        _fx.Step();
        Assert.True(figure.Animator.GetCurrentStateInfo(0).IsName("Ready"));
        // Both conditions already held in the step before, but that step went only as far as
        // "Ready"; this one takes the second transition and uses up the trigger.
        _fx.Step();
        Assert.True(figure.Animator.GetCurrentStateInfo(0).IsName("Act"));
        Assert.False(figure.Animator.IsTriggerSet("go"));
    }

    [Fact]
    public void AnyStateTransition_DoesNotRestartItsOwnDestination_UnlessAllowed()
    {
        var controller = new AnimatorController();
        controller.AddParameter("hit", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle");
        var hit = layer.AddState("Hit", AnimatedFigure.Slide("hit", 2f));
        layer.AddAnyStateTransition(hit).When("hit").Over(0f);
        var figure = new AnimatedFigure(controller);

        figure.Animator.SetTrigger("hit");
        // The first step enters "Hit" at time 0 and thirty more advance it, so x is 30/64 =
        // 0.46875.
        _fx.Step(31, 1f / 64f);
        Assert.Equal(0.46875f, figure.Bone.LocalPosition.X);

        figure.Animator.SetTrigger("hit");
        // The clip runs on to 31/64 = 0.484375 instead of restarting, and the refused trigger
        // stays set.
        _fx.Step(1, 1f / 64f);
        Assert.Equal(0.484375f, figure.Bone.LocalPosition.X);
        Assert.True(figure.Animator.IsTriggerSet("hit"));

        // Changed on the controller while the figure plays: the trigger still waiting now restarts
        // "Hit", and x returns to 0.
        layer.AnyStateTransitions[0].CanTransitionToSelf = true;
        _fx.Step(1, 1f / 64f);
        Assert.Equal(0f, figure.Bone.LocalPosition.X);
    }

    [Theory]
    [InlineData(0.25f, 1, 17)]
    [InlineData(0.25f, 20, 81)]
    [InlineData(1.5f, 1, 97)]
    [InlineData(1.5f, 120, 120)]
    public void ExitTime_BelowOneWaitsForAPassToCrossIt_FromOneOnItHoldsOnceReached(float exitTime, int armedFromFrame, int expectedFrame)
    {
        // A 1 s loop at 1/64 s frames, entered in frame 1: its time reaches t in frame 1 + 64·t.
        var controller = new AnimatorController();
        controller.AddParameter("armed", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        var loop = layer.AddState("Loop", AnimatedFigure.Slide("loop", 1f, loop: true));
        var done = layer.AddState("Done");
        // With exit time 0.25, arming in frame 20 misses the crossing in frame 17 and waits for
        // the next pass, at 1.25 s in frame 1 + 80 = 81. With 1.5, reached in frame 97, arming in
        // frame 120 takes effect at once.
        loop.AddTransition(done).AtExitTime(exitTime).When("armed").Over(0f);
        var figure = new AnimatedFigure(controller);

        int frame = 0;
        // The limit of 200 ends the loop if the transition is not taken, so the test fails instead
        // of hanging.
        while (frame < 200 && !figure.Animator.GetCurrentStateInfo(0).IsName("Done"))
        {
            frame++;
            figure.Animator.SetBool("armed", frame >= armedFromFrame);
            _fx.Step(1, 1f / 64f);
        }
        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void CrossFade_BlendsFromTheOldPoseToTheNewOverItsDuration()
    {
        var controller = new AnimatorController();
        controller.AddParameter("go", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var a = layer.AddState("A", AnimatedFigure.Hold("a", 0f));
        var b = layer.AddState("B", AnimatedFigure.Hold("b", 4f));
        var counter = a.AddBehaviour(new StateCounter());
        a.AddTransition(b).When("go").Over(0.25f);
        var figure = new AnimatedFigure(controller);
        _fx.Step(1, 1f / 64f);

        figure.Animator.SetTrigger("go");
        // This step starts the fade at progress 0: "A" is still the current state, "B" the next,
        // and the pose is all "A".
        _fx.Step(1, 1f / 64f);
        Assert.True(figure.Animator.IsInTransition(0));
        Assert.True(figure.Animator.GetCurrentStateInfo(0).IsName("A"));
        Assert.True(figure.Animator.GetNextStateInfo(0).IsName("B"));
        Assert.Equal(0f, figure.Bone.LocalPosition.X);

        // Eight frames are 0.125 s, half of the 0.25 s fade, so x is halfway between 0 and 4.
        _fx.Step(8, 1f / 64f);
        Assert.Equal(2f, figure.Bone.LocalPosition.X, 4);
        // Completes the 16 frames of the fade; only now is "A" left and "B" the current state.
        _fx.Step(8, 1f / 64f);
        Assert.Equal(4f, figure.Bone.LocalPosition.X, 4);
        Assert.False(figure.Animator.IsInTransition(0));
        Assert.Equal(["Figure:A:enter", "Figure:A:exit"], counter.log);
    }
}
