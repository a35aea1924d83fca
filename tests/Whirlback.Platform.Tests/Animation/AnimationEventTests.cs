/*
 * Checks when animation events fire, what they pass on and how failures are reported.
 * FigureWithEvent builds a figure whose single state plays a one-second clip with an event calling
 * Release; the fixture then steps frames, and the EventReceiver on the figure's root notes the
 * frame of each call. The frame numbers depend on the state being entered in the first step
 * without advancing.
 */
using Whirlback.Platform.Animation;

namespace Whirlback.Platform.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so summed frame times land precisely on event times such as 0.25.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The receiver sits on the root beside the animator and is added before the first step, so an
    /// event at time 0 already reaches it in frame 1.
    /// </summary>
    private AnimatedFigure FigureWithEvent(float eventTime, bool loop, float cycleOffset = 0f)
    {
        var clip = AnimatedFigure.Slide("swing", 1f, loop);
        clip.AddEvent(eventTime, nameof(EventReceiver.Release));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Swing", clip).CycleOffset = cycleOffset;
        var figure = new AnimatedFigure(controller);
        figure.Root.AddComponent<EventReceiver>();
        return figure;
    }

    // The state is entered in frame 1 and reaches clip time t in frame 1 + 64·t (1/64 s frames, 1 s clip).
    [Theory]
    [InlineData(0.25f, true, 0f, new[] { 17, 81, 145 })]
    [InlineData(0f, true, 0f, new[] { 1, 65, 129 })]
    [InlineData(1f, true, 0f, new[] { 65, 129 })]
    [InlineData(0.25f, false, 0f, new[] { 17 })]
    [InlineData(1f, false, 0f, new[] { 65 })]
    [InlineData(0.25f, true, 0.5f, new[] { 49, 113 })]
    public void Event_FiresInTheFrameThatCrossesItsTime_OncePerLoop(float eventTime, bool loop, float cycleOffset, int[] frames)
    {
        var figure = FigureWithEvent(eventTime, loop, cycleOffset);
        _fx.Step(150, Frame);
        Assert.Equal(frames, figure.Root.GetComponent<EventReceiver>()!.frames);
    }

    [Fact]
    public void Event_CrossedSeveralTimesInOneLongFrame_FiresForEachPass()
    {
        var figure = FigureWithEvent(0.25f, loop: true);
        figure.Animator.Speed = 8f;
        // At speed 8 a frame of 1/3 s covers 2.67 s of clip. The first frame only enters the
        // state.
        _fx.Step(2, 1f / 3f);
        // The second frame covers clip times (0, 2.67]: passes 0, 1 and 2 each cross a quarter.
        Assert.Equal([2, 2, 2], figure.Root.GetComponent<EventReceiver>()!.frames);
    }

    [Fact]
    public void Event_PassesItsArgument_ToAMethodThatTakesOne()
    {
        var clip = AnimatedFigure.Slide("push", 1f);
        clip.AddEvent(new AnimationEvent(0.5f, nameof(EventReceiver.Strength)) { FloatParameter = 2.5f });
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Push", clip);
        var figure = new AnimatedFigure(controller);
        var receiver = figure.Root.AddComponent<EventReceiver>();
        _fx.Step(40, Frame);
        Assert.Equal([2.5f], receiver.values);
    }

    [Fact]
    public void Event_WithoutAReceiver_IsReportedOnce_AndAnimatorsWithEventsOffStayQuiet()
    {
        var figure = FigureWithEvent(0.25f, loop: true);
        _fx.Engine.DestroyImmediate(figure.Root.GetComponent<EventReceiver>());
        // In 200 frames the event is crossed in frames 17, 81 and 145, yet only one warning may
        // appear.
        _fx.Step(200, Frame);
        Assert.Equal(1, _fx.Engine.Log.WarningCount);
        Assert.Contains("Release", _fx.LogText.ToString());

        var quiet = FigureWithEvent(0.25f, loop: true);
        _fx.Engine.DestroyImmediate(quiet.Root.GetComponent<EventReceiver>());
        quiet.Root.Name = "Quiet";
        quiet.Animator.FireEvents = false;
        _fx.Step(200, Frame);
        // The first figure is still looping without a receiver, so the unchanged count covers both
        // figures.
        Assert.Equal(1, _fx.Engine.Log.WarningCount);
    }

    [Fact]
    public void Event_ThatThrows_IsReported_AndTheFrameGoesOn()
    {
        var clip = AnimatedFigure.Slide("swing", 1f);
        clip.AddEvent(0.1f, nameof(Faulty.Break));
        // Both events share one time and the throwing one is added first, so Release is heard only
        // if the exception doesn't stop the events after it.
        clip.AddEvent(0.1f, nameof(EventReceiver.Release));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Swing", clip);
        var figure = new AnimatedFigure(controller);
        figure.Root.AddComponent<Faulty>();
        var receiver = figure.Root.AddComponent<EventReceiver>();
        _fx.Step(20, Frame);
        Assert.Equal(1, _fx.Engine.Log.ErrorCount);
        Assert.Single(receiver.frames);
    }

    public sealed class Faulty : Platform.Core.Behaviour
    {
        public void Break() => throw new InvalidOperationException("broken on purpose");
    }
}
