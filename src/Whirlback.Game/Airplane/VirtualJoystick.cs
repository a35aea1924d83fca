using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Airplane;

/// <summary>
/// An on-screen joystick that shows up under the finger: a ring centred where the touch began and a knob that
/// follows the drag, <see cref="gain"/> knob units per pixel, up to <see cref="radius"/> from the centre. A visual
/// aid only: steering is done by the mode's own controller, which sets the two so that the knob reaches the rim
/// just where the steering stops growing (<see cref="Match"/>).
/// </summary>
/// <remarks>
/// Its object sits on a screen canvas, where a world position is a pixel, so placing it at the touch puts it under
/// the finger; its children "Background" and "Joystick" carry the two images. The drag is measured in pixels of
/// the reference picture, as the plane measures it, so the two agree on any screen.
/// </remarks>
public sealed class VirtualJoystick : Behaviour
{
    /// <summary>Knob units per pixel of drag, and the knob's farthest offset from the centre.</summary>
    public float gain = 5f;
    public float radius = 200f;

    /// <summary>The children that carry the ring's and the knob's images.</summary>
    public const string RingName = "Background";
    public const string KnobName = "Joystick";

    public Image? backgroundImg { get; private set; }
    public Image? joystickImg { get; private set; }

    public bool isPointerDown { get; private set; }

    public Vector3 startPosition { get; private set; }

    /// <summary>The knob's offset from the centre, in the joystick's local units.</summary>
    public Vector3 direction { get; private set; }

    private InputController? input;

    protected override void Start()
    {
        backgroundImg = Transform.Find(RingName)?.GameObject.GetComponent<Image>();
        joystickImg = Transform.Find(KnobName)?.GameObject.GetComponent<Image>();
        Show(false);
        input = InputController.instance;
        if (input is not null)
        {
            input.pointerDown.Add(OnPointerDown);
            input.pointerUp.Add(OnPointerUp);
        }
    }

    public void OnPointerDown(Vector2 position)
    {
        isPointerDown = true;
        startPosition = new Vector3(position.X, position.Y, 0f);
        Transform.Position = startPosition;
        Show(true);
    }

    public void OnPointerUp(Vector2 position)
    {
        isPointerDown = false;
        startPosition = Vector3.Zero;
        Show(false);
    }

    protected override void Update()
    {
        // A press and release in one frame raise only the press: once the pointer is no longer held, lift the
        // finger here. A panel over the play (cleared, failed) takes the screen from the joystick too.
        if (isPointerDown && (input?.IsPointerHeldDown() == false || PanelShows())) OnPointerUp(Vector2.Zero);

        if (!isPointerDown)
        {
            if (joystickImg is not null) joystickImg.Transform.LocalPosition = Vector3.Zero;
            return;
        }
        var offset = (Engine.Input.MousePosition - startPosition) * (gain * Airplane.ReferencePixel(Engine));
        if (offset.Length() >= radius) offset = Vector3.Normalize(offset) * radius;
        direction = offset;
        if (joystickImg is not null) joystickImg.Transform.LocalPosition = direction;
    }

    /// <summary>Sets the gain so that a drag of <paramref name="range"/> reference pixels takes the knob to its rim.</summary>
    public void Match(float range)
    {
        if (range > 0f && float.IsFinite(range)) gain = radius / range;
    }

    private static bool PanelShows() => GameController.instance is { } c
        && (c.levelClearedPanel?.ActiveInHierarchy == true || c.levelFailedPanel?.ActiveInHierarchy == true);

    private void Show(bool shown)
    {
        backgroundImg?.GameObject.SetActive(shown);
        joystickImg?.GameObject.SetActive(shown);
    }
}
