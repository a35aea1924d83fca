/*
 * Plays scripted pointer events into a small scene with one joystick and checks where the knob
 * goes, when the images show and what a release resets. Stick holds the engine and is also its
 * pointer source: Do queues an action and steps one frame, in which Feed hands the queue to the
 * input. A test can therefore read the joystick's state right after Do returns.
 */
using System.Numerics;
using Whirlback.Game.Airplane;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Airplane;

public class VirtualJoystickTests
{
    private sealed class Stick : IDisposable, IPointerSource
    {
        private readonly Queue<Action<PointerInput>> _pending = new();

        public Stick()
        {
            Engine = new Engine(seed: 1);
            Engine.PointerSource = this;
            Engine.RegisterScene("Main", _ =>
            {
                new GameObject("Input").AddComponent<InputController>();
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                var root = new GameObject("VirtualJoystick", canvas.Transform);
                // The root is inactive while its images and the joystick component are added, so
                // the joystick first becomes active with both images already beneath it.
                root.SetActive(false);
                Background = new GameObject("Background", root.Transform).AddComponent<Image>();
                Knob = new GameObject("Joystick", root.Transform).AddComponent<Image>();
                Joystick = root.AddComponent<VirtualJoystick>();
                root.SetActive(true);
            });
            Engine.LoadScene("Main");
            Step();
        }

        public Engine Engine { get; }

        public VirtualJoystick Joystick { get; private set; } = null!;

        public Image Background { get; private set; } = null!;

        public Image Knob { get; private set; } = null!;

        public bool Shown => Background.GameObject.ActiveSelf && Knob.GameObject.ActiveSelf;

        public void Step() => Engine.Step(1f / 60f);

        public void Do(Action<PointerInput> act)
        {
            _pending.Enqueue(act);
            Step();
        }

        /// <summary>
        /// Drains the whole queue, so actions queued together land in one frame; on an empty queue
        /// the frame gets no new pointer events.
        /// </summary>
        public void Feed(int frame, PointerInput input)
        {
            while (_pending.Count > 0) _pending.Dequeue()(input);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// The knob's offset is five times the drag, cut to a length of 200. A drag of (-30, 40) gives
    /// (-150, 200), 250 long, which is scaled by 200/250 to (-120, 160); a drag of 300 gives 1500
    /// and ends at 200.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 50f, 0f)]
    [InlineData(0f, -20f, 0f, -100f)]
    [InlineData(40f, 0f, 200f, 0f)]     // exactly the radius: scaled to itself
    [InlineData(300f, 0f, 200f, 0f)]
    [InlineData(-30f, 40f, -120f, 160f)] // 250 long, back onto the circle in the finger's direction
    public void Knob_FollowsTheDragFiveTimesOver_UpToTheRadius(float dx, float dy, float kx, float ky)
    {
        using var s = new Stick();
        s.Do(p => p.PointerDown(new Vector2(200f, 300f)));
        Assert.True(s.Shown);
        Assert.Equal(new Vector3(200f, 300f, 0f), s.Joystick.Transform.Position);
        s.Do(p => p.PointerMove(new Vector2(200f + dx, 300f + dy)));
        var knob = s.Knob.Transform.LocalPosition;
        Assert.Equal(kx, knob.X, 1e-3f);
        Assert.Equal(ky, knob.Y, 1e-3f);
        Assert.True(knob.Length() <= s.Joystick.radius + 1e-3f);
    }

    [Fact]
    public void Starts_Hidden_AndLiftingTheFinger_HidesBoth_AndReCentresTheKnob()
    {
        using var s = new Stick();
        Assert.False(s.Background.GameObject.ActiveSelf);
        Assert.False(s.Knob.GameObject.ActiveSelf);
        s.Do(p => p.PointerDown(new Vector2(100f, 100f)));
        s.Do(p => p.PointerMove(new Vector2(120f, 100f)));
        Assert.Equal(100f, s.Knob.Transform.LocalPosition.X, 1e-3f);
        s.Do(p => p.PointerUp(new Vector2(120f, 100f)));
        Assert.False(s.Joystick.isPointerDown);
        Assert.False(s.Background.GameObject.ActiveSelf);
        Assert.False(s.Knob.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, s.Knob.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, s.Joystick.startPosition);
    }

    [Fact]
    public void AQuickTap_PressedAndReleasedInOneFrame_DoesNotLeaveTheJoystickShowing()
    {
        using var s = new Stick();
        // Press and release go in as one action, so both reach the input within the same frame;
        // two Do calls would spread them over two.
        s.Do(p =>
        {
            p.PointerDown(new Vector2(100f, 100f));
            p.PointerUp(new Vector2(100f, 100f));
        });
        // The hub raised only the press; the joystick sees that nothing is held any more.
        s.Step();
        Assert.False(s.Shown);
        Assert.False(s.Joystick.isPointerDown);
    }
}
