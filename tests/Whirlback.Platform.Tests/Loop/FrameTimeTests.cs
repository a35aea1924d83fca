/*
 * Checks how the engine turns frame lengths into game time and fixed steps of 0.02 s. Each test
 * steps an EngineFixture by whole frames, 1/60 s long unless told otherwise, and then reads the
 * clock or what a small behaviour recorded in FixedUpdate.
 */
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Loop;

public class FrameTimeTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// Unspent time carries over: one frame of 1/60 s is too short for a step, two make 0.033 s and
    /// give one. A 0.5 s frame counts as 1/3 s and gives 16 steps; three of them make 1 s and give
    /// 50, not 48, because the remainders add up.
    /// </summary>
    [Theory]
    // frame seconds, frames, expected fixed steps, expected game time
    [InlineData(1f / 60f, 1, 0, 1f / 60f)]
    [InlineData(1f / 60f, 2, 1, 2f / 60f)]
    [InlineData(1f / 60f, 6, 5, 0.1f)]
    [InlineData(1f / 60f, 60, 50, 1f)]
    [InlineData(0.02f, 3, 3, 0.06f)]
    [InlineData(0.5f, 1, 16, 1f / 3f)] // capped at 1/3 s
    [InlineData(0.5f, 3, 50, 1f)]
    public void FixedSteps_FollowTheAccumulatedFrameTime(float frameSeconds, int frames, int expectedSteps, float expectedTime)
    {
        using var f = new EngineFixture();
        var counter = new GameObject("Counter").AddComponent<FixedCounter>();
        f.Step(frames, frameSeconds);
        Assert.Equal(expectedSteps, counter.steps);
        Assert.Equal(expectedTime, f.Engine.Time.Time, 4);
        Assert.Equal(frames, f.Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    public void ASceneLoaded_AtAnyFrame_StepsInTheSameRhythm(int framesBefore)
    {
        using var f = new EngineFixture();
        FixedCounter? counter = null;
        f.Engine.RegisterScene("Next", _ => counter = new GameObject("Counter").AddComponent<FixedCounter>());
        // One frame leaves 1/60 s unspent, and 7 and 100 frames leave fractions too, which must
        // not reach the next scene.
        f.Step(framesBefore);

        var stepsPerFrame = new List<int>();
        f.Engine.LoadScene("Next");
        for (int i = 0; i < 12; i++)
        {
            // The scene may not be built until the first Step, so a missing counter counts as zero
            // steps.
            int before = counter?.steps ?? 0;
            f.Step();
            stepsPerFrame.Add(counter!.steps - before);
        }

        // A reload plays like the first load: whatever fraction of a step earlier scenes left over is dropped.
        Assert.Equal([0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1], stepsPerFrame);
    }

    [Fact]
    public void TimeScale_AndHitStop_SlowGameTimeButNotRealTime()
    {
        using var f = new EngineFixture();
        f.Engine.Time.TimeScale = 0.5f;
        f.Step(60);
        Assert.Equal(0.5f, f.Engine.Time.Time, 4);
        Assert.Equal(1f, f.Engine.Time.UnscaledTime, 4);

        f.Engine.Time.TimeScale = 1f;
        // 0.1 s is six frames of real time: game time stays at 0.5 through them and moves again on
        // the seventh.
        f.Engine.Time.Freeze(0.1f);
        f.Step(6);
        Assert.Equal(0.5f, f.Engine.Time.Time, 4);
        Assert.False(f.Engine.Time.IsFrozen);
        f.Step();
        Assert.Equal(0.5f + 1f / 60f, f.Engine.Time.Time, 4);
    }

    [Fact]
    public void DeltaTime_InsideAFixedStep_IsTheFixedStep()
    {
        using var f = new EngineFixture();
        float seen = 0;
        var probe = new GameObject("Probe").AddComponent<DeltaProbe>();
        probe.seen = v => seen = v;
        // Three frames hold 0.05 s and so run two fixed steps; afterwards DeltaTime must be back
        // at the frame's own length.
        f.Step(3);
        Assert.Equal(0.02f, seen);
        Assert.Equal(1f / 60f, f.Engine.Time.DeltaTime, 6);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public Action<float>? seen;
        protected internal override void FixedUpdate() => seen?.Invoke(Engine.Time.DeltaTime);
    }
}
