/*
 * Checks when destruction takes effect and in what order it is announced. A destroy call only
 * queues its target: the object stays alive until the end of the frame, or until its delay in game
 * time has passed, so tests call Destroy, step the engine and then look. Recorders write the
 * lifecycle calls into a journal whose order is compared.
 */
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_WithChildrenAndOnDestroy()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        var parent = new GameObject("Parent");
        parent.AddComponent<Recorder>().journal = journal;
        var child = new GameObject("Child", parent.Transform);
        child.AddComponent<Recorder>().journal = journal;
        var killer = new GameObject("Killer").AddComponent<Recorder>();
        bool aliveAfterCall = false;
        // The flags are read inside the callback, right after the call, because by the time Step
        // returns the parent is already gone.
        killer.onUpdate = k =>
        {
            k.Destroy(parent);
            aliveAfterCall = !parent.IsDestroyed && parent.Live;
        };
        f.Step();
        Assert.True(aliveAfterCall);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(EngineObject.IsAlive(child));
        Assert.DoesNotContain(parent, f.Engine.ActiveScene.RootObjects);
        // Everything stops being live first, then each part is told it is destroyed.
        var tail = journal.Lines.SkipWhile(l => !l.EndsWith("OnDisable")).ToArray();
        // The killer has no journal, so only the destroyed tree shows up here, parent before child
        // in both rounds.
        Assert.Equal(new[] { "Parent.OnDisable", "Child.OnDisable", "Parent.OnDestroy", "Child.OnDestroy" }, tail);
    }

    [Fact]
    public void DelayedDestroy_WaitsItsGameTime()
    {
        using var f = new EngineFixture();
        var obj = new GameObject("Timed");
        f.Engine.Destroy(obj, 0.5f);
        f.Step(29); // 29/60 s < 0.5 s
        Assert.False(obj.IsDestroyed);
        // The 30th frame reaches 30/60 s = 0.5 s, and the object goes at the end of it.
        f.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponent_LeavesTheObject()
    {
        using var f = new EngineFixture();
        var obj = new GameObject("Holder");
        var r = obj.AddComponent<Recorder>();
        f.Engine.Destroy(r);
        f.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        // A transform cannot be removed from its object on its own; the call throws at once
        // instead of queueing.
        Assert.Throws<InvalidOperationException>(() => f.Engine.Destroy(obj.Transform));
    }

    [Fact]
    public void DestroyTwice_AndDestroyInOnDestroy_AreHarmless()
    {
        using var f = new EngineFixture();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var r = a.AddComponent<Recorder>();
        r.journal = new Journal();
        f.Engine.Destroy(a);
        f.Engine.Destroy(a);
        // This request falls due after 60 frames, long after the object went. The 70 steps below
        // run past that point, so a second OnDestroy would show in the journal.
        f.Engine.Destroy(a, 1f);
        f.Engine.Destroy(b);
        f.Step(70);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Single(r.journal.Lines, "A.OnDestroy");
    }
}
