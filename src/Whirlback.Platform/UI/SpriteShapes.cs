using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.UI;

/// <summary>White sprites drawn by code, tinted by the image colour: rounded panels (nine-sliced), discs and rings.</summary>
public static class SpriteShapes
{
    /// <summary>A rounded rectangle whose corners keep their radius at any size (use <see cref="ImageType.Sliced"/>).</summary>
    public static Sprite RoundedPanel(int radius = 32, string name = "Rounded panel")
    {
        int size = radius * 2 + 4;
        var texture = new Texture2D(size, size, name);
        float r = radius;
        texture.Fill((u, v) =>
        {
            float x = u * size, y = v * size;
            // Distance outside the inner rectangle the corners round off.
            float dx = MathF.Max(MathF.Max(r - x, x - (size - r)), 0f);
            float dy = MathF.Max(MathF.Max(r - y, y - (size - r)), 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return Color.White.WithAlpha(Scalar.Clamp01(r - d + 0.5f));
        });
        return new Sprite(texture, border: new Vector4(radius + 1, radius + 1, radius + 1, radius + 1), name: name);
    }

    /// <summary>A filled disc with a smooth rim.</summary>
    public static Sprite Disc(int size = 64, string name = "Disc")
    {
        var texture = new Texture2D(size, size, name);
        float half = size * 0.5f;
        texture.Fill((u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u * size, v * size), new Vector2(half, half));
            return Color.White.WithAlpha(Scalar.Clamp01(half - d));
        });
        return new Sprite(texture, name: name);
    }

    /// <summary>A ring of a thickness as a share of the radius.</summary>
    public static Sprite Ring(int size = 64, float thickness = 0.25f, string name = "Ring")
    {
        var texture = new Texture2D(size, size, name);
        float half = size * 0.5f;
        float inner = half * (1f - thickness);
        texture.Fill((u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u * size, v * size), new Vector2(half, half));
            return Color.White.WithAlpha(MathF.Min(Scalar.Clamp01(half - d), Scalar.Clamp01(d - inner)));
        });
        return new Sprite(texture, name: name);
    }
}
