/*
 * Pins down the order in which the engine calls behaviours and systems, within a frame and across
 * scene loads, activation, failures and destruction. Recorder components write each call as
 * "Name.Call" into a Journal, the fixture steps the engine, and the assertions read the journal by
 * position. Tests that look at a steady frame step first and clear the journal, so that Awake,
 * OnEnable and Start lines do not get in the way.
 */
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Adds a Recorder whose Awake is logged whenever it comes. Outside a scene build, Awake runs
    /// inside AddComponent, before the field can be set, so it takes the journal from Ambient.
    /// During a scene build Awake comes later, when Ambient is null again, and then the field
    /// assigned here serves.
    /// </summary>
    private static Recorder Add(string name, Journal journal, Transform? parent = null)
    {
        Journal.Ambient = journal;
        var r = new GameObject(name, parent).AddComponent<Recorder>();
        Journal.Ambient = null;
        r.journal = journal;
        return r;
    }

    [Fact]
    public void SceneLoad_AwakesEveryObject_BeforeAnyStart_AndStartsBeforeFirstUpdate()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Engine.RegisterScene("Main", _ =>
        {
            Add("A", journal);
            var b = Add("B", journal);
            Add("C", journal, b.Transform);
            // Nothing awakes while the scene is being built.
            Assert.Empty(journal.Lines);
        });
        f.Engine.LoadScene("Main");
        Assert.Empty(journal.Lines); // the load waits for the next frame
        f.Step();

        var lines = journal.Lines;
        int lastAwake = lines.FindLastIndex(l => l.EndsWith(".Awake"));
        int firstStart = lines.FindIndex(l => l.EndsWith(".Start"));
        // Awake and OnEnable come in pairs per object, in creation order, rather than all Awakes
        // first.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, lines.Take(6));
        Assert.True(lastAwake < firstStart);
        Assert.Equal(new[] { "A.Start", "B.Start", "C.Start" }, lines.Where(l => l.EndsWith(".Start")));
        foreach (var name in new[] { "A", "B", "C" })
            Assert.True(lines.IndexOf($"{name}.Start") < lines.IndexOf($"{name}.Update"));
    }

    [Fact]
    public void ObjectMadeDuringUpdate_IsAwakeAtOnce_AndStartedBeforeItsOwnFirstUpdate()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        var maker = Add("Maker", journal);
        bool made = false;
        maker.onUpdate = _ =>
        {
            // The callback runs in each Update, so without this guard the second step would make
            // another Child.
            if (made) return;
            made = true;
            Add("Child", journal);
            journal.Add("made");
        };
        f.Step();
        var lines = journal.Lines;
        // "made" directly after Child.OnEnable shows that both calls ran inside Add, before it
        // returned to the callback.
        Assert.Equal(lines.IndexOf("Child.OnEnable") + 1, lines.IndexOf("made"));
        Assert.True(lines.IndexOf("Child.Awake") < lines.IndexOf("made"));
        Assert.DoesNotContain("Child.Update", lines); // not in the frame it was made
        f.Step();
        Assert.True(lines.IndexOf("Child.Start") < lines.IndexOf("Child.Update"));
    }

    [Fact]
    public void Frame_CallsPhasesInOrder_AndBehavioursInTheOrderTheyBecameLive()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        Add("First", journal);
        Add("Second", journal);
        f.Step(2); // the second frame holds one fixed step
        journal.Clear();
        f.Step();
        Assert.Equal(new[]
        {
            "First.FixedUpdate", "Second.FixedUpdate",
            "First.Update", "Second.Update",
            "First.LateUpdate", "Second.LateUpdate",
        }, journal.Lines);
    }

    [Fact]
    public void DisablingAndDeactivating_StopTheCalls_AndReenablingResumesThemWithoutASecondStart()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        var parent = Add("Parent", journal);
        var child = Add("Child", journal, parent.Transform);
        f.Step();

        child.Enabled = false;
        parent.GameObject.SetActive(false);
        // Drops the OnDisable lines logged by the two calls above, so the next step has to leave
        // the journal empty.
        journal.Clear();
        f.Step();
        Assert.Empty(journal.Lines);
        Assert.False(child.IsActiveAndEnabled);

        // The child is still disabled when its parent comes back, so its OnEnable waits for its
        // own flag. Swapping these two lines would change what the test covers.
        parent.GameObject.SetActive(true);
        child.Enabled = true;
        f.Step();
        // The exact list also proves that no Start is repeated. FixedUpdate is left out because
        // the number of fixed steps in a frame depends on accumulated time.
        Assert.Equal(new[] { "Parent.OnEnable", "Child.OnEnable", "Parent.Update", "Child.Update", "Parent.LateUpdate", "Child.LateUpdate" },
            journal.Lines.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void InactiveObject_AwakesOnlyWhenFirstActivated()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        var obj = new GameObject("Late");
        obj.SetActive(false);
        // The object is already inactive, so AddComponent triggers no Awake and the journal can be
        // set directly, without Ambient.
        obj.AddComponent<Recorder>().journal = journal;
        Assert.Empty(journal.Lines);
        f.Step();
        Assert.Empty(journal.Lines);
        obj.SetActive(true);
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, journal.Lines);
    }

    [Fact]
    public void ExceptionInUpdate_IsReported_AndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        var bad = Add("Bad", journal);
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Add("Good", journal);
        f.Step();
        Assert.Contains("Good.Update", journal.Lines);
        Assert.Contains("boom", f.LogText.ToString());
        Assert.Equal(1, f.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Step_CannotBeReentered()
    {
        using var f = new EngineFixture();
        var r = Add("R", new Journal());
        Exception? caught = null;
        r.onUpdate = _ =>
        {
            // Caught inside the callback, because the engine logs exceptions that leave Update
            // instead of passing them to the caller of Step.
            try { f.Engine.Step(EngineFixture.Frame); }
            catch (InvalidOperationException e) { caught = e; }
        };
        f.Step();
        Assert.NotNull(caught);
    }

    /// <summary>
    /// Implements Draw alone, which the interface allows, and so marks in the shared journal where
    /// drawing falls among the behaviour calls.
    /// </summary>
    private sealed class DrawLog(Journal journal) : IEngineSystem
    {
        public void Draw() => journal.Add("Draw");
    }

    [Fact]
    public void SplitFrame_UpdatesThenDraws_AndEachHalfComesOnlyInTurn()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Engine.AddSystem(new DrawLog(journal));
        var doomed = Add("Doomed", journal);
        f.Step();
        journal.Clear();

        f.Engine.StepUpdate(EngineFixture.Frame);
        // Requested between the two halves: LateUpdate remaining the last line shows that the
        // request by itself triggers no OnDisable or OnDestroy.
        f.Engine.Destroy(doomed.GameObject);
        Assert.Equal("Doomed.LateUpdate", journal.Lines[^1]);
        // Index of the first line that StepDraw will add. Finding "Draw" there proves that drawing
        // comes ahead of any call made by the destruction.
        int updated = journal.Lines.Count;
        Assert.Throws<InvalidOperationException>(() => f.Engine.StepUpdate(EngineFixture.Frame));
        Assert.False(doomed.IsDestroyed); // destructions wait for the end of the frame, after its drawing

        f.Engine.StepDraw();
        Assert.Equal("Draw", journal.Lines[updated]);
        Assert.True(doomed.IsDestroyed);
        // The first StepDraw ended the frame, so another needs a StepUpdate before it.
        Assert.Throws<InvalidOperationException>(() => f.Engine.StepDraw());
    }
}

public class FailingSystemTests
{
    private sealed class Broken : IEngineSystem
    {
        public void Animate(float deltaTime) => throw new InvalidOperationException("system broke");
    }

    [Fact]
    public void FailingSystem_IsReported_AndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        f.Engine.AddSystem(new Broken());
        var journal = new Journal();
        var r = new GameObject("R").AddComponent<Recorder>();
        r.journal = journal;
        // The journal is set after AddComponent, so Awake goes unlogged here; the check needs
        // LateUpdate alone.
        f.Step(2);
        Assert.Contains("R.LateUpdate", journal.Lines); // LateUpdate comes after the failing animate phase
        Assert.Contains("system broke", f.LogText.ToString());
    }
}
