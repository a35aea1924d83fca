/*
 * Checks what a pause stops, what it lets through and what sets it off. World gathers things that
 * move on game time and exposes them as one comparable State, so a paused run can be held against
 * an uninterrupted one. The focus tests use a bare EngineFixture and change focus and input
 * between steps, since the engine acts on them in its next Step. Counting behaviours show which
 * callbacks ran.
 */
using System.Collections;
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Tests.Physics;
using Whirlback.Platform.Tweening;

namespace Whirlback.Platform.Tests.Loop;

public class PauseTests
{
    /// <summary>
    /// Counts frame updates, fixed steps and routine wake-ups separately, so a pause that misses
    /// one of the three shows.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int updates;
        public int fixedUpdates;
        public int routineTicks;

        protected internal override void Start() => StartRoutine(Count());

        protected internal override void Update() => updates++;

        protected internal override void FixedUpdate() => fixedUpdates++;

        private IEnumerator Count()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                routineTicks++;
            }
        }
    }

    /// <summary>
    /// The attribute exempts this behaviour from the pause, as a menu must keep running to offer a
    /// way out of it.
    /// </summary>
    [RunsWhilePaused]
    private sealed class MenuLike : Behaviour
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    // A falling box, a tween, a timed routine and a hit-stop: everything that moves on game time.
    private sealed class World : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly Rigidbody Box;
        public readonly GameObject Tweened;
        public readonly Ticker Ticker;
        public readonly MenuLike Menu;

        public World()
        {
            Box = Scene.Body<BoxCollider>("Box", new Vector3(0f, 50f, 0f));
            Tweened = new GameObject("Tweened");
            // Linear easing over 2 s keeps the tween in motion for the whole test, which plays
            // about 1.5 s of frames.
            Tweened.Transform.TweenPosition(new Vector3(0f, 0f, 10f), 2f).SetEase(Ease.Linear);
            Ticker = new GameObject("Ticker").AddComponent<Ticker>();
            Menu = new GameObject("Menu").AddComponent<MenuLike>();
        }

        public Engine Engine => Scene.Engine;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.Step(1f / 60f);
        }

        /// <summary>
        /// Tuples compare their values exactly, without tolerance, so even a tiny drift between two
        /// runs fails the test.
        /// </summary>
        public (Vector3 Box, Vector3 Velocity, Vector3 Tweened, int Fixed, int Ticks, double Time) State =>
            (Box.Position, Box.Velocity, Tweened.Transform.Position, Ticker.fixedUpdates, Ticker.routineTicks, Engine.Time.TimeAsDouble);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Pause_StopsGameTimePhysicsRoutinesAndTweens_AndResumeContinuesExactly()
    {
        using var paused = new World();
        paused.Frames(30);
        // The hit-stop lasts three frames and only one of them runs before the pause, so the rest
        // must still be waiting after it.
        paused.Engine.Time.Freeze(0.05f);
        paused.Frames(1);
        paused.Engine.Pause();
        var before = paused.State;
        int updatesBefore = paused.Ticker.updates, menuBefore = paused.Menu.updates;

        paused.Frames(90);
        Assert.True(paused.Engine.IsPaused);
        Assert.Equal(before, paused.State);
        Assert.Equal(updatesBefore, paused.Ticker.updates);
        Assert.Equal(menuBefore + 90, paused.Menu.updates);
        Assert.True(paused.Engine.Time.IsFrozen, "a hit-stop waits out the pause");

        paused.Engine.Resume();
        // 30 + 1 + 60 frames make 91 outside the pause, the same number the uninterrupted world
        // runs as 30 + 61.
        paused.Frames(60);

        // The same world run straight through, frame for frame of game time.
        using var straight = new World();
        straight.Frames(30);
        straight.Engine.Time.Freeze(0.05f);
        straight.Frames(61);
        Assert.Equal(straight.State, paused.State);
        // Two worlds in which nothing moved would also be equal, so this makes sure that box,
        // tween and routine did advance.
        Assert.True(paused.State.Box.Y < 50f && paused.State.Tweened.Z > 0f && paused.State.Ticks > 0);
    }

    [Fact]
    public void FocusLoss_PausesFromThatFrame_SoTheReleaseItCausesReachesNoGameCode()
    {
        using var f = new EngineFixture();
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        var releases = 0;
        var watcher = new GameObject("Watcher").AddComponent<ReleaseWatcher>();
        watcher.onRelease = () => releases++;
        f.Engine.Input.PointerDown(new Vector2(10f, 10f));
        f.Engine.Keys.SetKey(Key.Left, true);
        // These frames run with the focus, which the engine must have seen before its loss can
        // pause anything.
        f.Step(3);

        // Focus loss and the release arrive before the same Step. The pause has to take hold
        // before that frame's updates, or the watcher would count a release the player never
        // intended.
        f.Engine.HasFocus = false;
        f.Engine.Input.PointerUp(new Vector2(10f, 10f));
        int updates = ticker.updates, fixedUpdates = ticker.fixedUpdates;
        double time = f.Engine.Time.TimeAsDouble;
        f.Step(5);
        Assert.True(f.Engine.IsPaused);
        Assert.Equal(updates, ticker.updates);
        Assert.Equal(fixedUpdates, ticker.fixedUpdates);
        Assert.Equal(time, f.Engine.Time.TimeAsDouble);
        Assert.Equal(0, releases);
        // The held key is let go as well, though no key-up was sent.
        Assert.False(f.Engine.Keys.IsDown(Key.Left));

        // Focus coming back does not resume by itself: the user resumes from the menu.
        f.Engine.HasFocus = true;
        f.Step(3);
        Assert.True(f.Engine.IsPaused);
        f.Engine.Resume();
        f.Step();
        Assert.False(f.Engine.IsPaused);
        // Exactly one update is added by the one step after Resume, so the paused frames are not
        // made up for.
        Assert.Equal(updates + 1, ticker.updates);
    }

    [Fact]
    public void AWindowThatNeverHadTheFocus_DoesNotPause()
    {
        using var f = new EngineFixture();
        // Focus is dropped before the first step, so no frame has ever run with it and there is no
        // loss to react to.
        f.Engine.HasFocus = false;
        f.Step(3);
        Assert.False(f.Engine.IsPaused);
    }

    private sealed class ReleaseWatcher : Behaviour
    {
        public Action? onRelease;

        protected internal override void Update()
        {
            if (Engine.Input.GetMouseButtonUp(0)) onRelease?.Invoke();
        }
    }
}
