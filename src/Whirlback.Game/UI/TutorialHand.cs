using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// The lesson's hand, shown while the game waits for the player: under the thrower it presses, drags toward the
/// side of the marked thing and lets go (or, to steer into a thing, holds on), while a row of dots runs from the
/// thrower to the thing, the way the throw or the run will go. It plays on real time, since game time stands
/// still while it shows.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    public const float Cycle = 2.8f;
    public const float PressAt = 0.35f;
    public const float DragEnd = 1.15f;
    public const float ReleaseAt = 1.5f;
    public const float FadeInSeconds = 0.3f;

    /// <summary>How strongly the path shows before it lights up.</summary>
    public const float FaintDots = 0.35f;

    /// <summary>The fingertip; the hand's picture hangs from it.</summary>
    public RectTransform? finger;
    public Image? touchDot;
    public List<Image> pathDots = new();
    public Label? caption;
    public string aimCaption = "DRAG TO AIM";
    public string throwCaption = "RELEASE TO THROW";
    public string steerCaption = "DRAG TO STEER INTO IT";

    /// <summary>How far the finger drags to the side, in canvas units.</summary>
    public float reach = 220f;

    /// <summary>How far the lifted finger hovers above the pressed one, in canvas units.</summary>
    public float lift = 26f;

    private Vector2 _home;
    private bool _homeTaken;
    private double _shownAt;
    private Vector2 _from;
    private Vector2 _to;
    private int _side;
    private bool _throws = true;
    private CanvasGroup? _group;

    /// <summary>Whether the finger is down at this moment of its cycle.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Where the finger is along its drag: 0 at its start, ±1 at its full reach (negative to the left).</summary>
    public float Drag { get; private set; }

    /// <summary>How many of the path's dots are lit now.</summary>
    public int LitDots { get; private set; }

    /// <summary>Which way the hand drags: −1 left, 1 right, 0 a press and release in place.</summary>
    public int Side => _side;

    public bool Throws => _throws;

    protected override void Start() => TakeHome();

    private void TakeHome()
    {
        if (_homeTaken || finger is null) return;
        _homeTaken = true;
        _home = finger.AnchoredPosition;
    }

    /// <summary>Starts the act from its beginning, fading in from transparent.</summary>
    public void Show()
    {
        TakeHome();
        _shownAt = Engine.Time.UnscaledTimeAsDouble;
        _group ??= GetComponent<CanvasGroup>();
        if (_group is not null) _group.Alpha = 0f;
        GameObject.SetActive(true);
        Pose(0f);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// What to act out: the path from <paramref name="from"/> to <paramref name="to"/> (screen pixels), the drag
    /// toward <paramref name="side"/>, and whether it ends in a release that throws or holds on to steer.
    /// </summary>
    public void Act(Vector2 from, Vector2 to, int side, bool throws)
    {
        _from = from;
        _to = to;
        _side = Math.Sign(side);
        _throws = throws;
        // The last dot stops just short of the thing, so that it marks the spot without covering it.
        int count = pathDots.Count;
        for (int i = 0; i < count; i++)
        {
            float along = count == 1 ? 0.88f : 0.88f * i / (count - 1f);
            pathDots[i].Transform.Position = new Vector3(Vector2.Lerp(from, to, along), 0f);
        }
    }

    protected override void Update()
    {
        float shown = (float)(Engine.Time.UnscaledTimeAsDouble - _shownAt);
        _group ??= GetComponent<CanvasGroup>();
        if (_group is not null) _group.Alpha = Scalar.Clamp01(shown / FadeInSeconds);
        Pose(shown % Cycle);
    }

    private void Pose(float t)
    {
        var (drag, pressed) = _throws ? ThrowPose(t) : SteerPose(t);
        Drag = drag * _side;
        Pressed = pressed;
        if (finger is not null)
        {
            finger.AnchoredPosition = _home + new Vector2(Drag * reach, pressed ? 0f : lift);
            finger.Transform.LocalScale = new Vector3(pressed ? 0.88f : 1f);
        }
        touchDot?.GameObject.SetActive(pressed);
        if (caption is not null) caption.Text = !_throws ? steerCaption : t < ReleaseAt ? aimCaption : throwCaption;
        PlaceDots(t);
    }

    /// <summary>Press, drag out, hold a moment, let go, and glide back lifted.</summary>
    public static (float Drag, bool Pressed) ThrowPose(float t)
    {
        if (t < PressAt) return (0f, false);
        if (t < DragEnd) return (Ease((t - PressAt) / (DragEnd - PressAt)), true);
        if (t < ReleaseAt) return (1f, true);
        if (t < 2.3f) return (1f, false);
        return (1f - Ease((t - 2.3f) / (Cycle - 2.3f)), false);
    }

    /// <summary>Press and drag out, then hold on while the thrower runs into the thing.</summary>
    public static (float Drag, bool Pressed) SteerPose(float t)
    {
        if (t < PressAt) return (0f, false);
        if (t < DragEnd) return (Ease((t - PressAt) / (DragEnd - PressAt)), true);
        if (t < 2.3f) return (1f, true);
        return (1f - Ease((t - 2.3f) / (Cycle - 2.3f)), false);
    }

    // The dots show the way faintly from the start; a throw's flight then lights them one after another from the
    // thrower out, after the release (for a run, along the drag), and they fade as the act starts over.
    private void PlaceDots(float t)
    {
        int count = pathDots.Count;
        float start = _throws ? ReleaseAt : PressAt;
        float step = _throws ? 0.06f : 0.1f;
        float fade = Scalar.Clamp01((Cycle - 0.2f - t) / 0.3f);
        int lit = 0;
        for (int i = 0; i < count; i++)
        {
            var dot = pathDots[i];
            float on = t - (start + i * step);
            float alpha = (on >= 0f ? 1f : FaintDots) * fade;
            var c = dot.Color;
            dot.Color = new Color(c.R, c.G, c.B, alpha);
            // Each dot pops as it lights.
            float pop = on is >= 0f and < 0.15f ? 0.35f * (1f - on / 0.15f) : 0f;
            dot.Transform.LocalScale = new Vector3(1f + pop);
            if (alpha >= 0.99f) lit++;
        }
        LitDots = lit;
    }

    private static float Ease(float x)
    {
        x = Scalar.Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
