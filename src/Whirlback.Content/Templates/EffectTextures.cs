using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Templates;

/// <summary>
/// The pictures of particles and decals, painted by code in white so that materials and particle colours tint
/// them: a four-point sparkle, a ring, a smoke puff and a splat. Each is made once per process and shared.
/// </summary>
public static class EffectTextures
{
    private static readonly Lazy<Texture2D> SparkleTexture = new(() => Paint("Sparkle", 64, Sparkle));
    private static readonly Lazy<Texture2D> RingTexture = new(() => Paint("Ring", 64, Ring));
    private static readonly Lazy<Texture2D> PuffTexture = new(() => Paint("Smoke puff", 64, Puff));
    private static readonly Lazy<Texture2D> SplatTexture = new(() => Paint("Splat", 128, Splat));

    public static Texture2D SparkleStar => SparkleTexture.Value;

    public static Texture2D ShockRing => RingTexture.Value;

    public static Texture2D SmokePuff => PuffTexture.Value;

    public static Texture2D SplashSplat => SplatTexture.Value;

    private static Texture2D Paint(string name, int size, Func<Vector2, Color> shade)
    {
        var texture = new Texture2D(size, size, name);
        // From texture space to -1..1 around the centre.
        texture.Fill((u, v) => shade(new Vector2(u * 2f - 1f, v * 2f - 1f)));
        return texture;
    }

    // A bright core with a soft glow and two thin crossed rays.
    private static Color Sparkle(Vector2 p)
    {
        float r = p.Length();
        float core = MathF.Exp(-r * r * 28f);
        float glow = MathF.Exp(-r * r * 6f) * 0.45f;
        float rays = (Ray(p.X, p.Y) + Ray(p.Y, p.X)) * 0.9f;
        float a = Scalar.Clamp01(core + glow + rays) * Scalar.Clamp01((1f - r) * 4f);
        return Color.White.WithAlpha(a);
    }

    private static float Ray(float along, float across) =>
        MathF.Exp(-across * across * 900f) * MathF.Max(0f, 1f - MathF.Abs(along));

    private static Color Ring(Vector2 p)
    {
        float d = (p.Length() - 0.78f) / 0.11f;
        return Color.White.WithAlpha(MathF.Exp(-d * d));
    }

    // A soft round cloud with a lumpy edge, lighter at the top like a lit puff.
    private static Color Puff(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float edge = 0.78f + 0.07f * MathF.Sin(angle * 5f + 0.7f) + 0.05f * MathF.Sin(angle * 3f - 1.9f);
        float r = p.Length() / edge;
        float a = Scalar.Clamp01(1f - r * r);
        a *= a * (0.85f + 0.15f * MathF.Sin(p.X * 7f + 1.3f) * MathF.Sin(p.Y * 6f - 0.4f));
        float shade = 0.82f + 0.18f * Scalar.Clamp01(p.Y * 0.5f + 0.5f);
        return new Color(shade, shade, shade, a);
    }

    private static readonly (Vector2 Centre, float Radius)[] Droplets = MakeDroplets();

    private static (Vector2, float)[] MakeDroplets()
    {
        var random = new RandomSource(41);
        var drops = new (Vector2, float)[9];
        for (int i = 0; i < drops.Length; i++)
        {
            float angle = i * MathF.Tau / drops.Length + random.Range(-0.3f, 0.3f);
            float distance = random.Range(0.62f, 0.86f);
            drops[i] = (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, random.Range(0.05f, 0.11f));
        }
        return drops;
    }

    // A wobbly centre blob with a few droplets thrown off around it; the rim is a shade darker than the middle.
    private static Color Splat(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float edge = 0.46f + 0.07f * MathF.Sin(angle * 7f + 0.4f) + 0.05f * MathF.Sin(angle * 4f - 1.1f) + 0.03f * MathF.Sin(angle * 13f);
        float blob = p.Length() - edge;
        float nearest = blob;
        foreach (var (centre, radius) in Droplets) nearest = MathF.Min(nearest, Vector2.Distance(p, centre) - radius);
        float a = Scalar.Clamp01(0.5f - nearest * 64f);
        float shade = 1f - 0.22f * Scalar.Clamp01(p.Length() / 0.55f);
        return new Color(shade, shade, shade, a);
    }
}
