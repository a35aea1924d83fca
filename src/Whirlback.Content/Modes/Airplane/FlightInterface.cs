using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Game.Airplane;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Airplane;

/// <summary>
/// The airplane's screen pieces, as templates its level set-up lays on the canvas: the gun's crosshair and the
/// joystick that shows up under the finger. Sizes are canvas units; neither takes presses.
/// </summary>
public static class FlightInterface
{
    /// <summary>Template names; a level file places neither.</summary>
    public const string Crosshair = "FlightCrosshair";
    public const string Joystick = "FlightJoystick";

    public const float CrosshairSize = 150f;

    /// <summary>The knob's travel of <see cref="VirtualJoystick.Radius"/> fits inside the ring.</summary>
    public const float RingSize = 520f;
    public const float KnobSize = 190f;

    public static GameObject BuildCrosshair()
    {
        var root = GameObject.CreateTemplate(SceneObjects.Crosshair);
        Picture(root, SpritePainter.Crosshair(), CrosshairSize);
        return root;
    }

    // The ring and the knob on an object of their own, which the joystick moves under the finger.
    public static GameObject BuildJoystick()
    {
        var root = GameObject.CreateTemplate(SceneObjects.Joystick);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(RingSize);
        Picture(new GameObject(VirtualJoystick.RingName, root.Transform), SpritePainter.JoystickRing(), RingSize);
        Picture(new GameObject(VirtualJoystick.KnobName, root.Transform), SpritePainter.JoystickKnob(), KnobSize);
        root.AddComponent<VirtualJoystick>();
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
