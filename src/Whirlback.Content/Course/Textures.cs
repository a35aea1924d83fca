/*
 * Paints square, tiling textures from colour functions instead of image files. Each public method
 * describes its pattern as a function of u and v and passes it to Paint, which creates the
 * texture, fills it and applies it. Since the results repeat, a pattern has to complete whole
 * periods across the square or a seam shows.
 */
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Course;

/// <summary>Small repeating textures painted by code for the level surfaces.</summary>
public static class Textures
{
    public static Texture2D Stripes(string name, Color a, Color b, int count, bool diagonal = false, int size = 64) =>
        Paint(name, size, (u, v) =>
        {
            // The average keeps t between 0 and 1 on the diagonal. One repeat along u then moves t
            // by only 0.5, so an even count is needed for the stripes to meet: 6 gives three whole
            // periods.
            float t = diagonal ? (u + v) * 0.5f : v;
            // Position within one pair of stripes. The middle half, 0.25 to 0.75, becomes a and
            // the rest b: with size 64 and count 8, band 0.5 gives a mix of -3.5, clamped to 0,
            // while band 0 gives 4.5, clamped to 1.
            float band = t * count % 1f;
            // Soft edges: a one-texel blend between the bands.
            float mix = Scalar.Clamp01((MathF.Abs(band - 0.5f) - 0.25f) * size / count * 2f + 0.5f);
            return Color.Lerp(a, b, mix);
        });

    /// <summary>
    /// An odd count would put two equal cells side by side where the texture repeats. Point
    /// filtering keeps the cell edges hard.
    /// </summary>
    public static Texture2D Checker(string name, Color a, Color b, int count, int size = 64) =>
        Paint(name, size, (u, v) => ((int)(u * count) + (int)(v * count)) % 2 == 0 ? a : b, FilterMode.Point);

    public static Texture2D Planks(string name, Color light, Color dark, int size = 64) =>
        Paint(name, size, (u, v) =>
        {
            float plank = u * 4f % 1f;
            float edge = plank < 0.06f || plank > 0.94f ? 1f : 0f;
            // Moves the phase by 2.3 per plank so that the grain does not line up between
            // neighbours. The blend towards dark stays between 0.12 and 0.28.
            float grain = 0.08f * MathF.Sin(v * 40f + MathF.Floor(u * 4f) * 2.3f);
            return Color.Lerp(Color.Lerp(light, dark, 0.2f + grain), dark, edge);
        });

    public static Texture2D Crate(string name, Color wood, Color frame, int size = 64) =>
        Paint(name, size, (u, v) =>
        {
            float border = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            bool onFrame = border < 0.12f;
            // A band along the diagonal where u equals v, painted in the frame colour like the
            // border.
            bool onBrace = MathF.Abs(u - v) < 0.08f;
            float grain = 0.06f * MathF.Sin(v * 30f + u * 3f);
            return onFrame || onBrace ? frame : Color.Lerp(wood, frame, 0.15f + grain);
        });

    private static Texture2D Paint(string name, int size, Func<float, float, Color> shade, FilterMode filter = FilterMode.Bilinear)
    {
        var texture = new Texture2D(size, size, name) { Repeat = true, Filter = filter };
        texture.Fill(shade);
        texture.Apply();
        return texture;
    }
}
