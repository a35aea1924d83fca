using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Airplane;

/// <summary>
/// A line on the screen that says why the plane steers by itself at the arena's edge: "TURNING BACK!" while a wall
/// turns it, "TOO HIGH!" while the ceiling pushes its nose down. It pulses while it shows and fades when the push ends.
/// </summary>
/// <remarks>On the label it drives; the plane is found when play begins.</remarks>
public sealed class BoundaryWarning : Behaviour
{
    public const string TurningBackText = "TURNING BACK!";
    public const string TooHighText = "TOO HIGH!";

    private const float FadeRate = 5f;
    private const float PulseRate = 7f;

    private Label? label;
    private Airplane? plane;
    private float shown;

    public bool IsShowing => shown > 0.01f;

    protected override void Start()
    {
        label = GetComponent<Label>();
        if (label is not null) label.Color = label.Color.WithAlpha(0f);
    }

    protected override void Update()
    {
        if (label is null) return;
        plane ??= Engine.FindFirst<Airplane>();
        bool playing = GameController.instance?.gameState == GAME_STATE.LEVEL_PLAYING;
        var edge = plane is { damaged: false } && playing ? plane.edge : EdgePush.None;
        bool want = edge.TurningBack || edge.TooHigh;
        if (want) label.Text = edge.TurningBack ? TurningBackText : TooHighText;
        float dt = Engine.Time.DeltaTime;
        shown = Scalar.Clamp01(shown + ((want ? 1f : -1f) * FadeRate * dt));
        float pulse = 0.8f + (0.2f * MathF.Sin(Engine.Time.Time * PulseRate));
        float alpha = shown * pulse;
        if (MathF.Abs(label.Color.A - alpha) > 0.004f) label.Color = label.Color.WithAlpha(alpha);
    }
}
