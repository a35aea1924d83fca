using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.UI;

/// <summary>The rectangle of a UI element: anchors and pivot in its parent's rectangle, anchored position and size in canvas units.</summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span; with equal anchors, simply the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
}
