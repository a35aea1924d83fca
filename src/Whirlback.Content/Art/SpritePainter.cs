using System.Collections.Concurrent;
using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Art;

/// <summary>
/// The game's UI pictures, painted by code with anti-aliased edges: rounded panels (nine-slice), round buttons,
/// the coin, emoji faces, the pointing hand. Each is made once per process and shared.
/// </summary>
public static partial class SpritePainter
{
    // Each sprite is painted once, by whichever thread asks first; threads asking for other sprites meanwhile paint
    // those instead of waiting.
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new(StringComparer.Ordinal);

    private static Sprite Cached(string key, Func<Sprite> paint) => Cache.GetOrAdd(key, static (_, p) => new Lazy<Sprite>(p), paint).Value;

    /// <summary>The sprites the game's screens use, in their shipped sizes: to paint them all ahead, side by side.</summary>
    public static IReadOnlyList<Func<Sprite>> Shipped { get; } =
    [
        () => RoundedPanel(), () => Circle(), () => Coin(), () => Hand(), () => Emoji(0), () => Emoji(1), () => Emoji(2),
        () => Emoji(3), () => Emoji(SadEmoji), () => Ring(), () => Tick(), () => SublevelIcon(passed: true),
        () => SublevelIcon(passed: false), () => Crosshair(), () => JoystickRing(), () => JoystickKnob(),
    ];

    /// <summary>A white rounded rectangle for nine-slice panels and buttons; tint it with the image colour.</summary>
    public static Sprite RoundedPanel(int radius = 48) => Cached($"panel{radius}", () =>
    {
        int size = radius * 2 + 8;
        var texture = new Texture2D(size, size, "Rounded panel");
        float half = size / 2f;
        Paint(texture, (x, y) =>
        {
            float d = RoundedBoxDistance(new Vector2(x - half, y - half), new Vector2(half - 1f, half - 1f), radius);
            return Color.White.WithAlpha(Coverage(d));
        });
        return new Sprite(texture, border: new Vector4(radius + 2, radius + 2, radius + 2, radius + 2), name: "Rounded panel");
    });

