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
    private readonly Dictionary<(Mesh, int, Material), DrawGroup> _groups = new();
    private readonly List<DrawGroup> _activeGroups = new(128);
    private readonly List<(Renderer Renderer, float Distance)> _transparent = new(32);
    private readonly List<(Bounds Bounds, Renderer? Renderer)> _casters = new(256);
    private readonly List<Bounds> _receivers = new(16);
    private readonly Dictionary<SkinnedMeshRenderer, (Mesh Mesh, int Frame)> _posed = new();
    private readonly Dictionary<(Material, Material, Material?, Material?), MergedLook> _looks = new();
    private readonly List<(Material, Material, Material?, Material?)> _staleLooks = new();
    private readonly List<(Mesh, int, Material)> _staleGroups = new();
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(ViewportOffset.X, ViewportOffset.Y, w, h);
    }

    private void Begin2D(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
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
        var lightColor = light is not null ? RaylibConvert.Rgb(light.Color) * light.Intensity : new Vector3(0.9f);
        s.Set("lightDir", dir);
        s.Set("lightColor", lightColor * 0.5f);
        s.Set("ambientSky", RaylibConvert.Rgb(_settings.AmbientSkyColor));
        s.Set("ambientGround", RaylibConvert.Rgb(_settings.AmbientGroundColor));
        s.Set("viewPos", _eye);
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
        s.Set("outlineScreen", new Vector2(px * 2f / w, px * 2f / h));
        s.Set("viewPos", _eye);
        s.Set("fogColor", new Vector4(RaylibConvert.Rgb(_settings.FogColor), _settings.Fog ? 1f : 0f));
        s.Set("fogRange", new Vector2(_settings.FogStartDistance, _settings.FogEndDistance));
    }

    private void Collect(RenderWorld world, Camera camera)
    {
        foreach (var g in _activeGroups)
        {
            g.Count = 0;
            g.OutlineCount = 0;
            g.ShadowCount = 0;
        }
        _activeGroups.Clear();
        _transparent.Clear();
        _casters.Clear();
        _receivers.Clear();
        var frustum = camera.Frustum;
        int mask = camera.CullingMask;
        float fogEnd = _settings.Fog ? _settings.FogEndDistance : float.MaxValue;
        float outlineDistance = _settings.OutlineDistance;
        float shadowReach = _settings.ShadowDistance * 1.6f;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            Mesh? mesh = r switch
            {
                MeshRenderer mr => mr.Mesh,
                SkinnedMeshRenderer smr => smr.SharedMesh,
                _ => null,
            };
            if (mesh is null || mesh.VertexCount == 0) continue;
            if (mesh.Bounds.Extents == Vector3.Zero) mesh.RecalculateBounds();
            var bounds = r.WorldBounds;
            // Wholly past the end of the fog, a thing is the fog's colour on the fog's colour: leave it out.
            float near = Vector3.Distance(bounds.ClosestPoint(_eye), _eye);
            if (near > fogEnd || !frustum.Intersects(bounds))
            {
                Stats.Culled++;
                continue;
            }
            bool outline = r.DrawOutline && near < outlineDistance;
            bool shadow = r.CastShadows && near < shadowReach;
            var materials = r.SharedMaterials;
            if (materials.Length == 0) continue;
            // Blobs land on flat, wide things: floors, steps, platforms; not on a body's shoulders.
            if (r.ReceiveShadows && bounds.Extents.Y < 0.35f * MathF.Max(bounds.Extents.X, bounds.Extents.Z)) _receivers.Add(bounds);
            if (shadow) _casters.Add((bounds, r));
            if (r is SkinnedMeshRenderer skinned) mesh = Posed(skinned, mesh);
            var world4 = r.Transform.LocalToWorldMatrix;
            if (LookOf(mesh, materials) is { } look)
            {
                AddToGroup(mesh, -1, look.Material, world4, shadow, outline, look);
                continue;
            }
            bool anyTransparent = false;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = materials[Math.Min(s, materials.Length - 1)];
                if (material.Transparent)
                {
                    anyTransparent = true;
                    continue;
                }
                AddToGroup(mesh, s, material, world4, shadow, outline, null);
            }
            if (anyTransparent) _transparent.Add((r, Vector3.DistanceSquared(bounds.Center, _eye)));
        }
        var draws = world.InstancedDraws;
        for (int d = 0; d < draws.Length; d++)
        {
            var draw = draws[d];
            // A row of props asks for each sub-mesh at the same placements: one merged draw when the looks allow.
            int run = WholeMeshRun(draws, d);
            var look = run > 1 ? LookOf(draw.Mesh, _runMaterials) : null;
            var b0 = draw.Mesh.Bounds;
            for (int k = 0; k < draw.Count; k++)
            {
                var wb = b0.Transformed(draw.Matrices[k]);
                float near = Vector3.Distance(wb.ClosestPoint(_eye), _eye);
                if (near > fogEnd || !frustum.Intersects(wb)) continue;
                bool shadow = draw.CastShadows && near < shadowReach;
                if (look is not null) AddToGroup(draw.Mesh, -1, look.Material, draw.Matrices[k], shadow, near < outlineDistance, look);
                else AddToGroup(draw.Mesh, draw.SubMesh, draw.Material, draw.Matrices[k], shadow, near < outlineDistance, null);
                // Each sub-mesh's request has always laid its own blob, so a merged row keeps its shadows' depth.
                for (int c = look is not null ? run : 1; shadow && c > 0; c--) _casters.Add((wb, null));
            }
            if (look is not null) d += run - 1;
        }
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        ForgetStaleLooks();
    }

    /// <summary>
    /// Draw sub-meshes and materials that differ only in colour as one (merged looks, tinted groups); off draws
    /// each apart, to compare the pictures.
    /// </summary>
    public bool MergeDraws { get; set; } = true;

    // Sub-meshes whose materials differ only in base colour draw as one: the look that merges them, or null.
    private MergedLook? LookOf(Mesh mesh, Material[] materials)
    {
        int n = mesh.SubMeshCount;
        if (n < 2 || n > MergedLook.MaxSubMeshes || !MergeDraws) return null;
        var key = (M(0), M(1), n > 2 ? M(2) : null, n > 3 ? M(3) : null);
        if (!_looks.TryGetValue(key, out var look))
        {
            Span<Material> sources = [M(0), M(1), M(Math.Min(2, n - 1)), M(Math.Min(3, n - 1))];
            _looks[key] = look = new MergedLook(sources[..n]);
        }
        else look.Update();
        look.LastUsedFrame = _frameNumber;
        return look.Mergeable ? look : null;

        Material M(int s) => materials[Math.Min(s, materials.Length - 1)];
    }

    // Looks of materials no longer drawn (a sliced enemy's, a finished level's) go after a while.
    private void ForgetStaleLooks()
    {
        if (_frameNumber % 120 != 0 || _looks.Count < 32) return;
        foreach (var (key, look) in _looks)
        {
            if (_frameNumber - look.LastUsedFrame > 600) _staleLooks.Add(key);
        }
        if (_staleLooks.Count == 0) return;
        foreach (var key in _staleLooks) _looks.Remove(key);
        _staleLooks.Clear();
        foreach (var (key, group) in _groups)
        {
            if (group.Look is { } look && _frameNumber - look.LastUsedFrame > 600) _staleGroups.Add(key);
        }
        foreach (var key in _staleGroups) _groups.Remove(key);
        _staleGroups.Clear();
    }

    private Material[] _runMaterials = [];

    // How many draws from the first ask for every sub-mesh of one mesh, in order, at the same placements (their
    // materials in _runMaterials); 1 when they do not.
    private int WholeMeshRun(ReadOnlySpan<InstancedDraw> draws, int first)
    {
        var head = draws[first];
        int n = head.Mesh.SubMeshCount;
        if (n < 2 || n > MergedLook.MaxSubMeshes || head.SubMesh != 0 || first + n > draws.Length) return 1;
        for (int s = 1; s < n; s++)
        {
            var next = draws[first + s];
            if (!ReferenceEquals(next.Mesh, head.Mesh) || next.SubMesh != s || next.CastShadows != head.CastShadows
                || !next.Matrices.SequenceEqual(head.Matrices)) return 1;
        }
        if (_runMaterials.Length != n) _runMaterials = new Material[n];
        for (int s = 0; s < n; s++) _runMaterials[s] = draws[first + s].Material;
        return n;
    }

    private GpuMesh GpuOf(DrawGroup g) => g.Look is { } look ? _meshes.GetMerged(g.Mesh, look) : _meshes.Get(g.Mesh, g.SubMesh);

    private void AddToGroup(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, bool castShadows, bool outline, MergedLook? look)
    {
        var template = look is null ? TintTemplate(material) : null;
        var drawn = template ?? material;
        if (!_groups.TryGetValue((mesh, subMesh, drawn), out var group))
        {
            group = new DrawGroup { Mesh = mesh, SubMesh = subMesh, Material = drawn, Look = look, Tinted = template is not null };
            _groups[(mesh, subMesh, drawn)] = group;
        }
        if (group.Count == 0)
        {
            _activeGroups.Add(group);
            group.Nearest = float.MaxValue;
            group.MaxScaleSquared = 0f;
        }
        group.Nearest = MathF.Min(group.Nearest, Vector3.Distance(new Vector3(world.M41, world.M42, world.M43), _eye));
        group.MaxScaleSquared = MathF.Max(group.MaxScaleSquared, VectorMath.MaxScaleSquared(world));
        var m = RaylibConvert.ToRaylib(world);
        if (castShadows) group.AddShadow(m);
        bool outlined = outline && material.HasColor(Material.OutlineColor);
        if (group.Tinted)
        {
            m.M41 = RaylibConvert.ToColorCode(material.Color);
            if (outlined) m.M42 = RaylibConvert.ToColorCode(material.GetColor(Material.OutlineColor));
        }
        group.Add(m, outlined);
    }

    // Opaque untextured materials that differ only in base and outline colour (a ball's tail, a crowd's signs, a
    // row of steps) draw as one instanced draw of a white template: each placement's colours ride in the spare bottom
    // row of its matrix (an affine matrix's is always 0, 0, 0, 1), which the instanced shaders read and clear.
    private readonly Dictionary<(string Shader, Vector4 Emission, bool Outline), Material> _tints = new();

    private Material? TintTemplate(Material material)
    {
        if (!MergeDraws || material.Transparent || material.MainTexture is not null || material.Color.A < 1f) return null;
        bool outline = material.HasColor(Material.OutlineColor);
        var key = (material.Shader, MergedLook.Emission(material), outline);
        if (_tints.TryGetValue(key, out var template)) return template;
        template = new Material(material.Shader, material.Shader + " (tinted)");
        template.SetColor(Material.BaseColor, Color.White);
        if (material.HasColor(Material.EmissionColor)) template.SetColor(Material.EmissionColor, material.GetColor(Material.EmissionColor));
        if (outline) template.SetColor(Material.OutlineColor, Color.White);
        _tints[key] = template;
        return template;
    }

    // A lone placement of a tinted group draws with its own colour and a clean matrix.
    private Matrix4x4[] Untinted(Matrix4x4[] matrices, float code, out Color color)
    {
        color = RaylibConvert.FromColorCode(code);
        _one[0] = matrices[0];
        _one[0].M41 = _one[0].M42 = _one[0].M43 = 0f;
        return _one;
    }

    // Posed copies of skinned meshes, refreshed once in each frame they are seen; uploaded in place as dynamic
    // buffers. Renderers drawn with another's pose share its copy, so they land in one instanced group.
    private Mesh Posed(SkinnedMeshRenderer renderer, Mesh mesh)
    {
        renderer = renderer.PoseOwner;
        if (!_posed.TryGetValue(renderer, out var posed) || posed.Mesh.VertexCount != mesh.VertexCount)
        {
            var copy = mesh.Copy(mesh.Name + " (posed)");
            copy.IsDynamic = true;
            posed = (copy, -1);
        }
        if (posed.Frame != _frameNumber)
        {
            renderer.Pose(mesh, posed.Mesh.Vertices, posed.Mesh.Normals);
            posed.Mesh.Touch();
            posed.Frame = _frameNumber;
        }
        _posed[renderer] = posed;
        if (_posed.Count > 64 && _engine.Time.FrameCount % 120 == 0)
        {
            foreach (var key in _posed.Keys.Where(k => k.IsDestroyed).ToList()) _posed.Remove(key);
        }
        return posed.Mesh;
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
    // parts of a crowd hidden behind its front rows. A crowd is a few dozen, so an insertion sort.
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
                SkinnedMeshRenderer smr when _posed.TryGetValue(smr.PoseOwner, out var p) => p.Mesh,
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

    private static Color Faded(Color c, float fog, Color fogColor) => Color.Lerp(c, fogColor.WithAlpha(c.A), fog);
}
