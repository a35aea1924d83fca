/*
 * Draws UI images by turning them into textured quads or, for radial fills, a triangle fan.
 * DrawImage shifts the rectangle, selects the texture and its UV region, then dispatches on the
 * image type to Quad, Sliced or Filled, with Filled passing radial fills on to Radial. Without a
 * sprite the white texture is used, so the shape appears in flat colour. Positions and UVs are
 * always cut by matching fractions, so a partial fill reveals the picture rather than squeezing
 * it.
 */
using System.Numerics;
using Raylib_cs;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;
using Color = Whirlback.Platform.Mathematics.Color;
using Image = Whirlback.Platform.UI.Image;
using Rect = Whirlback.Platform.Rendering.Rect;

namespace Whirlback.Platform.Raylib;

// Pictures: plain, nine-sliced, filled along an axis or as a pie.
internal sealed unsafe partial class UiRenderer
{
    private void DrawImage(Image image, Rect rect, Vector2 offset, Color color, float alpha, VerticalGradient? gradient)
    {
        rect = new Rect(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
        var sprite = image.Sprite;
        var texture = sprite is null ? _textures.White : _textures.Get(sprite.Texture);
        UseTexture(texture.Id);
        var uv = sprite is null ? new Rect(0, 0, 1, 1) : SpriteUv(sprite);
        (VerticalGradient, Rect)? grad = gradient is { Enabled: true } ? (gradient, rect) : null;
        if (image.Type == ImageType.Simple && image.PreserveAspect && sprite is not null)
        {
            float aspect = sprite.Aspect;
            // Fits the picture inside and centres it. A square sprite in a 200 × 100 rectangle
            // becomes 100 wide, moved right by 50.
            if (rect.Width / MathF.Max(rect.Height, 1e-5f) > aspect)
            {
                float w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        switch (image.Type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the plain
            // quad.
            case ImageType.Sliced when sprite is { HasBorder: true }:
                Sliced(sprite, rect, uv, color, alpha, image.SliceScale, grad);
                break;
            case ImageType.Filled:
                Filled(image, rect, uv, color, alpha, grad);
                break;
            default:
                Quad(rect, uv, color, alpha, grad);
                break;
        }
    }

    private static Rect SpriteUv(Sprite s)
    {
        float w = s.Texture.Width, h = s.Texture.Height;
        var r = s.TextureRect;
        return new Rect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    private void Sliced(Sprite sprite, Rect rect, Rect uv, Color color, float alpha, float scale, (VerticalGradient, Rect)? grad)
    {
        var b = sprite.Border * scale; // left, bottom, right, top in canvas units
        float sx = b.X + b.Z > rect.Width ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height ? rect.Height / (b.Y + b.W) : 1f;
        // When opposite borders do not fit, both axes shrink by the smaller factor so that corners
        // keep their proportions. Left and right borders totalling 40 in a width of 20 give 0.5.
        float s = MathF.Min(sx, sy);
        b *= s;
        Span<float> xs = [rect.X, rect.X + b.X, rect.X + rect.Width - b.Z, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + b.Y, rect.Y + rect.Height - b.W, rect.Y + rect.Height];
        // UV cuts use the unscaled border in texture pixels; only the on-screen border follows
        // SliceScale and the squeeze.
        var tb = sprite.Border;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = [uv.X, uv.X + tb.X / tw, uv.X + uv.Width - tb.Z / tw, uv.X + uv.Width];
        Span<float> vs = [uv.Y, uv.Y + tb.Y / th, uv.Y + uv.Height - tb.W / th, uv.Y + uv.Height];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Skips cells without area, such as the middle column when the side borders use up
                // the whole width.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                Quad(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), color, alpha, grad);
            }
        }
    }

    private void Filled(Image image, Rect rect, Rect uv, Color color, float alpha, (VerticalGradient, Rect)? grad)
    {
        float f = image.FillAmount;
        if (f <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // Origin 0 grows from the left, any other value from the right. At 0.25 of a
                // 200-wide image, the right-hand case starts 150 in, is 50 wide and begins at 0.75
                // of the UV width.
                if (image.FillOrigin == 0) Quad(new Rect(rect.X, rect.Y, rect.Width * f, rect.Height), new Rect(uv.X, uv.Y, uv.Width * f, uv.Height), color, alpha, grad);
                else Quad(new Rect(rect.X + rect.Width * (1 - f), rect.Y, rect.Width * f, rect.Height), new Rect(uv.X + uv.Width * (1 - f), uv.Y, uv.Width * f, uv.Height), color, alpha, grad);
                break;
            case FillMethod.Vertical:
                // Origin 0 grows from the low-y edge, any other value from the opposite one.
                if (image.FillOrigin == 0) Quad(new Rect(rect.X, rect.Y, rect.Width, rect.Height * f), new Rect(uv.X, uv.Y, uv.Width, uv.Height * f), color, alpha, grad);
                else Quad(new Rect(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f), new Rect(uv.X, uv.Y + uv.Height * (1 - f), uv.Width, uv.Height * f), color, alpha, grad);
                break;
            default:
                Radial(rect, uv, f, color, alpha);
                break;
        }
    }

    // A pie from 12 o'clock, clockwise, clipped to the rectangle.
    private void Radial(Rect rect, Rect uv, float fill, Color color, float alpha)
    {
        // Quads queued earlier must go out first, because this method opens its own triangle batch
        // and draw order decides what lies on top.
        Flush();
        var c = rect.Center;
        // A full turn has 72 steps of 5 degrees; a quarter fill takes 18. Very small fills still
        // get two.
        int steps = Math.Max(2, (int)MathF.Ceiling(fill * 72f));
        var rc = RaylibConvert.ToRaylib(color, alpha);
        Rlgl.Begin((int)DrawMode.Triangles);
        Vector2 Point(float t)
        {
            float angle = t * MathF.Tau;
            // Sine for x and cosine for y start at the top and run clockwise while y points up.
            var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            // Distance along the ray to the vertical sides, with a huge value when the ray runs
            // parallel to them; the nearer of the two hits wins. In a 200 × 100 rectangle at 45
            // degrees the distances are 141 and 70.7, so the point lies 50 right and 50 up, on the
            // top edge.
            float sx = MathF.Abs(d.X) > 1e-6f ? rect.Width * 0.5f / MathF.Abs(d.X) : float.MaxValue;
            float sy = MathF.Abs(d.Y) > 1e-6f ? rect.Height * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(sx, sy);
        }
        var prev = Point(0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = Point(fill * i / steps);
            foreach (var p in (ReadOnlySpan<Vector2>)[c, next, prev])
            {
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                // UVs follow the point's place in the rectangle, so the picture stays still while
                // the pie opens.
                Rlgl.TexCoord2f(uv.X + (p.X - rect.X) / rect.Width * uv.Width, UvY(uv, (p.Y - rect.Y) / rect.Height));
                Emit(p);
            }
            prev = next;
        }
        Rlgl.End();
        _stats.Add(0, steps);
    }
}
