using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Camera = Whirlback.Platform.Rendering.Camera;
using Color = Whirlback.Platform.Mathematics.Color;
using Material = Whirlback.Platform.Rendering.Material;
using Mesh = Whirlback.Platform.Rendering.Mesh;

namespace Whirlback.Platform.Raylib;

// What the camera sees each frame, sorted before anything draws: the opaque draw groups (merged and tinted where
// the looks allow), the transparent pass, the shadow casters and the blob receivers.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draw sub-meshes and materials that differ only in colour as one (merged looks, tinted groups); off draws
    /// each apart, to compare the pictures.
    /// </summary>
    public bool MergeDraws { get; set; } = true;

    // How far this frame's camera reaches: what it draws, what it outlines, what casts a shadow.
    private readonly record struct Reach(Frustum Frustum, int Mask, float FogEnd, float OutlineDistance, float ShadowDistance);

    private void Collect(RenderWorld world, Camera camera)
    {
        ClearCollected();
        var reach = new Reach(camera.Frustum, camera.CullingMask, _settings.Fog ? _settings.FogEndDistance : float.MaxValue,
            _settings.OutlineDistance, _settings.ShadowDistance * 1.6f);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++) CollectRenderer(renderers[i], reach);
        CollectInstancedDraws(world.InstancedDraws, reach);
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _looks.Sweep(_frameNumber);
        _groups.Sweep(_frameNumber);
        _posed.Sweep(_frameNumber);
        _tints.Sweep(_frameNumber);
    }

    private void ClearCollected()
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
    }

    // Wholly past the end of the fog, a thing is the fog's colour on the fog's colour: leave it out.
    private bool OutOfReach(Bounds bounds, in Reach reach, out float near)
    {
        near = Vector3.Distance(bounds.ClosestPoint(_eye), _eye);
        return near > reach.FogEnd || !reach.Frustum.Intersects(bounds);
    }

    private void CollectRenderer(Renderer r, in Reach reach)
    {
        if ((reach.Mask & (1 << r.GameObject.Layer)) == 0) return;
        Mesh? mesh = r switch
        {
            MeshRenderer mr => mr.Mesh,
            SkinnedMeshRenderer smr => smr.SharedMesh,
            _ => null,
        };
        if (mesh is null || mesh.VertexCount == 0) return;
        if (mesh.Bounds.Extents == Vector3.Zero) mesh.RecalculateBounds();
        var bounds = r.WorldBounds;
        if (OutOfReach(bounds, reach, out float near))
        {
            Stats.Culled++;
            return;
        }
        bool outline = r.DrawOutline && near < reach.OutlineDistance;
        bool shadow = r.CastShadows && near < reach.ShadowDistance;
        var materials = r.SharedMaterials;
        if (materials.Length == 0) return;
        // Blobs land on flat, wide things: floors, steps, platforms; not on a body's shoulders.
        if (r.ReceiveShadows && bounds.Extents.Y < 0.35f * MathF.Max(bounds.Extents.X, bounds.Extents.Z)) _receivers.Add(bounds);
        if (shadow) _casters.Add((bounds, r));
        if (r is SkinnedMeshRenderer skinned) mesh = Posed(skinned, mesh);
        AddSubMeshes(r, mesh, materials, bounds, shadow, outline);
    }

    // A renderer's opaque sub-meshes go to their groups, as one where a merged look allows; any transparent one sends
    // the renderer to the blended pass too.
    private void AddSubMeshes(Renderer r, Mesh mesh, Material[] materials, Bounds bounds, bool shadow, bool outline)
    {
        var world4 = r.Transform.LocalToWorldMatrix;
        if (LookOf(mesh, materials) is { } look)
        {
            AddToGroup(mesh, -1, look.Material, world4, shadow, outline, look);
            return;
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

    private void CollectInstancedDraws(ReadOnlySpan<InstancedDraw> draws, in Reach reach)
    {
        for (int d = 0; d < draws.Length; d++)
        {
            // A row of props asks for each sub-mesh at the same placements: one merged draw when the looks allow.
            int run = WholeMeshRun(draws, d);
            var look = run > 1 ? LookOf(draws[d].Mesh, _runMaterials) : null;
            AddPlacements(draws[d], look, look is not null ? run : 1, reach);
            if (look is not null) d += run - 1;
        }
    }

    // An instanced draw's placements in reach, each laying one blob for each request it stands for.
    private void AddPlacements(InstancedDraw draw, MergedLook? look, int requests, in Reach reach)
    {
        var b0 = draw.Mesh.Bounds;
        for (int k = 0; k < draw.Count; k++)
        {
            var wb = b0.Transformed(draw.Matrices[k]);
            if (OutOfReach(wb, reach, out float near)) continue;
            bool shadow = draw.CastShadows && near < reach.ShadowDistance;
            if (look is not null) AddToGroup(draw.Mesh, -1, look.Material, draw.Matrices[k], shadow, near < reach.OutlineDistance, look);
            else AddToGroup(draw.Mesh, draw.SubMesh, draw.Material, draw.Matrices[k], shadow, near < reach.OutlineDistance, null);
            // Each sub-mesh's request has always laid its own blob, so a merged row keeps its shadows' depth.
            for (int c = requests; shadow && c > 0; c--) _casters.Add((wb, null));
        }
    }

    // Sub-meshes whose materials differ only in base colour draw as one: the look that merges them, or null.
    private MergedLook? LookOf(Mesh mesh, Material[] materials)
    {
        int n = mesh.SubMeshCount;
        if (n < 2 || n > MergedLook.MaxSubMeshes || !MergeDraws) return null;
        var key = (M(0), M(1), n > 2 ? M(2) : null, n > 3 ? M(3) : null);
        if (!_looks.TryGet(key, _frameNumber, out var look))
        {
            Span<Material> sources = [M(0), M(1), M(Math.Min(2, n - 1)), M(Math.Min(3, n - 1))];
            look = new MergedLook(sources[..n]);
            _looks.Set(key, look, _frameNumber);
        }
        else look.Update();
        return look.Mergeable ? look : null;

        Material M(int s) => materials[Math.Min(s, materials.Length - 1)];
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

    private void AddToGroup(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, bool castShadows, bool outline, MergedLook? look)
    {
        var template = look is null ? TintTemplate(material) : null;
        var drawn = template ?? material;
        if (!_groups.TryGet((mesh, subMesh, drawn), _frameNumber, out var group))
        {
            group = new DrawGroup { Mesh = mesh, SubMesh = subMesh, Material = drawn, Look = look, Tinted = template is not null };
            _groups.Set((mesh, subMesh, drawn), group, _frameNumber);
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

    // Opaque untextured materials that differ only in base and outline colour (a chain of spheres, a row of boards, a
    // flight of steps) draw as one instanced draw of a white template: each placement's colours ride in the spare bottom
    // row of its matrix (an affine matrix's is always 0, 0, 0, 1), which the instanced shaders read and clear.
    // A glow that fades (a hit's flash) asks for a template per shade on its way: those go once unused, as groups do.
    private readonly FrameCache<(string Shader, Vector4 Emission, bool Outline), Material> _tints = new();

    private Material? TintTemplate(Material material)
    {
        if (!MergeDraws || material.Transparent || material.MainTexture is not null || material.Color.A < 1f) return null;
        bool outline = material.HasColor(Material.OutlineColor);
        var key = (material.Shader, MergedLook.Emission(material), outline);
        if (_tints.TryGet(key, _frameNumber, out var template)) return template;
        template = new Material(material.Shader, material.Shader + " (tinted)");
        template.SetColor(Material.BaseColor, Color.White);
        if (material.HasColor(Material.EmissionColor)) template.SetColor(Material.EmissionColor, material.GetColor(Material.EmissionColor));
        if (outline) template.SetColor(Material.OutlineColor, Color.White);
        _tints.Set(key, template, _frameNumber);
        return template;
    }

    // Posed copies of skinned meshes, refreshed once in each frame they are seen; uploaded in place as dynamic
    // buffers. Renderers drawn with another's pose share its copy, so they land in one instanced group.
    private Mesh Posed(SkinnedMeshRenderer renderer, Mesh mesh)
    {
        renderer = renderer.PoseOwner;
        if (!_posed.TryGet(renderer, _frameNumber, out var posed) || posed.Mesh.VertexCount != mesh.VertexCount)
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
        _posed.Set(renderer, posed, _frameNumber);
        return posed.Mesh;
    }
}
