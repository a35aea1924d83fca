using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>An RGBA picture made by code; the backend uploads it once and again after <see cref="Apply"/>.</summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>
    /// Smaller copies for far and slanted views, blended between (trilinear, anisotropic where the driver has it):
    /// without them distant planks and stripes break into a stippled pattern. Only for smooth-filtered textures.
    /// </summary>
    public bool MipMaps { get; set; } = true;

    /// <summary>Repeats outside 0..1 instead of clamping to the edge.</summary>
    public bool Repeat { get; set; }

    /// <summary>Grows on each <see cref="Apply"/>; the backend re-uploads when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row 0 at the bottom (texture v = 0).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Fills every texel from a function of its centre in 0..1 texture space.</summary>
    public void Fill(Func<float, float, Color> shader)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) SetPixel(x, y, shader((x + 0.5f) / Width, (y + 0.5f) / Height));
        }
        Apply();
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside texture \"{Name}\" of {Width} x {Height}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public override string ToString() => $"Texture \"{Name}\" ({Width} x {Height})";
}
