using Whirlback.Platform.Rendering;

namespace Whirlback.TestSupport;

/// <summary>
/// What drawing a render world whole would take, before any culling: draw groups (one sub-mesh with one material,
/// instanced over its placements, as the window draws them) and triangles. Headless runs use it to find the
/// heaviest level to measure.
/// </summary>
public readonly record struct DrawLoad(int Draws, long Triangles)
{
    // Measured on the software renderer: about 12 µs a draw call and 0.1 µs a triangle on the main thread.
    private const double MillisecondsPerDraw = 0.012;
    private const double MillisecondsPerTriangle = 0.0001;

    /// <summary>The main thread's drawing time these draws and triangles cost on the software renderer.</summary>
    public double EstimatedMilliseconds => Draws * MillisecondsPerDraw + Triangles * MillisecondsPerTriangle;

    public static DrawLoad Of(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var groups = new HashSet<(Mesh, int, Material)>();
        long triangles = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r switch
            {
                MeshRenderer mr => mr.Mesh,
                SkinnedMeshRenderer smr => smr.SharedMesh,
                _ => null,
            };
            var materials = r.SharedMaterials;
            if (mesh is null || mesh.VertexCount == 0 || materials.Length == 0) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                groups.Add((mesh, s, materials[Math.Min(s, materials.Length - 1)]));
                triangles += mesh.GetTriangles(s).Length / 3;
            }
        }
        foreach (var draw in world.InstancedDraws)
        {
            groups.Add((draw.Mesh, draw.SubMesh, draw.Material));
            triangles += (long)draw.Mesh.GetTriangles(draw.SubMesh).Length / 3 * draw.Count;
        }
        return new DrawLoad(groups.Count, triangles);
    }
}
