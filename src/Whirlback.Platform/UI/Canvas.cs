using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.UI;

/// <summary>
/// The root of a UI tree. A screen canvas maps canvas units to pixels (origin lower-left), scaled from a
/// reference resolution; its own transform carries that mapping, so a child's world position is its pixel.
/// A world canvas is placed and scaled by its transform like any object.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private int _laidOutWidth = -1;
    private int _laidOutHeight = -1;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales with the width, 1 with the height, between blends them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; later ones are on top and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit for a screen canvas; 1 for world canvases.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => Refresh();

    protected internal override void OnEnable() => UiWorld.Of(Engine).Register(this);

    protected internal override void OnDisable() => UiWorld.Of(Engine).Unregister(this);

    /// <summary>Fits a screen canvas to the current screen size and lays out its tree; cheap when nothing changed.</summary>
    public void Refresh()
    {
        var rect = Rect;
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            int w = Engine.ScreenWidth, h = Engine.ScreenHeight;
            if (w != _laidOutWidth || h != _laidOutHeight)
            {
                _laidOutWidth = w;
                _laidOutHeight = h;
                ScaleFactor = ScaleFor(w, h);
                // Placed in world terms, so a screen canvas under a scene object ignores that object's pose.
                var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
                Transform.Position = new Vector3(w * 0.5f, h * 0.5f, 0f);
                Transform.Rotation = Quaternion.Identity;
                Transform.LocalScale = new Vector3(ScaleFactor / parentScale.X, ScaleFactor / parentScale.Y, 1f / parentScale.Z);
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.SizeDelta = new Vector2(w / ScaleFactor, h / ScaleFactor);
            }
        }
        else
        {
            ScaleFactor = 1f;
        }
        LayoutChildren(Transform);
    }

    /// <summary>Pixels per canvas unit for a screen of that size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    private static void LayoutChildren(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf) continue;
            child.GameObject.GetComponent<RectTransform>()?.Layout();
            LayoutChildren(child);
        }
    }

    /// <summary>Converts a screen pixel to this screen canvas's units, measured from its centre.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var local = Vector3.Transform(new Vector3(screen, 0f), Transform.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }
}
