/*
 * Collects the visible graphics of root canvases, and the world texts, and turns each into
 * textured quads sent through rlgl. Every draw method first sets the state that the helpers share:
 * the statistics target, the screen or world mode and, per element, the matrix to the target. Text
 * goes through a layout cache, then glyph by glyph into quads; corners are coloured, transformed
 * and emitted one at a time. Consecutive quads with the same texture share one open run, so
 * whoever ends a pass or changes render state must flush that run first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;
using Bounds = Whirlback.Platform.Mathematics.Bounds;
using Color = Whirlback.Platform.Mathematics.Color;
using Image = Whirlback.Platform.UI.Image;
using Rect = Whirlback.Platform.Rendering.Rect;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// Draws canvases and world texts as textured quads: screen canvases in pixels over everything, world canvases
/// and world texts in the 3D pass. Each element's transform maps its own space to the target, so rotated and
/// scaled elements draw as they are.
/// </summary>
internal sealed unsafe partial class UiRenderer : IDisposable
{
    /// <summary>
    /// Holds the last layout of one label or world text with the inputs it was made from. Text
    /// starts as null, so the first lookup with a real string misses and fills Glyphs.
    /// </summary>
    private sealed class CachedLayout
    {
        public string? Text;
        public float FontSize;
        public Rect Rect;
        public TextAlignment Alignment;
        public uint FontId;
        public readonly List<PlacedGlyph> Glyphs = new();
    }

    /// <summary>
    /// Eight directions of length one; 0.7071 is about 1/√2, so diagonal copies lie as far out as
    /// straight ones. With an outline width of 2, (0.7071, 0.7071) becomes about (1.41, 1.41),
    /// still 2 away.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly Engine _engine;
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly List<UiDrawItem> _items = new(128);
    /// <summary>
    /// Keyed weakly by the element object, so a cached layout does not keep a removed label alive
    /// and goes when its owner is collected.
    /// </summary>
    private readonly ConditionalWeakTable<object, CachedLayout> _layouts = new();
    /// <summary>
    /// Must be set for each element before its quads are emitted, because Emit applies whatever
    /// matrix is here at that moment.
    /// </summary>
    private Matrix4x4 _toTarget;
    private bool _screen;
    private float _screenHeight;
    private RenderStats _stats = null!;
    /// <summary>
    /// Keeps its value after a flush, so it names the texture in use only while _open is true; Quad
    /// can use it to reopen the run.
    /// </summary>
    private uint _boundTexture;
    /// <summary>
    /// True exactly between the Rlgl.Begin in UseTexture and the Rlgl.End in Flush.
    /// </summary>
    private bool _open;

    public UiRenderer(Engine engine, TextureCache textures)
    {
        _engine = engine;
        _textures = textures;
        _fonts = new FontCache(engine.Log);
    }

    public void Init()
    {
    }

    public void DrawScreenCanvases(int width, int height, RenderStats stats)
    {
        _stats = stats;
        _screen = true;
        _screenHeight = height;
        var ui = UiWorld.Of(_engine);
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsActiveAndEnabled || !UiWorld.IsRoot(canvas)) continue;
            DrawCanvas(canvas);
        }
        Flush();
    }

    public void DrawWorldCanvases(Matrix4x4 view, Matrix4x4 projection, RenderStats stats)
    {
        _stats = stats;
        _screen = false;
        var ui = UiWorld.Of(_engine);
        bool any = false;
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled || !UiWorld.IsRoot(canvas)) continue;
            // Entered only at the first canvas that qualifies, so a frame without world canvases
            // neither submits the batch nor touches render state.
            if (!any) Begin3DOverlay();
            any = true;
            DrawCanvas(canvas);
        }
        // The run has to end before End3DOverlay submits the batch and restores the state its
        // quads rely on.
        Flush();
        if (any) End3DOverlay();
    }

    public void DrawWorldTexts(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, RenderStats stats, in Frustum frustum)
    {
        _stats = stats;
        _screen = false;
        var texts = UiWorld.Of(_engine).WorldTexts;
        if (texts.Count == 0) return;
        Begin3DOverlay();
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || text.Text.Length == 0) continue;
            // A text out of view is skipped: its outline alone is eight copies of its letters. The box round it is
            // generous: every letter as wide as it is tall, and the outline.
            var world = text.Transform.LocalToWorldMatrix;
            // Letter sizes are in the text's own space while the frustum is in world space, so
            // they are scaled up. Five letters of size 2 with outline 0.5 at scale 1 reach (2 × 6)
            // + 0.5 = 12.5 from the origin.
            float scale = MathF.Sqrt(Whirlback.Platform.Mathematics.VectorMath.MaxScaleSquared(world));
            float reach = ((text.CharacterSize * (text.Text.Length + 1)) + text.OutlineWidth) * scale;
            if (!frustum.Intersects(new Bounds(world.Translation, new Vector3(reach * 2f))))
            {
                stats.Culled++;
                continue;
            }
            if (text.AlwaysOnTop)
            {
                Flush();
                Rlgl.DisableDepthTest();
            }
            _toTarget = world;
            var font = _fonts.Get(text.Font);
            // World texts have no box: the rectangle is empty, and wrapping and shrinking are off.
            // The empty sprite array means DrawGlyphs skips any sprite glyph.
            var layout = LayoutFor(text, font, text.Runs, [], text.CharacterSize, new Rect(0, 0, 0, 0), text.Alignment, false, false, 1f, 0f, text.Text);
            if (text.OutlineWidth > 0f)
            {
                foreach (var o in OutlineOffsets) DrawGlyphs(font, layout, [], o * text.OutlineWidth, text.OutlineColor, 1f, null, overrideColor: true);
            }
            DrawGlyphs(font, layout, [], Vector2.Zero, text.Color, 1f, null, overrideColor: false);
            if (text.AlwaysOnTop)
            {
                Flush();
                Rlgl.EnableDepthTest();
            }
        }
        Flush();
        End3DOverlay();
    }

    /// <summary>
    /// Rlgl queues vertices, while culling and depth mask change at once, so what is already queued
    /// is submitted first under its own state. With culling off, elements show from behind too;
    /// with depth writes off, coplanar quads layer by draw order.
    /// </summary>
    private void Begin3DOverlay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rl.BeginBlendMode(BlendMode.Alpha);
    }

    private void End3DOverlay()
    {
        // Submits the overlay's quads while blending and the disabled depth mask still hold;
        // restoring first would draw them with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(Canvas canvas)
    {
        UiWorld.CollectGraphics(canvas, _items);
        foreach (var item in _items)
        {
            // 0.003 is below 1/255 (about 0.0039), one step of an 8-bit alpha, so such an element
            // would add quads with practically nothing to see.
            if (item.Alpha <= 0.003f) continue;
            var g = item.Graphic;
            var rectTransform = g.RectTransform;
            _toTarget = rectTransform.Transform.LocalToWorldMatrix;
            var rect = rectTransform.Rect;
            var color = g.Color * g.Tint;
            var gradient = g.GetComponent<VerticalGradient>();
            var shadow = g.GetComponent<DropShadow>();
            switch (g)
            {
                case Image image:
                    // The shadow is drawn first so the image covers it, and its alpha is
                    // multiplied by the image's own so both fade together.
                    if (shadow is { Enabled: true })
                        DrawImage(image, rect, shadow.EffectDistance, shadow.EffectColor, item.Alpha * color.A, null);
                    DrawImage(image, rect, Vector2.Zero, color, item.Alpha, gradient);
                    break;
                case Label label when label.Text.Length > 0:
                    DrawLabel(label, rect, color, item.Alpha, gradient, shadow);
                    break;
            }
        }
    }

    /// <summary>
    /// Paints back to front: shadow, shadow copies widened by the outline, outline, then the
    /// letters. Reordering would put the outline over the fill. An outlined label with a shadow
    /// takes 1 + 8 + 8 + 1 = 18 passes over its glyphs.
    /// </summary>
    private void DrawLabel(Label label, Rect rect, Color color, float alpha, VerticalGradient? gradient, DropShadow? shadow)
    {
        var font = _fonts.Get(label.Font);
        var layout = LayoutFor(label, font, label.Runs, label.Sprites, label.FontSize, rect, label.Alignment, label.WordWrap, label.ShrinkToFit, label.LineSpacing, label.CharacterSpacing, label.Text);
        if (shadow is { Enabled: true })
        {
            var sc = shadow.EffectColor;
            var grow = label.OutlineWidth > 0f ? label.OutlineWidth : 0f;
            DrawGlyphs(font, layout, label.Sprites, shadow.EffectDistance, sc, alpha * color.A, null, overrideColor: true);
            if (grow > 0f)
            {
                foreach (var o in OutlineOffsets) DrawGlyphs(font, layout, label.Sprites, shadow.EffectDistance + o * grow, sc, alpha * color.A, null, overrideColor: true);
            }
        }
        if (label.OutlineWidth > 0f)
        {
            var oc = label.OutlineColor;
            foreach (var o in OutlineOffsets) DrawGlyphs(font, layout, label.Sprites, o * label.OutlineWidth, oc, alpha * color.A, null, overrideColor: true);
        }
        DrawGlyphs(font, layout, label.Sprites, Vector2.Zero, color, alpha, gradient is { Enabled: true } ? (gradient, rect) : null, overrideColor: false);
    }

    private List<PlacedGlyph> LayoutFor(object owner, Raylib_cs.Font font, IReadOnlyList<TextRun> runs, Sprite[] sprites, float fontSize, Rect rect,
        TextAlignment alignment, bool wrap, bool shrink, float lineSpacing, float charSpacing, string text)
    {
        var cached = _layouts.GetOrCreateValue(owner);
        // The string is compared by reference, which is cheap each frame; an equal text in a new
        // string object is simply laid out again. The font counts by its atlas texture id, since
        // glyph source boxes belong to that atlas.
        if (!ReferenceEquals(cached.Text, text) || cached.FontSize != fontSize || cached.Rect != rect || cached.Alignment != alignment || cached.FontId != font.Texture.Id)
        {
            TextLayout.Layout(font, runs, sprites, fontSize, rect, alignment, wrap, shrink, lineSpacing, charSpacing, cached.Glyphs);
            cached.Text = text;
            cached.FontSize = fontSize;
            cached.Rect = rect;
            cached.Alignment = alignment;
            cached.FontId = font.Texture.Id;
        }
        return cached.Glyphs;
    }

    /// <summary>
    /// Draws one pass of a finished layout, shifted by the offset. Shadow and outline passes set
    /// overrideColor, which flattens coloured runs and sprites to a single colour.
    /// </summary>
    private void DrawGlyphs(Raylib_cs.Font font, List<PlacedGlyph> glyphs, Sprite[] sprites, Vector2 offset, Color color, float alpha,
        (VerticalGradient Gradient, Rect Rect)? gradient, bool overrideColor)
    {
        float tw = font.Texture.Width, th = font.Texture.Height;
        foreach (var g in glyphs)
        {
            var box = new Rect(g.Box.X + offset.X, g.Box.Y + offset.Y, g.Box.Width, g.Box.Height);
            // A glyph with its own colour keeps its red, green and blue but takes the text's
            // alpha: a glyph alpha of 1 in a text of alpha 0.5 gives 0.5. Other glyphs use the
            // text colour unchanged.
            var c = overrideColor ? color : (g.Color ?? color) * (g.Color is null ? Color.White : new Color(1, 1, 1, color.A));
            if (g.Sprite >= 0)
            {
                // A sprite index past the end of the array draws nothing, though the layout keeps
                // its place.
                if (g.Sprite >= sprites.Length) continue;
                var sprite = sprites[g.Sprite];
                var sc = overrideColor ? color : Color.White.WithAlpha(color.A);
                UseTexture(_textures.Get(sprite.Texture).Id);
                Quad(box, SpriteUv(sprite), sc, alpha, null);
                continue;
            }
            UseTexture(font.Texture.Id);
            // Font atlas rows run top-down from v = 0.
            var src = g.Source;
            // The negative height flips the glyph, because box y grows upward. A source at y 10,
            // height 20, in an atlas 100 high gives v = 0.3 at the box's bottom and 0.1 at its
            // top.
            var uv = new Rect(src.X / tw, (src.Y + src.Height) / th, src.Width / tw, -src.Height / th);
            Quad(box, uv, c, alpha, gradient);
        }
    }

    /// <summary>
    /// Continues the open run when the texture matches; otherwise ends it and starts another,
    /// counted once in the statistics. Alternating between font and sprite textures therefore costs
    /// a run per switch.
    /// </summary>
    private void UseTexture(uint id)
    {
        if (_open && id == _boundTexture) return;
        Flush();
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        _boundTexture = id;
        _open = true;
        _stats.Add(1, 0);
    }

    private void Flush()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    private void Quad(Rect box, Rect uv, Color color, float alpha, (VerticalGradient Gradient, Rect Rect)? gradient)
    {
        // Vertices are valid only inside an open run, so one is started with the last texture if a
        // flush closed it.
        if (!_open) UseTexture(_boundTexture);
        Corner(box.X, box.Y, uv.X, UvY(uv, 0), color, alpha, gradient);
        Corner(box.X, box.Y + box.Height, uv.X, UvY(uv, 1), color, alpha, gradient);
        Corner(box.X + box.Width, box.Y + box.Height, uv.X + uv.Width, UvY(uv, 1), color, alpha, gradient);
        Corner(box.X + box.Width, box.Y, uv.X + uv.Width, UvY(uv, 0), color, alpha, gradient);
        _stats.Add(0, 2);
    }

    private static float UvY(Rect uv, float t) => uv.Y + uv.Height * t;

    private void Corner(float x, float y, float u, float v, Color color, float alpha, (VerticalGradient Gradient, Rect Rect)? gradient)
    {
        var c = color;
        if (gradient is { } g)
        {
            // Measured against the whole element's rectangle, not the glyph, so the gradient spans
            // the text. With Y 10 and height 40, a corner at y 40 gives 0.75, nearer Top; corners
            // outside are clamped, and a rectangle without height uses the midpoint.
            float t = g.Rect.Height > 0 ? Math.Clamp((y - g.Rect.Y) / g.Rect.Height, 0f, 1f) : 0.5f;
            c *= Color.Lerp(g.Gradient.Bottom, g.Gradient.Top, t);
        }
        Rlgl.Color4ub(RaylibConvert.ToByte(c.R), RaylibConvert.ToByte(c.G), RaylibConvert.ToByte(c.B), RaylibConvert.ToByte(c.A * alpha));
        Rlgl.TexCoord2f(u, v);
        Emit(new Vector2(x, y));
    }

    private void Emit(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), _toTarget);
        // Canvas space has its origin at the bottom, raylib's screen at the top: at height 720, y
        // 100 becomes 620. World vertices keep all three coordinates.
        if (_screen) Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        else Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Releases the font cache, which the constructor created; the texture cache was passed in and
    /// is left to its owner.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
