/*
 * Builds a canvas hierarchy in code, one GameObject per call, parented on creation and handed back
 * as its main component so the caller can go on setting it up. Element is the base of the other
 * makers: they call it, directly or through Panel, and then add and set up a graphic on the object
 * it made. Button stacks further, on a Panel for its face and a Label for its caption. The class
 * keeps no state besides the shared colours.
 */
using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Interface;

/// <summary>Makers of the UI elements the scenes are laid out from, in canvas units of the 1080 × 1920 reference.</summary>
public static class Ui
{
    public static readonly Color Ink = new(0.13f, 0.11f, 0.2f);
    public static readonly Color Gold = new(1f, 0.8f, 0.18f);
    public static readonly Color Go = new(0.3f, 0.82f, 0.35f);
    public static readonly Color Retry = new(1f, 0.55f, 0.2f);

    /// <summary>
    /// Both anchor corners get the same point, so the rect hangs from one spot of its parent at a
    /// fixed size. The level bar, for example, uses anchor (0.5, 1) and y -245 to hang below the
    /// top edge. An omitted pivot means the centre.
    /// </summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name, parent) { Layer = Layers.UI };
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// The zero size and central anchor are only placeholders; Stretch then sets the rect to follow
    /// its parent.
    /// </summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = Element(name, parent, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// Ink outlines the text whatever its colour; pass outline 0 for plain text, as the level
    /// badges do. Raycasts are off, so a caption does not take the touch meant for the button under
    /// it.
    /// </summary>
    public static Label Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, float outline = 6f)
    {
        var label = Element(name, parent, anchor, position, box).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.OutlineWidth = outline;
        label.OutlineColor = Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Raycasts are left as the component has them, so callers turn them off on decoration. A
    /// picture meant to distort, such as the level bar's fill, must reset PreserveAspect.
    /// </summary>
    public static Image Image(string name, Transform parent, Platform.Rendering.Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Element(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A rounded panel (nine-slice) with an optional soft shadow.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool shadow = true)
    {
        var image = Element(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Sprite = SpritePainter.RoundedPanel();
        image.Type = ImageType.Sliced;
        image.Color = color;
        if (shadow)
        {
            var drop = image.GameObject.AddComponent<DropShadow>();
            drop.EffectColor = new Color(0f, 0f, 0.1f, 0.3f);
            drop.EffectDistance = new Vector2(0f, -14f);
        }
        return image;
    }

    /// <summary>A chunky rounded button with a caption, a lighter top and a shadow, calling <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Behaviour target, string method)
    {
        // The face is graphic, touch target and parent of the caption at once.
        var face = Panel(name, parent, anchor, position, size, color);
        var gradient = face.GameObject.AddComponent<VerticalGradient>();
        gradient.Top = Color.Lerp(color, Color.White, 0.25f);
        gradient.Bottom = Color.Lerp(color, Color.Black, 0.12f);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // The handler is bound by its name as text, so the compiler does not check it against the
        // target; nameof at the call keeps the two together through a rename.
        button.OnClick.Bind(target, method);
        face.GameObject.AddComponent<Platform.Audio.AudioSource>();
        button.ClickSound = Sounds.SoundClips.Clip("click");
        // Text size follows the button's height: 100 units high gives 42. The box is 40 units
        // narrower than the face, and a longer caption shrinks to fit.
        var label = Label("Caption", face.Transform, caption, size.Y * 0.42f, new Vector2(0.5f), new Vector2(0f, 4f), size - new Vector2(40f, 0f), outline: 5f);
        label.ShrinkToFit = true;
        return button;
    }

    /// <summary>
    /// Reuses a group already on the object, so repeated calls yield the same one.
    /// </summary>
    public static CanvasGroup Group(GameObject obj) => obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
}
