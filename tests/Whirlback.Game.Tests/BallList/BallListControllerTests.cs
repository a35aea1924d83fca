/*
 * Tests a tail of balls behind a moving head, where each ball sits 0.8 behind its neighbour and
 * takes the height that neighbour had five frames earlier. The Tail fixture builds a small scene
 * whose head follows a function of the frame count, so a test can work out a ball's expected place
 * from the frame number alone. Tests add balls through AddBall or through taps fed in as pointer
 * input, step the engine and compare. The last test leaves the tail aside and drops a single Ball
 * on a floor.
 */
using System.Numerics;
using Whirlback.Game.BallList;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Tests.BallList;

public class BallListControllerTests
{
    /// <summary>Moves the head by a script of the frame count, before the tail records it.</summary>
    private sealed class Bob : Behaviour
    {
        public Func<int, Vector3> path = _ => Vector3.Zero;

        protected override void Update() => Transform.Position = path(Engine.Time.FrameCount);
    }

    /// <summary>
    /// Owns the engine and is also its pointer source, so taps reach the scene through the input
    /// path and not by a direct call.
    /// </summary>
    private sealed class Tail : IDisposable, IPointerSource
    {
        private readonly Queue<Action<PointerInput>> _pending = new();

        public Tail(Func<int, Vector3> path)
        {
            Engine = new Engine(seed: 1);
            Engine.PointerSource = this;
            var template = GameObject.CreateTemplate("TailBall");
            Engine.RegisterScene("Main", _ =>
            {
                new GameObject("Input").AddComponent<InputController>();
                var head = new GameObject("Head");
                head.AddComponent<Bob>().path = path;
                var obj = new GameObject("Balls");
                // The object stays inactive until head and fakeBallPrefab are set, so the
                // controller does not start up with them missing.
                obj.SetActive(false);
                List = obj.AddComponent<BallListController>();
                List.head = head.Transform;
                List.fakeBallPrefab = template;
                obj.SetActive(true);
            });
            Engine.LoadScene("Main");
            // This first step counts: a test that then steps 30 frames has run 31.
            Step();
        }

        public Engine Engine { get; }

        public BallListController List { get; private set; } = null!;

        public int Frame => Engine.Time.FrameCount;

        // One physics step per frame.
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step(0.02f);
        }

        /// <summary>
        /// Press and release are queued apart because Feed hands over one action per call. A tap
        /// therefore takes two frames.
        /// </summary>
        public void Tap()
        {
            _pending.Enqueue(p => p.PointerDown(new Vector2(10f, 10f)));
            _pending.Enqueue(p => p.PointerUp(new Vector2(10f, 10f)));
            Step();
            Step();
        }

