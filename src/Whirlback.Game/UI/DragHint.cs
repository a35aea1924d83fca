using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// The start prompt's hand acting out the controls: it presses, drags to one side and the other, and lets go,
/// over and over, from where the scene placed it; for a mode played by tapping it taps in place instead.
/// </summary>
public sealed class DragHint : Behaviour
{
    public const float Cycle = 2.6f;

    /// <summary>How far the hand drags to each side, in canvas units.</summary>
    public float reach = 170f;

    /// <summary>Taps in place instead of dragging.</summary>
    public bool taps;

    public const float TapCycle = 0.65f;

    private RectTransform? rect;
    private Vector2 home;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null) home = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect is null) return;
        var (offset, pressed) = taps ? (0f, TapPressed(Engine.Time.Time % Cycle)) : Pose(Engine.Time.Time % Cycle);
        rect.AnchoredPosition = home + new Vector2(offset * reach, pressed ? -12f : 0f);
        Transform.LocalScale = new Vector3(pressed ? 0.86f : 1f);
    }

    /// <summary>Where the hand is in its cycle: sideways from -1 to 1, and whether it is pressed down.</summary>
    public static (float Offset, bool Pressed) Pose(float t)
    {
        if (t < 0.3f) return (0f, false);
        if (t < 0.9f) return (Ease((t - 0.3f) / 0.6f), true);
        if (t < 1.8f) return (1f - 2f * Ease((t - 0.9f) / 0.9f), true);
        if (t < 2.2f) return (-1f + Ease((t - 1.8f) / 0.4f), true);
        return (0f, false);
    }

    /// <summary>Two quick taps and a rest in each cycle.</summary>
    public static bool TapPressed(float t) => t < 2f * TapCycle && t % TapCycle is >= 0.25f and < 0.4f;

    private static float Ease(float x)
    {
        x = Scalar.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
