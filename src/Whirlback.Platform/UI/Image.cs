using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.UI;

/// <summary>A sprite (or a plain colour) in a UI rectangle, plain, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For horizontal fills: from the left (0) or the right (1); vertical: bottom (0) or top (1).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Share shown, 0 (nothing) to 1 (all).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scale of the nine-slice corners relative to the sprite's texels.</summary>
    public float SliceScale { get; set; } = 1f;
}
