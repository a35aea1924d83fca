/*
 * Checks when the engine starts, resumes and ends routines that a behaviour owns. A test creates
 * an EngineFixture, adds a Host to a new game object, steps to frame 1 and starts one of Host's
 * enumerators, which f.Step then carries forward frame by frame. The enumerators append to
 * host.log, often with the frame number, so the assertions read timing from the entries and their
 * count. The fixture is created before the host, and MakeHost gets no reference to it, so keep
 * that order in new tests.
 */
using System.Collections;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;

namespace Whirlback.Platform.Tests.Loop;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();

        public IEnumerator Timed(float seconds)
        {
            log.Add($"begin@{Engine.Time.FrameCount}");
            yield return new WaitForSeconds(seconds);
            log.Add($"end@{Engine.Time.FrameCount}");
        }

        public IEnumerator Frames()
        {
            log.Add($"f@{Engine.Time.FrameCount}");
            yield return null;
            log.Add($"f@{Engine.Time.FrameCount}");
            yield return null;
            log.Add($"f@{Engine.Time.FrameCount}");
        }

        /// <summary>
        /// Has no end of its own, so a growing log means the routine is still alive. The tests
        /// start it through the string "Named", so a rename must change those strings too.
        /// </summary>
        public IEnumerator Named()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Yields another enumerator, which makes the engine run Frames to its end before the last
        /// line here is reached.
        /// </summary>
        public IEnumerator Outer()
        {
            log.Add("outer");
            yield return Frames();
            log.Add($"outer-after@{Engine.Time.FrameCount}");
        }

        public IEnumerator Fixed()
        {
            yield return WaitForFixedStep.Instance;
            log.Add($"fixed:{Engine.Time.InFixedStep}");
        }

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    private static Host MakeHost() => new GameObject("Host").AddComponent<Host>();

    /// <summary>
    /// Zero seconds still expects frame 2, because a wait does not end in the frame that began it.
    /// </summary>
    [Theory]
    // A wait started in frame 1 (time 1/60) resumes at the first frame whose time is at or after 1/60 + seconds.
    [InlineData(1f, 61)]
    [InlineData(0.05f, 4)]
    [InlineData(0.1f, 7)]
    [InlineData(0.011f, 2)]
    [InlineData(0f, 2)]
    public void TimedWait_ResumesAtTheFirstFrameBoundaryAtOrAfterItsTime(float seconds, int expectedFrame)
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step(); // frame 1
        host.StartRoutine(host.Timed(seconds));
        Assert.Equal(new[] { "begin@1" }, host.log); // the first part ran at once
        // Frame 1 has already run, so this stops one frame short of the expected one. For 0.05
        // seconds two steps reach frame 3, at 3/60, still before the due time of 4/60.
        f.Step(expectedFrame - 2);
        Assert.Equal(new[] { "begin@1" }, host.log);
        f.Step();
        Assert.Equal($"end@{expectedFrame}", host.log[^1]);
    }

    [Fact]
    public void NullWait_ResumesEachNextFrame_AndAParentResumesInTheFrameItsNestedRoutineEnds()
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step();
        host.StartRoutine(host.Outer());
        f.Step(4);
        // Frames logs f@1 during the StartRoutine call itself, then resumes in frames 2 and 3. Its
        // end in frame 3 resumes Outer at once, with no extra frame lost, and the steps after that
        // add nothing.
        Assert.Equal(new[] { "outer", "f@1", "f@2", "f@3", "outer-after@3" }, host.log);
    }

    [Fact]
    public void RoutinesStartedByName_RunAsSeveralCopies_AndStopByName()
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step();
        host.StartRoutine("Named");
        host.StartRoutine("Named");
        // Each start runs up to its first yield immediately, so two copies give two ticks before
        // any step.
        Assert.Equal(2, host.log.Count);
        f.Step();
        Assert.Equal(4, host.log.Count);
        // Stopping by name must end both copies: one survivor would add three ticks over the next
        // three steps.
        host.StopRoutine("Named");
        f.Step(3);
        Assert.Equal(4, host.log.Count);
        Assert.Throws<ArgumentException>(() => host.StartRoutine("Missing"));
    }

    /// <summary>
    /// The cases end the same endless routine in five ways and expect the same final state: the log
    /// stops growing, the handle reads finished and the engine counts no routines.
    /// </summary>
    [Theory]
    [InlineData("destroy behaviour")]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("unload scene")]
    [InlineData("stop handle")]
    public void Routine_EndsWithItsBehaviourObjectAndScene(string how)
    {
        using var f = new EngineFixture();
        f.Engine.RegisterScene("Other", _ => { });
        var host = MakeHost();
        f.Step();
        var routine = host.StartRoutine("Named");
        switch (how)
        {
            case "destroy behaviour": host.Destroy(host); break;
            case "destroy object": host.Destroy(host.GameObject); break;
            case "deactivate object": host.GameObject.SetActive(false); break;
            case "unload scene": f.Engine.LoadScene("Other"); break;
            case "stop handle": host.StopRoutine(routine); break;
        }
        f.Step(); // a destruction takes effect at the end of this frame
        int ticks = host.log.Count;
        f.Step(3);
        Assert.Equal(ticks, host.log.Count);
        // The start gives one tick. A second is allowed because a behaviour awaiting destruction
        // may still run in the frame just stepped.
        Assert.InRange(ticks, 1, 2);
        Assert.True(routine.IsFinished);
        Assert.Equal(0, f.Engine.RoutineCount);
    }

    [Fact]
    public void DisablingTheBehaviour_DoesNotStopItsRoutines()
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step();
        host.StartRoutine("Named");
        host.Enabled = false;
        f.Step(2);
        // One tick comes from the start and two from the steps, so a disabled behaviour's routine
        // keeps its full pace.
        Assert.Equal(3, host.log.Count);
    }

    [Fact]
    public void StaleHandle_CannotStopAnotherRoutine()
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step();
        var finished = host.StartRoutine(host.Frames());
        f.Step(3);
        Assert.True(finished.IsFinished);
        var running = host.StartRoutine("Named");
        // Frames ended in frame 3, so this handle is out of date. Passing it must do nothing, and
        // the newer routine on the same host keeps running.
        host.StopRoutine(finished);
        f.Step();
        Assert.True(running.IsRunning);
    }

    [Fact]
    public void FixedStepWait_ResumesInsideTheNextFixedStep()
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step();
        host.StartRoutine(host.Fixed());
        f.Step(2);
        // The log must hold exactly one entry, and its True shows that the code after the yield
        // ran within a fixed step.
        Assert.Equal(new[] { "fixed:True" }, host.log);
    }

    [Fact]
    public void FailingRoutine_IsReportedWithItsName_AndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        var host = MakeHost();
        f.Step();
        var routine = host.StartRoutine(host.Failing());
        // The throw comes on the first resume, not in StartRoutine. Neither step may let it
        // escape, or the test would stop here.
        f.Step(2);
        Assert.True(routine.IsFinished);
        Assert.Contains("Failing", f.LogText.ToString());
        Assert.Contains("routine broke", f.LogText.ToString());
    }
}