        public void Feed(int frame, PointerInput input)
        {
            if (_pending.Count > 0) _pending.Dequeue()(input);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Rises by 0.1 every frame, so a height tells which frame it was recorded in: 4.0 is frame 30
    /// and 3.5 is frame 25.
    /// </summary>
    private static float Height(int frame) => 1f + (0.1f * frame);

    [Fact]
    public void FirstTap_MakesABallOneUnitBehindTheHead_WhichThenTrailsItByPointEight()
    {
        using var t = new Tail(f => new Vector3(0f, Height(f), 0.5f * f));
        t.Step(20);
        Assert.Empty(t.List.ballList);
        t.Step();
        t.List.AddBall();
        var ball = t.List.ballList[0];
        Assert.Equal(t.List.head!.Position + new Vector3(0f, 0f, -1f), ball.Position);
        t.Step();
        Assert.Equal(t.List.head.Position.Z - 0.5f - 0.8f, ball.Position.Z, 1e-4f); // the head moved on 0.5 in its Update, after the step
        Assert.Single(t.List.ballList);
    }

    [Fact]
    public void TailBallI_TakesTheHeightItsNeighbourHadFiveFramesEarlier_SoTheHeadsBounceRunsDownTheTail()
    {
        using var t = new Tail(f => new Vector3(0f, Height(f), 0f));
        t.Step(30);
        for (int i = 0; i < 3; i++)
        {
            t.Tap();
            // With the two frames of the tap, the balls are added eight frames apart, more than
            // the five-frame lag, so each neighbour has real heights recorded before the next ball
            // reads them.
            t.Step(6);
        }
        // The third ball lags the head by 15 frames; 40 more steps carry every starting value out
        // of the tail.
        t.Step(40);
        for (int i = 0; i < 3; i++)
        {
            // Placed in this frame's physics step, before the head moved again: 5 × (i + 1) frames late.
            Assert.Equal(Height(t.Frame - (5 * (i + 1))), t.List.ballList[i].Position.Y, 1e-3f);
            Assert.Equal(-0.8f * (i + 1), t.List.ballList[i].Position.Z, 1e-4f);
        }
    }

    [Fact]
    public void ABallAddedWithinFiveFrames_ReadsTheZerosItsNeighbourStartedWith()
    {
        using var t = new Tail(f => new Vector3(0f, Height(f), 0f));
        t.Step(30);
        // Both balls are added in the same frame. The first reads the head's long history at once,
        // while the second reads the first ball's, which is still zero for the frames before it
        // existed.
        t.List.AddBall();
        t.List.AddBall();
        t.Step();
        Assert.Equal(0f, t.List.ballList[1].Position.Y);
        t.Step(3);
        Assert.Equal(0f, t.List.ballList[1].Position.Y);
        Assert.True(t.List.ballList[0].Position.Y > 3f);
        t.Step(3);
        Assert.True(t.List.ballList[1].Position.Y > 3f);
    }

    [Fact]
    public void TheTailKeepsItsOwnX_WhenTheHeadMovesSideways()
    {
        // The head jumps from x 0 to 42 at frame 40, after the ball was added, so a ball that
        // copied the head's x would be far from 0.
        using var t = new Tail(f => new Vector3(f < 40 ? 0f : 2f + f, 1f, 0f));
        t.Step(30);
        t.List.AddBall();
        t.Step(30);
        Assert.True(t.List.head!.Position.X > 30f);
        Assert.Equal(0f, t.List.ballList[0].Position.X);
    }

    [Fact]
    public void InTheFirstFrames_TheRingSlotOfFiveFramesAgoWrapsRoundInsteadOfGoingNegative()
    {
        // The ring has ten slots, and negative frames must wrap: -5 gives 5 and -1 gives 9, where
        // a plain % in C# would give -5 and -1. Frame 14 gives 4.
        Assert.Equal([5, 6, 7, 8, 9, 0, 4], new[] { -5, -4, -3, -2, -1, 0, 14 }.Select(BallListController.Slot));
        using var t = new Tail(f => new Vector3(0f, Height(f), 0f));
        t.List.AddBall();
        t.Step(3);
        // Only a few frames have run, so the slot of five frames ago has not been written yet and
        // still holds zero.
        Assert.Equal(0f, t.List.ballList[0].Position.Y);
    }

    [Fact]
    public void SeveralPhysicsStepsInOneFrame_ReadTheSameSlot_AndPlaceTheBallsAlike()
    {
        using var t = new Tail(f => new Vector3(0f, Height(f), 0f));
        t.Step(20);
        t.List.AddBall();
        t.Step(10);
        // Three steps in a long frame all read the slot of frame − 5.
        t.Engine.Step(0.06f);
        Assert.Equal(Height(t.Frame - 5), t.List.ballList[0].Position.Y, 1e-3f);
    }

    [Fact]
    public void ADroppedTail_IsGone_AndTheNextBallStartsAFreshOneBehindTheHead()
    {
        using var t = new Tail(f => new Vector3(0f, Height(f), 0.5f * f));
        t.Step(20);
        var old = new List<Transform>();
        for (int i = 0; i < 4; i++) old.Add(t.List.AddBall()!);
        t.Step(10);
        int reported = -1;
        t.List.onTailDropped.Add(n => reported = n);
        Assert.Equal(4, t.List.DropTail());
        Assert.Equal(4, reported);
        Assert.Empty(t.List.ballList);
        t.Step();
        Assert.All(old, b => Assert.True(b.IsDestroyed));
        // Dropping a tail that is already empty is allowed and reports zero balls.
        Assert.Equal(0, t.List.DropTail());

        var ball = t.List.AddBall()!;
        Assert.Equal(t.List.head!.Position + new Vector3(0f, 0f, -1f), ball.Position);
        t.Step(10);
        // The new ball lags the head by five frames like any first ball, so nothing of the dropped
        // tail's history shows in it.
        Assert.Equal(Height(t.Frame - 5), ball.Position.Y, 1e-3f);
    }

    [Fact]
    public void Ball_BouncesBackToTheSameHeight_WhateverSpeedItLandedWith()
    {
        using var engine = new Engine(seed: 1);
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var ballObject = new GameObject("Ball");
        ballObject.SetActive(false);
        ballObject.Transform.Position = new Vector3(0f, 6f, 0f);
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        ballObject.AddComponent<Rigidbody>().Mass = 1f;
        ballObject.AddComponent<Ball>();
        ballObject.SetActive(true);

        var peaks = new List<float>();
        float last = 6f;
        bool rising = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            engine.Step(1f / 60f);
            float y = ballObject.Transform.Position.Y;
            // A peak is the last height before the ball turns down after rising. The opening fall
            // from 6 is not counted, because rising starts out false.
            if (rising && y < last) peaks.Add(last);
            rising = y > last;
            last = y;
        }
        // Dropped from 6, it bounces up with 5 units a second after every contact: about 1.27 above the contact, every time.
        Assert.True(peaks.Count >= 4, $"{peaks.Count} bounces");
        foreach (float peak in peaks) Assert.Equal(peaks[0], peak, 0.05f);
        // The floor's top is at y 0 and the radius is 0.5, so the centre peaks near 0.5 + 1.27 =
        // 1.77.
        Assert.InRange(peaks[0], 1.5f, 2.0f);
    }
}
