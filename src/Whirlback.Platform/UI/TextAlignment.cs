namespace Whirlback.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Horizontal (0 left .. 1 right) and vertical (0 bottom .. 1 top) shares of an alignment.</summary>
public static class TextAlignmentExtensions
{
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    public static float Vertical(this TextAlignment a) => 1f - (int)a / 3 * 0.5f;
}
