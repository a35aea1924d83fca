/*
 * Gives casters a shadow by one of two means, both fed by what Collect gathered for the frame.
 * RenderShadowMap draws the active groups' shadow matrices into a depth texture from the light's
 * side and leaves it bound, after which SetShadowUniforms hands the matrix and slot to a surface
 * shader. DrawBlobShadows instead lays one blended quad under each caster that has a receiver
 * below it. InitShadows must run before either, and the map must be drawn before the uniforms are
 * set.
 */
using System.Numerics;
using Raylib_cs;
using Whirlback.Platform.Rendering;
using Camera = Whirlback.Platform.Rendering.Camera;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

// Shadows: a depth map from the sun sampled with soft edges, or a soft blob under each caster.
internal sealed unsafe partial class SceneRenderer
{
    private const int ShadowMapSize = 1024;
    /// <summary>
    /// The texture unit the depth map stays bound to after RenderShadowMap; the shadowMap sampler
    /// is given this same number, so other textures must keep off it.
    /// </summary>
    private const int ShadowSlot = 10;

    private uint _shadowFbo;
    private uint _shadowDepth;
    /// <summary>
    /// Settled once by InitShadows: false when the framebuffer could not be made or is incomplete,
    /// and then RenderShadowMap returns at once.
    /// </summary>
    private bool _shadowMapReady;
    private bool _shadowMapDrawn;
    private SurfaceShader _depth = null!;
    private SurfaceShader _depthInstanced = null!;
    private Matrix4x4 _lightViewProj;
    private Raylib_cs.Texture2D _blob;

    private void InitShadows()
    {
        _depth = new SurfaceShader(ShaderSources.DepthVertex, ShaderSources.DepthFragment, instanced: false);
        _depthInstanced = new SurfaceShader(ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment, instanced: true);
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo > 0)
        {
            Rlgl.EnableFramebuffer(_shadowFbo);
            _shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _shadowMapReady = Rlgl.FramebufferComplete(_shadowFbo);
            Rlgl.DisableFramebuffer();
        }

