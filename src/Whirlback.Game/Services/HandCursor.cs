using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Services;

/// <summary>
/// The drawn hand that stands in for the system cursor: it follows the pointer (on a screen canvas a world position
/// in pixels is the screen position), shows while the pointer moves or is held, and fades out when it rests, so a
/// pointer left in the middle of the window does not sit on the player's character. It also runs while paused, for the menu.
/// </summary>
[RunsWhilePaused]
public sealed class HandCursor : Behaviour
{
    public const float RestSeconds = 1.2f;
    public const float FadeSeconds = 0.3f;

    private Image? image;
    private float opaqueAlpha = 1f;
    private Vector3 lastPosition;
    private double lastActive = double.NegativeInfinity;

    /// <summary>How visible the hand is now, 0 to 1.</summary>
    public float Visibility { get; private set; }

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is not null) opaqueAlpha = image.Color.A;
        Apply(0f);
    }

    protected override void Start() => lastPosition = Engine.Input.MousePosition;

    protected override void Update()
    {
        var input = Engine.Input;
        var position = input.MousePosition;
        double now = Engine.Time.UnscaledTimeAsDouble;
        if (position != lastPosition || input.GetMouseButton(0) || input.GetMouseButtonUp(0)) lastActive = now;
        lastPosition = position;
        Transform.Position = position;
        float idle = (float)(now - lastActive);
        Apply(idle <= RestSeconds ? 1f : MathF.Max(0f, 1f - (idle - RestSeconds) / FadeSeconds));
    }

    /// <summary>Kept for scene bindings that move the hand from the input hub's event.</summary>
    public void OnPointerMove(float mouseX, float mouseY, Vector3 position) => Transform.Position = position;

    private void Apply(float visibility)
    {
        Visibility = visibility;
        if (image is not null) image.Color = image.Color.WithAlpha(opaqueAlpha * visibility);
    }
}