    public static Sprite Circle(int size = 128) => Cached($"circle{size}", () =>
    {
        var texture = new Texture2D(size, size, "Circle");
        float r = size / 2f - 1f;
        Paint(texture, (x, y) => Color.White.WithAlpha(Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) - r)));
        return new Sprite(texture, name: "Circle");
    });

    /// <summary>A gold coin: a rim, a raised face, an embossed star and a shine.</summary>
    public static Sprite Coin(int size = 128) => Cached($"coin{size}", () =>
    {
        var texture = new Texture2D(size, size, "Coin");
        var center = new Vector2(size / 2f);
        float r = size / 2f - 2f;
        var rim = new Color(0.86f, 0.52f, 0.06f);
        var face = new Color(1f, 0.8f, 0.16f);
        var light = new Color(1f, 0.93f, 0.5f);
        Paint(texture, (x, y) =>
        {
            var p = new Vector2(x, y) - center;
            float d = p.Length();
            float edge = Coverage(d - r);
            if (edge <= 0f) return Color.Clear;
            var c = d > r * 0.78f ? rim : Color.Lerp(face, light, Scalar.Clamp01((p.Y + p.X * 0.3f) / r * 0.8f + 0.25f));
            float star = StarDistance(p / (r * 0.5f));
            if (star < 0f && d < r * 0.78f) c = Color.Lerp(c, rim, 0.55f);
            // A soft highlight at the upper left.
            float shine = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-r * 0.35f, r * 0.4f)) / (r * 0.35f));
            c = Color.Lerp(c, Color.White, shine * 0.45f);
            return c.WithAlpha(edge);
        });
        return new Sprite(texture, name: "Coin");
    });

    /// <summary>Emoji faces: 0 grin, 1 star eyes, 2 cool, 3 wink (the cleared panel's), 4 sad.</summary>
    public static Sprite Emoji(int kind, int size = 160) => Cached($"emoji{kind}-{size}", () =>
    {
        var texture = new Texture2D(size, size, "Emoji");
        var center = new Vector2(size / 2f);
        float r = size / 2f - 2f;
        var skin = new Color(1f, 0.82f, 0.2f);
        var shade = new Color(0.98f, 0.6f, 0.1f);
        var ink = new Color(0.36f, 0.2f, 0.08f);
        Paint(texture, (x, y) =>
        {
            var p = (new Vector2(x, y) - center) / r; // -1..1, y up
            float d = p.Length();
            float edge = Coverage((d - 1f) * r);
            if (edge <= 0f) return Color.Clear;
            var c = Color.Lerp(skin, shade, Scalar.Clamp01(-p.Y * 0.6f + 0.2f));
            float ink01 = FaceInk(kind, p);
            c = Color.Lerp(c, ink, ink01);
            if (kind == 1 && StarDistance((p - new Vector2(-0.36f, 0.22f)) / 0.26f) < 0f) c = new Color(0.95f, 0.2f, 0.25f);
            if (kind == 1 && StarDistance((p - new Vector2(0.36f, 0.22f)) / 0.26f) < 0f) c = new Color(0.95f, 0.2f, 0.25f);
            float rimLight = Scalar.Clamp01((d - 0.9f) * 10f);
            c = Color.Lerp(c, shade, rimLight * 0.5f);
            return c.WithAlpha(edge);
        });
        return new Sprite(texture, name: "Emoji " + kind);
    });

    public const int EmojiCount = 4;

    public const int SadEmoji = 4;

    // How much face ink (eyes, mouth) covers a point of the face, 0..1.
    private static float FaceInk(int kind, Vector2 p)
    {
        float ink = 0f;
        var leftEye = new Vector2(-0.34f, 0.24f);
        var rightEye = new Vector2(0.34f, 0.24f);
        switch (kind)
        {
            case 2: // sunglasses
                if (MathF.Abs(p.Y - 0.24f) < 0.16f && MathF.Abs(MathF.Abs(p.X) - 0.34f) < 0.26f) ink = 1f;
                if (MathF.Abs(p.Y - 0.3f) < 0.04f && MathF.Abs(p.X) < 0.6f) ink = 1f;
                break;
            case 3: // wink: one eye open, one closed arc
                ink = MathF.Max(ink, Coverage((Vector2.Distance(p, leftEye) - 0.11f) * 60f));
                ink = MathF.Max(ink, Coverage((MathF.Abs(Vector2.Distance(p, rightEye + new Vector2(0f, -0.1f)) - 0.13f) - 0.03f) * 60f) * (p.Y > 0.2f ? 1f : 0f));
                break;
            case 1:
                break;
            default:
                ink = MathF.Max(ink, Coverage((Vector2.Distance(p, leftEye) - 0.11f) * 60f));
                ink = MathF.Max(ink, Coverage((Vector2.Distance(p, rightEye) - 0.11f) * 60f));
                break;
        }
        if (kind == SadEmoji)
        {
            // A frown: the upper half of a ring, low on the face.
            float frown = MathF.Abs(Vector2.Distance(p, new Vector2(0f, -0.75f)) - 0.42f) - 0.06f;
            if (p.Y > -0.45f) ink = MathF.Max(ink, Coverage(frown * 60f));
            return ink;
        }
        // A wide smile: the lower half of a ring.
        float smile = MathF.Abs(Vector2.Distance(p, new Vector2(0f, -0.02f)) - 0.5f) - 0.06f;
        if (p.Y < -0.12f) ink = MathF.Max(ink, Coverage(smile * 60f));
        return ink;
    }

    /// <summary>A pointing hand for the tap prompt, white with a dark outline.</summary>
    public static Sprite Hand(int size = 160) => Cached($"hand{size}", () =>
    {
        var texture = new Texture2D(size, size, "Hand");
        Paint(texture, (x, y) =>
        {
            var p = new Vector2(x, y) / size; // 0..1
            float finger = RoundedBoxDistance(p - new Vector2(0.42f, 0.66f), new Vector2(0.09f, 0.26f), 0.09f);
            float palm = RoundedBoxDistance(p - new Vector2(0.52f, 0.32f), new Vector2(0.24f, 0.22f), 0.12f);
            float thumb = RoundedBoxDistance(Rotate(p - new Vector2(0.26f, 0.38f), 0.6f), new Vector2(0.07f, 0.14f), 0.07f);
            float shape = MathF.Min(finger, MathF.Min(palm, thumb)) * size;
            float fill = Coverage(shape + 5f);
            float outline = Coverage(shape);
            if (outline <= 0f) return Color.Clear;
            var c = Color.Lerp(new Color(0.12f, 0.12f, 0.2f), Color.White, fill);
            return c.WithAlpha(outline);
        });
        return new Sprite(texture, name: "Hand");
    });

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    private static void Paint(Texture2D texture, Func<float, float, Color> pixel)
    {
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++) texture.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
        }
        texture.Apply();
    }

    // Signed distance from a rounded box centred at the origin (negative inside).
    private static float RoundedBoxDistance(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // Signed distance-like value of a five-pointed star of unit size (negative inside).
    private static float StarDistance(Vector2 p)
    {
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.PI * 2f / 5f;
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float radius = Scalar.Lerp(1f, 0.45f, 1f - a);
        return p.Length() - radius;
    }

    // Pixel coverage of an edge at signed distance d (pixels): 1 inside, 0 outside, a one-pixel ramp between.
    private static float Coverage(float d) => Scalar.Clamp01(0.5f - d);
}
