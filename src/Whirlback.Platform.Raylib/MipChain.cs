namespace Whirlback.Platform.Raylib;

/// <summary>
/// The smaller levels of a texture, made on the processor: each the average of the 2 × 2 texels above it, as the
/// driver's own mipmap pass makes them. A software driver spends tens of milliseconds on that pass for every
/// texture, most of a scene's first frame; here it costs a few for all of them.
/// </summary>
public static class MipChain
{
    /// <summary>The number of levels down to 1 × 1.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>
    /// Level 0 followed by every smaller level, each half the size of the one before (rounded down, at least 1),
    /// packed as the upload expects them.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels, out int levels)
    {
        levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var chain = new byte[total];
        level0[..(width * height * channels)].CopyTo(chain);
        int offset = 0;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int next = offset + w * h * channels;
            Halve(chain.AsSpan(offset, w * h * channels), w, h, chain.AsSpan(next, nw * nh * channels), nw, nh, channels);
            offset = next;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // A side of 1 stays 1: its one texel row (or column) is averaged with itself.
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * channels, b = (y0 * w + x1) * channels, c = (y1 * w + x0) * channels, d = (y1 * w + x1) * channels;
                int o = (y * nw + x) * channels;
                for (int k = 0; k < channels; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
