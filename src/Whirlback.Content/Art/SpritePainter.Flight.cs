using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Art;

// The airplane mode's screen pictures: the gun's crosshair and the virtual joystick's ring and knob.
public static partial class SpritePainter
{
    /// <summary>
    /// A crosshair: a ring (its radius <paramref name="ringShare"/> of the picture) with four ticks pointing in and a
    /// dot, white with a dark rim so it reads on sky and ground; white, so it can be tinted.
    /// </summary>
    public static Sprite Crosshair(int size = 128, float ringShare = 0.34f) => Cached($"crosshair{size}-{(int)(ringShare * 1000f)}", () =>
    {
        var texture = new Texture2D(size, size, "Crosshair");
        var center = new Vector2(size / 2f);
        float r = size * ringShare;
        Paint(texture, (x, y) =>
        {
            var p = new Vector2(x, y) - center;
            float ring = MathF.Abs(p.Length() - r) - size * 0.035f;
            var a = Vector2.Abs(p);
            // Ticks along both axes, from outside the ring in toward the centre.
            float along = MathF.Max(a.X, a.Y), across = MathF.Min(a.X, a.Y);
            float tick = MathF.Max(across - size * 0.025f, MathF.Max(size * 0.2f - along, along - size * 0.47f));
            float dot = p.Length() - size * 0.04f;
            float shape = MathF.Min(ring, MathF.Min(tick, dot));
            float fill = Coverage(shape);
            float rim = Coverage(shape - 3f);
            if (rim <= 0f) return Color.Clear;
            var c = Color.Lerp(new Color(0.15f, 0.05f, 0.1f), Color.White, fill);
            return c.WithAlpha(MathF.Max(fill, rim * 0.55f));
        });
        return new Sprite(texture, name: "Crosshair");
    });

    /// <summary>The joystick's background: a soft translucent disc inside a bright ring.</summary>
    public static Sprite JoystickRing(int size = 256) => Cached($"joyring{size}", () =>
    {
        var texture = new Texture2D(size, size, "Joystick ring");
        var center = new Vector2(size / 2f);
        float r = size / 2f - 3f;
        Paint(texture, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), center);
            float outer = Coverage(d - r);
            if (outer <= 0f) return Color.Clear;
            float ring = Coverage(MathF.Abs(d - (r - size * 0.03f)) - size * 0.025f);
            var inside = new Color(0.1f, 0.1f, 0.2f, 0.28f * outer);
            return Color.Lerp(inside, Color.White.WithAlpha(0.9f), ring);
        });
        return new Sprite(texture, name: "Joystick ring");
    });

    /// <summary>The joystick's knob: a white ball with a shaded lower half and a highlight.</summary>
    public static Sprite JoystickKnob(int size = 128) => Cached($"joyknob{size}", () =>
    {
        var texture = new Texture2D(size, size, "Joystick knob");
        var center = new Vector2(size / 2f);
        float r = size / 2f - 2f;
        Paint(texture, (x, y) =>
        {
            var p = new Vector2(x, y) - center;
            float edge = Coverage(p.Length() - r);
            if (edge <= 0f) return Color.Clear;
            float shade = Scalar.Clamp01(0.5f - (p.Y / r) * 0.5f);
            var c = Color.Lerp(Color.White, new Color(0.78f, 0.8f, 0.9f), shade);
            // 1 inside the rim, 0 on it: a dark edge round the white ball.
            float rim = Coverage(p.Length() - (r - size * 0.05f));
            c = Color.Lerp(new Color(0.25f, 0.25f, 0.38f), c, rim);
            float shine = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-r * 0.3f, r * 0.35f)) / (r * 0.35f));
            return Color.Lerp(c, Color.White, shine * 0.6f).WithAlpha(edge * 0.95f);
        });
        return new Sprite(texture, name: "Joystick knob");
    });
}
