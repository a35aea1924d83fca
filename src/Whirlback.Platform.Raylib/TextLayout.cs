/*
 * Turns rich-text runs into positioned boxes for letters and inline sprites. Layout repeats
 * LayoutOnce at smaller sizes until the widest line fits or a limit is reached. Each pass flattens
 * the runs into measured items, breaks them into lines, then places the lines from the top down in
 * a space where y points up. The caller's output list is cleared and refilled on each pass, so it
 * holds only the last attempt.
 */
using System.Numerics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;
using Color = Whirlback.Platform.Mathematics.Color;
using RlFont = Raylib_cs.Font;

namespace Whirlback.Platform.Raylib;

/// <summary>One letter or inline sprite placed in a text's own space (y up): its box and what fills it.</summary>
internal struct PlacedGlyph
{
    public Rect Box;
    /// <summary>
    /// Region of the font atlas in pixels, including padding; left at its default for sprites.
    /// </summary>
    public Rect Source;
    /// <summary>
    /// Index into the sprite array, or -1 for a letter.
    /// </summary>
    public int Sprite;
    public Color? Color;
}

/// <summary>Lays out rich-text runs in a rectangle with the font's metrics: wrapping, shrinking, alignment.</summary>
internal static unsafe class TextLayout
{
    public static void Layout(RlFont font, IReadOnlyList<TextRun> runs, Sprite[] sprites, float fontSize, Rect rect,
        TextAlignment alignment, bool wrap, bool shrink, float lineSpacing, float charSpacing, List<PlacedGlyph> output)
    {
        output.Clear();
        float size = fontSize;
        // Six passes at most, since wrapping can change the widest line after each resize.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            output.Clear();
            float width = LayoutOnce(font, runs, sprites, size, rect, alignment, wrap, lineSpacing, charSpacing, output);
            if (!shrink || width <= rect.Width + 0.5f || size <= fontSize * 0.5f) return;
            // Scales by the overshoot with a 2% margin, never below half the requested size. At
            // size 20, a 125-wide line in a 100-wide rectangle gives 20 × 0.8 × 0.98 = 15.68,
            // which brings it to about 98 without extra character spacing.
            size = MathF.Max(fontSize * 0.5f, size * MathF.Max(0.5f, rect.Width / width) * 0.98f);
        }
    }

    private struct Item
    {
        public float Advance;
        /// <summary>
        /// Factor from atlas pixels to layout units, so Scale × BaseSize gives the item's nominal
        /// height back.
        /// </summary>
        public float Scale;
        public int Codepoint;
        public int Sprite;
        public Color? Color;
        public bool Space;
        public bool Break;
    }

    private static float LayoutOnce(RlFont font, IReadOnlyList<TextRun> runs, Sprite[] sprites, float fontSize, Rect rect,
        TextAlignment alignment, bool wrap, float lineSpacing, float charSpacing, List<PlacedGlyph> output)
    {
        var items = new List<Item>(64);
        foreach (var run in runs)
        {
            // For example, size 24 with SizeScale 1.5 and a base size of 48 gives 0.75.
            float scale = fontSize * run.SizeScale / font.BaseSize;
            if (run.LineBreak)
            {
                // Sprite stays 0 here, which is also a valid sprite index, so Break has to be
                // tested before Sprite.
                items.Add(new Item { Break = true, Scale = scale });
                continue;
            }
            if (run.IsSprite)
            {
                float h = fontSize * run.SizeScale * 1.05f;
                float aspect = run.Sprite < sprites.Length ? sprites[run.Sprite].Aspect : 1f;
                // The advance includes a trailing gap of 0.08 of the font size, which placement
                // subtracts again to recover the sprite's width. An index past the array is laid
                // out as a square.
                items.Add(new Item { Advance = h * aspect + fontSize * 0.08f, Scale = scale, Sprite = run.Sprite, Codepoint = -1, Color = run.Color });
                continue;
            }
            var text = run.Text;
            for (int i = 0; i < text.Length; i++)
            {
                // A surrogate pair becomes one code point, and the inner increment skips its
                // second half. A high surrogate that ends the text is taken as it is.
                int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                int g = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
                var info = font.Glyphs[g];
                // Fonts may leave AdvanceX at 0, in which case the glyph's atlas width stands in
                // for it.
                float adv = (info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width) * scale + charSpacing;
                items.Add(new Item { Advance = adv, Scale = scale, Codepoint = cp, Sprite = -1, Color = run.Color, Space = cp == ' ' });
            }
        }

        // Break into lines.
        var lines = new List<(int Start, int End, float Width, float Height)>();
        int lineStart = 0;
        float x = 0f, lineHeight = fontSize;
        int lastSpace = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            float itemHeight = it.Scale * font.BaseSize;
            if (it.Break)
            {
                // Taking the break's own height lets a blank line keep the size of its run.
                lines.Add((lineStart, i, x, MathF.Max(lineHeight, itemHeight)));
                lineStart = i + 1;
                x = 0f;
                lineHeight = fontSize;
                lastSpace = -1;
                continue;
            }
            // Lines break only at a space, so a word wider than the rectangle overflows instead of
            // being split. With advances of 10 and a width of 50, "abc defg" overflows at "e": the
            // first line becomes "abc" with width 30, and x restarts at 10 for the "d" already
            // passed.
            if (wrap && !it.Space && x + it.Advance > rect.Width && lastSpace > lineStart)
            {
                float w = 0f;
                for (int k = lineStart; k < lastSpace; k++) w += items[k].Advance;
                lines.Add((lineStart, lastSpace, w, lineHeight));
                lineStart = lastSpace + 1;
                x = 0f;
                for (int k = lineStart; k < i; k++) x += items[k].Advance;
                lastSpace = -1;
                lineHeight = fontSize;
            }
            if (it.Space) lastSpace = i;
            x += it.Advance;
            lineHeight = MathF.Max(lineHeight, itemHeight);
        }
        // Added unconditionally, so even empty input has one line and the last-line lookup below
        // is valid.
        lines.Add((lineStart, items.Count, x, lineHeight));

        float step = lineSpacing * 1.12f;
        float total = 0f;
        foreach (var l in lines) total += l.Height * step;
        // The last line needs no spacing beneath it. Two lines of height 20 at step 1.12 take 44.8
        // − 2.4 = 42.4.
        total -= lines[^1].Height * (step - 1f);
        float hShare = alignment.Horizontal(), vShare = alignment.Vertical();
        // A vertical share of 1 puts the first line at the rectangle's top, 0 rests the last line
        // on its bottom, and 0.5 centres the block.
        float top = rect.Y + rect.Height - (rect.Height - total) * (1f - vShare);
        float widest = 0f;
        float y = top;
        foreach (var (start, end, width, height) in lines)
        {
            widest = MathF.Max(widest, width);
            float lx = rect.X + (rect.Width - width) * hShare;
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                if (it.Break) continue;
                if (it.Sprite >= 0)
                {
                    // The bracket reduces to the run's SizeScale, so this is the same height that
                    // was used for measuring.
                    float h = fontSize * 1.05f * (it.Scale * font.BaseSize / fontSize);
                    float w = it.Advance - fontSize * 0.08f;
                    // Sprites sit on the line like a capital letter, a little below the top.
                    output.Add(new PlacedGlyph { Box = new Rect(lx, y - height * 0.5f - h * 0.5f, w, h), Sprite = it.Sprite, Color = it.Color });
                }
                else if (!it.Space)
                {
                    int g = Raylib_cs.Raylib.GetGlyphIndex(font, it.Codepoint);
                    var info = font.Glyphs[g];
                    var rec = font.Recs[g];
                    // Atlas rectangles exclude the padding, so box and source grow by the same
                    // amount on each side and the glyph keeps its scale.
                    float pad = font.GlyphPadding;
                    float s = it.Scale;
                    // Glyph offsets are measured down from the line's top; our space has y up.
                    float gx = lx + (info.OffsetX - pad) * s;
                    // Smaller text on a taller line drops by 0.8 of the height difference, which
                    // roughly lines up the baselines: a 20-high glyph on a 40-high line moves down
                    // 16.
                    float gyTop = y - (info.OffsetY - pad) * s - (height - s * font.BaseSize) * 0.8f;
                    float gw = (rec.Width + 2 * pad) * s;
                    float gh = (rec.Height + 2 * pad) * s;
                    output.Add(new PlacedGlyph
                    {
                        Box = new Rect(gx, gyTop - gh, gw, gh),
                        Source = new Rect(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                        Sprite = -1,
                        Color = it.Color,
                    });
                }
                lx += it.Advance;
            }
            y -= height * step;
        }
        return widest;
    }
}
