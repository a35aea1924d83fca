using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Content.Interface;
using Whirlback.Game.Airplane;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Airplane;

/// <summary>
/// The airplane's screen pieces, as templates its level set-up lays on the canvas: the gun's crosshair, the
/// joystick that shows up under the finger and the line that says why the arena's edge turns the plane. Sizes are
/// canvas units; none takes presses.
/// </summary>
public static class FlightInterface
{
    /// <summary>Template names; a level file places none.</summary>
    public const string Crosshair = "FlightCrosshair";
    public const string Joystick = "FlightJoystick";
    public const string Warning = "FlightEdgeWarning";

    public const float CrosshairSize = 150f;

    /// <summary>The ring's radius as a share of the crosshair picture, and the gun's aim a little beyond its line.</summary>
    public const float CrosshairRingShare = 0.34f;
    public const float CrosshairAimRadius = CrosshairSize * (CrosshairRingShare + 0.05f);

    /// <summary>
    /// The knob travels <see cref="KnobTravel"/> from the centre, so that it stays inside the ring's line; the plane
    /// steers hardest at <see cref="SteerRange"/> pixels of the 540-wide reference picture (half a canvas unit each),
    /// where the set-up matches the knob's rim to it.
    /// </summary>
    public const float RingSize = 480f;
    public const float KnobSize = 150f;
    public const float KnobTravel = 145f;
    public const float SteerRange = 72f;

    public static GameObject BuildCrosshair()
    {
        var root = GameObject.CreateTemplate(SceneObjects.Crosshair);
        Picture(root, SpritePainter.Crosshair(ringShare: CrosshairRingShare), CrosshairSize);
        return root;
    }

    // Near the top, under the level bar and above the crosshair, in the warning stripes' red.
    public static GameObject BuildWarning()
    {
        var root = GameObject.CreateTemplate(Warning);
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1000f, 140f);
        rect.AnchoredPosition = new Vector2(0f, 560f);
        var label = root.AddComponent<Label>();
        label.FontSize = 84f;
        label.Color = Color.FromHex("#FF5A5A");
        label.Alignment = TextAlignment.MiddleCenter;
        label.OutlineWidth = 8f;
        label.OutlineColor = Ui.Ink;
        label.RaycastTarget = false;
        root.AddComponent<BoundaryWarning>();
        return root;
    }

    // The ring and the knob on an object of their own, which the joystick moves under the finger.
    public static GameObject BuildJoystick()
    {
        var root = GameObject.CreateTemplate(SceneObjects.Joystick);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(RingSize);
        Picture(new GameObject(VirtualJoystick.RingName, root.Transform), SpritePainter.JoystickRing(), RingSize);
        Picture(new GameObject(VirtualJoystick.KnobName, root.Transform), SpritePainter.JoystickKnob(), KnobSize);
        var joystick = root.AddComponent<VirtualJoystick>();
        joystick.radius = KnobTravel;
        return root;
    }

    private static void Picture(GameObject obj, Sprite sprite, float size)
    {
        obj.Layer = Layers.UI;
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }
}
