using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Art;

/// <summary>The level bar's pictures: the subgoal ring, its tick, and the sublevel icons.</summary>
public static partial class SpritePainter
{
    /// <summary>A white ring with a dark rim, tinted by the circle's image colour.</summary>
    public static Sprite Ring(int size = 128) => Cached($"ring{size}", () =>
    {
        var texture = new Texture2D(size, size, "Ring");
        var center = new Vector2(size / 2f);
        float r = size / 2f - 1f;
        float rim = size * 0.07f;
        Paint(texture, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), center);
            float outer = Coverage(d - r);
            if (outer <= 0f) return Color.Clear;
            // Dark rim outside, a light face inside, a softer inner disc where the active dot sits.
            var c = Color.Lerp(Ink, Color.White, Coverage(d - (r - rim)));
            c = Color.Lerp(c, new Color(0.9f, 0.9f, 0.95f), Coverage(d - r * 0.62f) * 0.6f);
            return c.WithAlpha(outer);
        });
        return new Sprite(texture, name: "Ring");
    });

    /// <summary>A green disc with a white tick and a dark rim: the passed subgoal.</summary>
    public static Sprite Tick(int size = 128) => Cached($"tick{size}", () =>
    {
        var texture = new Texture2D(size, size, "Tick");
        var center = new Vector2(size / 2f);
        float r = size / 2f - 1f;
        var green = new Color(0.3f, 0.82f, 0.35f);
        var a = new Vector2(0.27f, 0.52f) * size;
        var b = new Vector2(0.44f, 0.34f) * size;
        var c = new Vector2(0.75f, 0.68f) * size;
        float stroke = size * 0.075f;
        Paint(texture, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.Distance(p, center);
            float outer = Coverage(d - r);
            if (outer <= 0f) return Color.Clear;
            var col = Color.Lerp(Ink, green, Coverage(d - (r - size * 0.07f)));
            float mark = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)) - stroke;
            col = Color.Lerp(col, Color.White, Coverage(mark));
            return col.WithAlpha(outer);
        });
        return new Sprite(texture, name: "Tick");
    });

    /// <summary>A small rounded diamond for one sublevel: hollow while to come, gold and starred once passed.</summary>
    public static Sprite SublevelIcon(bool passed, int size = 96) => Cached($"sublevel{(passed ? 1 : 0)}-{size}", () =>
    {
        var texture = new Texture2D(size, size, passed ? "Sublevel passed" : "Sublevel");
        var center = new Vector2(size / 2f);
        var gold = new Color(1f, 0.8f, 0.18f);
        Paint(texture, (x, y) =>
        {
            var p = Rotate(new Vector2(x, y) - center, MathF.PI / 4f);
            float d = RoundedBoxDistance(p, new Vector2(size * 0.33f), size * 0.08f);
            float outer = Coverage(d);
            if (outer <= 0f) return Color.Clear;
            float inner = Coverage(d + size * 0.07f);
            var face = passed ? gold : new Color(1f, 1f, 1f, 0.35f);
            if (passed && StarDistance((new Vector2(x, y) - center) / (size * 0.2f)) < 0f) face = Color.White;
            var col = Color.Lerp(Ink, face, inner);
            return col.WithAlpha(outer * (passed || inner < 1f ? 1f : face.A));
        });
        return new Sprite(texture, name: passed ? "Sublevel passed" : "Sublevel");
    });

    private static readonly Color Ink = new(0.13f, 0.11f, 0.2f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Scalar.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
