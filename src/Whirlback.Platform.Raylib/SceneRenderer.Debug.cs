using System.Globalization;
using Whirlback.Platform.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

// The development overlay: lines and spheres its drawers gave this frame, over the lit scene, with depth.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// A developer's aid for the frame budget: this frame's opaque draw groups go to standard error, costliest first
    /// (triangles drawn, lit pass and outline together); null for none.
    /// </summary>
    public int? DrawListFrame { get; set; }

    /// <summary>
    /// What the renderer's caches hold now, for the frame log's "cache-log:" line: GPU meshes, merged meshes and their
    /// chunks, GPU textures, draw groups, merged looks, tint templates, posed meshes, and the managed heap.
    /// </summary>
    public string CacheLine()
    {
        var (meshes, merged, chunks) = _meshes.LiveCounts();
        return string.Create(CultureInfo.InvariantCulture,
            $"cache-log: frame={_engine.Time.FrameCount} meshes={meshes} merged={merged} chunks={chunks} textures={_textures.LiveCount} groups={_groups.Count} looks={_looks.Count} tints={_tints.Count} posed={_posed.Count} heap_mb={GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0):0.0} gc_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0.0}");
    }

    private void WriteDrawList()
    {
        foreach (var g in _activeGroups.OrderByDescending(g => g.Gpu.TriangleCount * (g.Count + g.OutlineCount)))
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw-list: triangles={g.Gpu.TriangleCount * (g.Count + g.OutlineCount)} mesh=\"{g.Mesh.Name}\" sub={g.SubMesh} material=\"{g.Material.Name}\" each={g.Gpu.TriangleCount} count={g.Count} outlined={g.OutlineCount} nearest={g.Nearest:0.0}"));
        }
    }

    private void DrawDebugOverlay(RenderWorld world)
    {
        var overlay = world.Debug;
        overlay.Collect();
        if (overlay.Lines.Length == 0 && overlay.Spheres.Length == 0) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        foreach (var line in overlay.Lines)
        {
            Rl.DrawLine3D(line.From, line.To, RaylibConvert.ToRaylib(line.Color));
            Stats.Add(1, 0);
        }
        foreach (var sphere in overlay.Spheres)
        {
            var color = RaylibConvert.ToRaylib(sphere.Color);
            if (sphere.Wire) Rl.DrawSphereWires(sphere.Center, sphere.Radius, 12, 16, color);
            else Rl.DrawSphereEx(sphere.Center, sphere.Radius, 12, 16, color);
            Stats.Add(1, 12 * 16 * 2);
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
    }
}