        // A soft round blob: dark in the middle, gone at the rim.
        const int size = 64;
        var image = Rl.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep, so the blob has no visible ring at its rim: three quarters of the
                // way out a is 0.25 and becomes about 0.156, an alpha of 40.
                a = a * a * (3f - 2f * a);
                Rl.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, RaylibConvert.ToByte(a)));
            }
        }
        _blob = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(_blob, TextureFilter.Bilinear);
        Rl.UnloadImage(image);
        _blobShader = Rl.LoadShaderFromMemory(ShaderSources.BlobVertex, ShaderSources.BlobFragment);
    }

    // The same blob worked out per pixel: a software rasteriser pays more for a filtered texture read than for the
    // arithmetic (ball levels' frame 0.4 ms less; a discard outside the disc cost more than it saved). The texture
    // stays for a driver that fails the shader.
    private Raylib_cs.Shader _blobShader;

    private void RenderShadowMap(Camera camera)
    {
        // Cleared before the early return, so ShadowMapInUse cannot go on reporting an earlier
        // frame's map.
        _shadowMapDrawn = false;
        if (!_shadowMapReady) return;
        var light = Light.Main;
        var dir = light is not null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        float extent = _settings.ShadowDistance;
        // Centre the map on the ground ahead of the camera, where the eye looks.
        var fwd = camera.Transform.Forward;
        var focus = camera.Transform.Position + fwd * (extent * 0.45f);
        // Snap to whole texels so shadow edges do not crawl as the camera moves.
        float texel = 2f * extent / ShadowMapSize;
        // A look-at matrix breaks down when its up vector is parallel to the view direction, so a
        // light within about 18 degrees of vertical takes Z as up.
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        // The eye stands 60 units back from the focus; with the planes at 1 and 140 below, casters
        // up to 59 units towards the light and surfaces up to 80 beyond the focus are covered.
        var lightView = Matrix4x4.CreateLookAt(focus - dir * 60f, focus, up);
        // The world origin in light space stands for every fixed point: shifting it onto the texel
        // grid holds them all to it. With a texel of 0.1, 3.47 rounds to 3.5, the fraction is
        // -0.03 and the view moves by +0.03. Depth needs no snapping.
        var o = Vector3.Transform(Vector3.Zero, lightView);
        var fraction = new Vector3(o.X - MathF.Round(o.X / texel) * texel, o.Y - MathF.Round(o.Y / texel) * texel, 0f);
        lightView *= Matrix4x4.CreateTranslation(-fraction);
        var lightProj = RaylibConvert.Orthographic(-extent, extent, -extent, extent, 1f, 140f);
        _lightViewProj = lightView * lightProj;

        // Flushes what is already queued, which would otherwise be drawn into the shadow map with
        // the light's matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(lightProj));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var g in _activeGroups)
        {
            if (g.ShadowCount == 0) continue;
            g.Gpu = GpuOf(g);
            // Shadow matrices are stored before AddToGroup writes tint codes into the bottom row,
            // so the depth shaders get plain affine matrices.
            var shader = g.ShadowCount > 1 ? _depthInstanced : _depth;
            foreach (var chunk in g.Gpu.Chunks)
            {
                if (g.ShadowCount > 1) Rl.DrawMeshInstanced(chunk, shader.Material, g.ShadowMatrices, g.ShadowCount);
                else Rl.DrawMesh(chunk, shader.Material, g.ShadowMatrices[0]);
                Stats.Add(1, chunk.TriangleCount * g.ShadowCount);
            }
        }
        Rlgl.DrawRenderBatchActive();
        // Colour writes and culling are global state and are put back here; the viewport and
        // matrices are still the light's, so the caller must set its own before drawing the scene.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        _shadowMapDrawn = true;

        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowDepth);
        // Back to slot 0, so that later texture binds do not replace the depth map.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>This frame's surfaces sample the shadow map: it is the mode and it was drawn.</summary>
    private bool ShadowMapInUse => _settings.Shadows == ShadowMode.ShadowMap && _shadowMapDrawn;

    private void SetShadowUniforms(SurfaceShader s)
    {
        if (!ShadowMapInUse) return;
        s.Set("shadowParams", new Vector3(1f, _settings.ShadowStrength * 1.6f, 1f / ShadowMapSize));
        s.SetMatrix("lightViewProj", _lightViewProj);
        s.Set("shadowMap", ShadowSlot);
    }

    private void DrawBlobShadows()
    {
        if (_casters.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Blobs are tested against depth but do not write it, so overlapping ones blend and darken
        // instead of hiding each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rl.BeginBlendMode(BlendMode.Alpha);
        bool worked = _blobShader.Id > 0 && Rl.IsShaderValid(_blobShader);
        if (worked) Rl.BeginShaderMode(_blobShader);
        Rlgl.SetTexture(worked ? 0 : _blob.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        int blobs = 0;
        float strength = _settings.ShadowStrength;
        foreach (var (b, _) in _casters)
        {
            var bottom = b.Center.Y - b.Extents.Y;
            float radius = MathF.Max(b.Extents.X, b.Extents.Z) * 1.15f;
            // The highest receiver top at or below the caster's feet, under its centre.
            float ground = float.NegativeInfinity;
            foreach (var r in _receivers)
            {
                float top = r.Center.Y + r.Extents.Y;
                // The 0.05 slack lets a caster sunk slightly into its floor still find it: feet at
                // 1.00 accept a top at 1.04 but not at 1.06.
                if (top > bottom + 0.05f || top <= ground) continue;
                if (MathF.Abs(b.Center.X - r.Center.X) > r.Extents.X || MathF.Abs(b.Center.Z - r.Center.Z) > r.Extents.Z) continue;
                // Only a receiver with a larger footprint counts, which also stops a thin, flat
                // caster from receiving its own blob.
                if (r.Extents.X * r.Extents.Z <= b.Extents.X * b.Extents.Z) continue;
                ground = top;
            }
            // Nothing lies below, as over a gap, so there is no surface to lay a blob on.
            if (float.IsNegativeInfinity(ground)) continue;
            float height = MathF.Max(0f, bottom - ground);
            // Fades with height above the ground: at radius 0.5 the divisor is 2.5, so a caster 1
            // unit up keeps 0.6 and one 2.5 units up has no blob.
            float fade = Math.Clamp(1f - height / (radius * 4f + 0.5f), 0f, 1f);
            if (fade <= 0.01f) continue;
            float fog = _settings.FogFactor(Vector3.Distance(_eye, b.Center));
            byte a = RaylibConvert.ToByte(strength * fade * (1f - fog));
            // Lifted a little off the receiver, since a quad at exactly its height would flicker
            // against it in the depth test.
            float y = ground + 0.02f;
            float rr = radius * (1f + height * 0.15f);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.Center.X - rr, y, b.Center.Z - rr);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.Center.X - rr, y, b.Center.Z + rr);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.Center.X + rr, y, b.Center.Z + rr);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.Center.X + rr, y, b.Center.Z - rr);
            blobs++;
        }
        Rlgl.End();
        // End only queues the quads; they must be flushed while the blob shader and alpha blending
        // are still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (worked) Rl.EndShaderMode();
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (blobs > 0) Stats.Add(1, blobs * 2);
    }

    /// <summary>
    /// Every resource is checked first, because fields are still null or 0 when InitShadows has not
    /// run or could not create them.
    /// </summary>
    private void DisposeShadows()
    {
        _depth?.Dispose();
        _depthInstanced?.Dispose();
        if (_shadowFbo > 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowDepth > 0) Rlgl.UnloadTexture(_shadowDepth);
        if (_blob.Id > 0) Rl.UnloadTexture(_blob);
        if (_blobShader.Id > 0) Rl.UnloadShader(_blobShader);
    }
}
