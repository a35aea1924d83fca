using System.Buffers.Binary;

namespace Whirlback.Platform.UI;

/// <summary>
/// The advance widths of a TrueType font, read from its own tables, so layout can measure text without a window.
/// Widths are in letter heights, the unit of <see cref="Label.FontSize"/>: the backend sizes a font by its
/// ascender-to-descender height.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> _advance;
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advance, float fallback)
    {
        _advance = advance;
        _fallback = fallback;
    }

    /// <summary>A stand-in for a font that cannot be read: every letter as wide as a broad capital.</summary>
    public static FontMetrics Generic { get; } = new(new Dictionary<int, float> { [' '] = 0.25f, ['.'] = 0.25f, [','] = 0.25f }, 0.8f);

    /// <summary>The width of one character, in letter heights.</summary>
    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out float a) ? a : _fallback;

    /// <summary>The width of the widest line of <paramref name="text"/> at <paramref name="size"/> letter height.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float widest = 0f, line = 0f;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }
            line += Advance(c);
        }
        return MathF.Max(widest, line) * size;
    }

    /// <summary>Reads the font file's tables; a file that is not a TrueType font with a Unicode map gives null.</summary>
    public static FontMetrics? TryLoad(string path)
    {
        if (!Storage.GuardedFile.TryReadAll(path, Font.MaxFileBytes, folder: null, out byte[] bytes, out _)) return null;
        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    public static FontMetrics? Parse(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return null;
        int tables = U16(file, 4);
        int hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + 16 * i;
            if (entry + 16 > file.Length) return null;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(entry + 8)..]);
            switch (System.Text.Encoding.ASCII.GetString(file.Slice(entry, 4)))
            {
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0) return null;

        int height = S16(file, hhea + 4) - S16(file, hhea + 6);
        int metrics = U16(file, hhea + 34);
        if (height <= 0 || metrics == 0) return null;
        int map = FindUnicodeMap(file, cmap);
        if (map < 0) return null;

        var advance = new Dictionary<int, float>();
        int segments = U16(file, map + 6) / 2;
        int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int start = U16(file, starts + 2 * s), end = U16(file, ends + 2 * s);
            // The text we lay out is Latin: the first planes' letters are plenty.
            if (start > 0x2FFF) continue;
            int delta = S16(file, deltas + 2 * s), rangeOffset = U16(file, ranges + 2 * s);
            for (int c = start; c <= Math.Min(end, 0x2FFF); c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(file, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph == 0) continue;
                int advanceWidth = U16(file, hmtx + 4 * Math.Min(glyph, metrics - 1));
                advance[c] = advanceWidth / (float)height;
            }
        }
        return new FontMetrics(advance, advance.TryGetValue('M', out float m) ? m : 0.8f);
    }

    // Format 4 of platform 3 (Windows Unicode) or platform 0 (Unicode).
    private static int FindUnicodeMap(ReadOnlySpan<byte> file, int cmap)
    {
        int count = U16(file, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(file, cmap + 4 + 8 * i);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(file[(cmap + 8 + 8 * i)..]);
            if ((platform == 0 || platform == 3) && U16(file, offset) == 4) return offset;
        }
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static int S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);
}
