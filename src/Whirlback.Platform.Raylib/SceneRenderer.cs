using System.Numerics;
using Raylib_cs;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Camera = Whirlback.Platform.Rendering.Camera;
using Color = Whirlback.Platform.Mathematics.Color;
using Material = Whirlback.Platform.Rendering.Material;
using Mesh = Whirlback.Platform.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// Draws one engine's world each frame (step 9): the sky, shadows, opaque surfaces grouped by mesh and material
/// (instanced when repeated) with their outlines, blob shadows, the transparent pass back to front, particles,
/// world texts and the canvases.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IEngineSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    // Groups, looks and posed copies hold their meshes and materials: kept only while drawn, so a finished scene's go.
    private readonly FrameCache<(Mesh, int, Material), DrawGroup> _groups = new();
    private readonly List<DrawGroup> _activeGroups = new(128);
    private readonly List<(Renderer Renderer, float Distance)> _transparent = new(32);
    private readonly List<(Bounds Bounds, Renderer? Renderer)> _casters = new(256);
    private readonly List<Bounds> _receivers = new(16);
    private readonly FrameCache<SkinnedMeshRenderer, (Mesh Mesh, int Frame)> _posed = new();
    private readonly FrameCache<(Material, Material, Material?, Material?), MergedLook> _looks = new();
    // Lit shader variants by what they carry, compiled on first use; the frame's uniforms go to each the first time
    // it draws in a frame.
    private readonly SurfaceShader?[] _litVariants = new SurfaceShader?[16];
    private readonly int[] _litFrame = new int[16];
    private int _frameNumber;
    private int _submitted;
    private int _handOffAt = int.MaxValue;

    /// <summary>
    /// Flush the opaque pass half way through (on a software rasteriser: its worker threads fill the first half while
    /// the second is prepared; measured 17.4 to 10.4 ms a frame with 57k triangles in a bare program).
    /// </summary>
    public bool HandOffMidFrame { get; set; }
    private SurfaceShader _outline = null!;
    private SurfaceShader _outlineInstanced = null!;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Vector3 _eye;
    private RenderSettings _settings = null!;

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Lower-left corner of the game's picture in the window, in pixels (letterbox bars around it).</summary>
    public (int X, int Y) ViewportOffset { get; set; }

    public UiRenderer Ui { get; private set; } = null!;

    public void Init()
    {
        _textures.Init();
        _outline = new SurfaceShader(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment, instanced: false);
        _outlineInstanced = new SurfaceShader(ShaderSources.OutlineVertexInstanced, ShaderSources.OutlineFragment, instanced: true);
        InitShadows();
        Ui = new UiRenderer(_engine, _textures);
        Ui.Init();
        InitEffects();
    }

    void IEngineSystem.Draw()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            DrawFrame();
        }
        finally
        {
            Stats.DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    private void DrawFrame()
    {
        Stats.Reset();
        var world = RenderWorld.Of(_engine);
        _settings = world.Settings;
        _meshes.BeginFrame(_engine.Time.FrameCount);
        _textures.BeginFrame(_engine.Time.FrameCount);
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        SetViewport(w, h);

        var camera = Camera.Main;
        if (camera is null) DrawFlatSky(w, h);
        else
        {
            SetUpCamera(camera, w, h);
            Collect(world, camera);
            if (_settings.Shadows == ShadowMode.ShadowMap) RenderShadowMap(camera);
            SetViewport(w, h);
            Begin3D();
            DrawOpaque();
            DrawSkyBehind(camera);
            if (_settings.Shadows == ShadowMode.Blob) DrawBlobShadows();
            DrawTransparent();
            DrawParticles(world);
            DrawDebugOverlay(world);
            Ui.DrawWorldTexts(_view, _projection, _eye, Stats, camera.Frustum);
            Ui.DrawWorldCanvases(_view, _projection, Stats);
            End3D();
        }
        Begin2D(w, h);
        Ui.DrawScreenCanvases(w, h, Stats);
        End2D();
    }

    private void SetViewport(int w, int h)
    {
        // Queued geometry is drawn with whatever state holds when the batch is flushed, so it is
        // flushed before the state changes; the same pattern recurs throughout this class.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(ViewportOffset.X, ViewportOffset.Y, w, h);
    }

    private void Begin2D(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Puts pixel (0, 0) at the top left with y growing downwards, one unit per pixel.
        Rlgl.Ortho(0, w, h, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetUpCamera(Camera camera, int w, int h)
    {
        // A window of zero height would make the aspect infinite or undefined, so 1 stands in.
        float aspect = h > 0 ? (float)w / h : 1f;
        _view = RaylibConvert.ViewMatrix(camera.ViewMatrix);
        _projection = RaylibConvert.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        _eye = camera.Transform.Position;
    }

    private void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(_projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(_view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our front faces wind clockwise on screen after the mirrored view: cull the library's "front".
        Rlgl.SetCullFace(0);
        _frameNumber++;
        SetOutlineUniforms(_outline);
        SetOutlineUniforms(_outlineInstanced);
    }

    /// <summary>
    /// Restores the usual culling side and turns the depth test off, so the 2D pass is not hidden
    /// by scene depth.
    /// </summary>
    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    private void SetFrameUniforms(SurfaceShader s)
    {
        var light = Light.Main;
        var dir = light is not null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        // With no light in the scene, a near-white 0.9 takes its place.
        var lightColor = light is not null ? RaylibConvert.Rgb(light.Color) * light.Intensity : new Vector3(0.9f);
        s.Set("lightDir", dir);
        // Colours are sent at half strength: a white light of intensity 1 arrives as 0.5 per
        // channel.
        s.Set("lightColor", lightColor * 0.5f);
        s.Set("ambientSky", RaylibConvert.Rgb(_settings.AmbientSkyColor));
        s.Set("ambientGround", RaylibConvert.Rgb(_settings.AmbientGroundColor));
        s.Set("viewPos", _eye);
        // The fourth component is the fog switch, 1 or 0.
        s.Set("fogColor", new Vector4(RaylibConvert.Rgb(_settings.FogColor), _settings.Fog ? 1f : 0f));
        s.Set("fogRange", new Vector2(_settings.FogStartDistance, _settings.FogEndDistance));
        s.Set("ramp", new Vector2(_settings.RampThreshold, _settings.RampSoftness));
        SetShadowUniforms(s);
    }

    private SurfaceShader Lit(LitVariant variant)
    {
        int i = (int)variant;
        var shader = _litVariants[i];
        if (shader is null)
        {
            var (vertex, fragment) = ShaderSources.Lit(variant);
            _litVariants[i] = shader = new SurfaceShader(vertex, fragment, instanced: (variant & LitVariant.Instanced) != 0);
            _litFrame[i] = -1;
        }
        if (_litFrame[i] != _frameNumber)
        {
            _litFrame[i] = _frameNumber;
            SetFrameUniforms(shader);
        }
        return shader;
    }

    private void SetOutlineUniforms(SurfaceShader s)
    {
        int w = Math.Max(_engine.ScreenWidth, 1), h = Math.Max(_engine.ScreenHeight, 1);
        // The width follows the screen height so the look holds at every window size.
        float px = _settings.OutlineWidth * h / 960f;
        // Clip space is 2 wide, hence the factor 2. A width of 3 on a 540 by 960 screen gives 6 /
        // 540 and 6 / 960, which is 3 pixels on both axes.
        s.Set("outlineScreen", new Vector2(px * 2f / w, px * 2f / h));
        s.Set("viewPos", _eye);
        s.Set("fogColor", new Vector4(RaylibConvert.Rgb(_settings.FogColor), _settings.Fog ? 1f : 0f));
        s.Set("fogRange", new Vector2(_settings.FogStartDistance, _settings.FogEndDistance));
    }

    private GpuMesh GpuOf(DrawGroup g) => g.Look is { } look ? _meshes.GetMerged(g.Mesh, look) : _meshes.Get(g.Mesh, g.SubMesh);

    // A lone placement of a tinted group draws with its own colour and a clean matrix.
    private Matrix4x4[] Untinted(Matrix4x4[] matrices, float code, out Color color)
    {
        color = RaylibConvert.FromColorCode(code);
        _one[0] = matrices[0];
        _one[0].M41 = _one[0].M42 = _one[0].M43 = 0f;
        return _one;
    }

    private void DrawOpaque()
    {
        // Nearest first: the software rasteriser then skips the hidden pixels of what comes after.
        _activeGroups.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        // Opaque surfaces need no blending; the software rasteriser saves a read of every pixel they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int triangles = 0;
        foreach (var g in _activeGroups)
        {
            g.Gpu = GpuOf(g);
            triangles += g.Gpu.TriangleCount * (g.Count + g.OutlineCount);
            NearestFirst(g.Matrices, g.Count, _eye);
        }
        _handOffAt = HandOffMidFrame ? triangles / 2 : int.MaxValue;
        _submitted = 0;
        foreach (var g in _activeGroups)
        {
            // Small triangles take their fog and rim per vertex, as exact at their size and cheaper to carry.
            bool vertexFog = g.Gpu.MaxEdge * g.Gpu.MaxEdge * g.MaxScaleSquared <= VertexFogEdge * VertexFogEdge;
            DrawSurface(g.Gpu, g.Material, g.Matrices, g.Count, vertexFog, g.Tinted);
        }
        if (_engine.Time.FrameCount == DrawListFrame) WriteDrawList();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        foreach (var g in _activeGroups)
        {
            if (g.OutlineCount == 0) continue;
            DrawOutline(g.Gpu, g.Material, g.OutlineMatrices, g.OutlineCount, g.Tinted);
        }
        _handOffAt = int.MaxValue;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        Rlgl.EnableColorBlend();
    }

    // The placements of one group nearest first, as the groups are: the software rasteriser then skips shading the
    // parts of a group hidden behind its front rows. A group is a few dozen, so an insertion sort.
    internal static void NearestFirst(Matrix4x4[] raylibMatrices, int count, Vector3 eye)
    {
        for (int i = 1; i < count; i++)
        {
            var m = raylibMatrices[i];
            float d = DistanceSquared(m, eye);
            int j = i - 1;
            while (j >= 0 && DistanceSquared(raylibMatrices[j], eye) > d)
            {
                raylibMatrices[j + 1] = raylibMatrices[j];
                j--;
            }
            raylibMatrices[j + 1] = m;
        }

        // A raylib-ordered matrix keeps its translation in its last column.
        static float DistanceSquared(in Matrix4x4 m, Vector3 eye) => Vector3.DistanceSquared(new Vector3(m.M14, m.M24, m.M34), eye);
    }

    // The longest triangle edge, in world units, drawn with per-vertex fog: its fog then differs from the exact one
    // by a few hundredths of a unit of distance at most.
    private const float VertexFogEdge = 2f;

    private void DrawSurface(GpuMesh gpu, Material material, Matrix4x4[] raylibMatrices, int count, bool vertexFog = false, bool tinted = false)
    {
        var baseColor = material.Color;
        if (tinted && count == 1) raylibMatrices = Untinted(raylibMatrices, raylibMatrices[0].M41, out baseColor);
        var texture = material.MainTexture;
        var variant = (count > 1 ? LitVariant.Instanced : LitVariant.None)
            | (texture is not null ? LitVariant.Textured : LitVariant.None)
            | (ShadowMapInUse ? LitVariant.ShadowMap : LitVariant.None)
            | (vertexFog && !material.Transparent ? LitVariant.VertexFog : LitVariant.None);
        var shader = Lit(variant);
        shader.SetDiffuse(RaylibConvert.ToRaylib(baseColor), _textures.Get(texture));
        shader.Set("emission", material.HasColor(Material.EmissionColor) ? RaylibConvert.Rgb(material.GetColor(Material.EmissionColor)) : Vector3.Zero);
        shader.Set("lighting", material.Shader == "Unlit" ? 0f : 1f);
        foreach (var chunk in gpu.Chunks)
        {
            if (count > 1) Rl.DrawMeshInstanced(chunk, shader.Material, raylibMatrices, count);
            else Rl.DrawMesh(chunk, shader.Material, raylibMatrices[0]);
            Stats.Add(1, chunk.TriangleCount * count);
            Submitted(chunk.TriangleCount * count);
        }
    }

    /// <summary>
    /// Counts the opaque pass's triangles handed to the driver; once half the pass is in, flushes it, so a software
    /// rasteriser fills the first half on its worker threads while this thread prepares the second.
    /// </summary>
    private void Submitted(int triangles)
    {
        _submitted += triangles;
        if (_submitted < _handOffAt) return;
        _handOffAt = int.MaxValue;
        Rlgl.DrawRenderBatchActive();
        GlDriver.Flush();
    }

    private void DrawOutline(GpuMesh gpu, Material material, Matrix4x4[] raylibMatrices, int count, bool tinted)
    {
        var shader = count > 1 ? _outlineInstanced : _outline;
        var color = material.GetColor(Material.OutlineColor);
        if (tinted && count == 1) raylibMatrices = Untinted(raylibMatrices, raylibMatrices[0].M42, out color);
        shader.SetDiffuse(RaylibConvert.ToRaylib(color), _textures.White);
        foreach (var chunk in gpu.Chunks)
        {
            if (count > 1) Rl.DrawMeshInstanced(chunk, shader.Material, raylibMatrices, count);
            else Rl.DrawMesh(chunk, shader.Material, raylibMatrices[0]);
            Stats.Add(1, chunk.TriangleCount * count);
            Submitted(chunk.TriangleCount * count);
        }
    }

    // One placement at a time: a transparent renderer's, or a tinted group's lone one with its colours cleared.
    private readonly Matrix4x4[] _one = new Matrix4x4[1];

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rl.BeginBlendMode(BlendMode.Alpha);
        foreach (var (r, _) in _transparent)
        {
            Mesh? mesh = r switch
            {
                MeshRenderer mr => mr.Mesh,
                SkinnedMeshRenderer smr when _posed.TryGet(smr.PoseOwner, _frameNumber, out var p) => p.Mesh,
                _ => null,
            };
            if (mesh is null) continue;
            var materials = r.SharedMaterials;
            _one[0] = RaylibConvert.ToRaylib(r.Transform.LocalToWorldMatrix);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = materials[Math.Min(s, materials.Length - 1)];
                if (!material.Transparent) continue;
                DrawSurface(_meshes.Get(mesh, s), material, _one, 1);
            }
        }
        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    // The posed copies of the old scene's figures hold their renderers, and so the objects round them: they go now,
    // so that the old scene is garbage from the new one's first frame on.
    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        _posed.Forget(static renderer => renderer.IsDestroyed);
        _transparent.Clear();
        _casters.Clear();
    }

    public void Dispose()
    {
        Ui?.Dispose();
        DisposeShadows();
        DisposeEffects();
        foreach (var shader in _litVariants) shader?.Dispose();
        _outline?.Dispose();
        _outlineInstanced?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    /// <summary>
    /// Moves only the colour towards the fog and keeps the alpha, so a soft edge stays soft: fog 0
    /// returns c, fog 1 the fog colour at c's alpha.
    /// </summary>
    private static Color Faded(Color c, float fog, Color fogColor) => Color.Lerp(c, fogColor.WithAlpha(c.A), fog);
}
