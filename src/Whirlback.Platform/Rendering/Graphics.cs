using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Rendering;

/// <summary>Immediate draw requests: drawn in this frame's drawing step, then forgotten.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws sub-mesh <paramref name="subMesh"/> with <paramref name="material"/> once per matrix, as one
    /// instanced draw. The matrices are copied, so the caller may reuse its array.
    /// </summary>
    [System.Runtime.CompilerServices.OverloadResolutionPriority(1)]
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices, bool castShadows = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)subMesh >= (uint)mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"{mesh} has {mesh.SubMeshCount} sub-meshes.");
        if (matrices.Length == 0) return;
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine on this thread.");
        RenderWorld.Of(engine).QueueInstanced(mesh, subMesh, material, matrices, castShadows);
    }

    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, Matrix4x4[] matrices, int count, bool castShadows = true) =>
        DrawMeshInstanced(mesh, subMesh, material, matrices.AsSpan(0, Math.Min(count, matrices.Length)), castShadows);

    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, List<Matrix4x4> matrices, bool castShadows = true) =>
        DrawMeshInstanced(mesh, subMesh, material, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(matrices), castShadows);
}
