using System.Numerics;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Slicing;

/// <summary>Cuts a scene object with a mesh in two by a world plane, leaving two capped pieces in its place.</summary>
public static class MeshSlicer
{
    [ThreadStatic] private static MeshCutter? _cutter;
    [ThreadStatic] private static Vector3[]? _posed;
    [ThreadStatic] private static Vector3[]? _posedNormals;
    [ThreadStatic] private static List<int[]>? _subMeshes;

    /// <summary>
    /// Cuts <paramref name="victim"/> by the plane through <paramref name="anchorPoint"/> with
    /// <paramref name="normal"/> (world space) and returns its two pieces, the second on the side the normal
    /// points to; null when the plane misses or only touches the mesh, in which case nothing changes.
    /// </summary>
    /// <remarks>
    /// The mesh is the victim's mesh filter's, else its skinned mesh as posed now; failing both, the first such
    /// renderer among its children. Each piece is a new object beside the victim, at the renderer's world pose,
    /// with the victim's layer and tag, a mesh filter and a mesh renderer whose materials are the victim's
    /// (one per sub-mesh) and then <paramref name="capMaterial"/> for the cap. The victim, with its children, is
    /// deactivated at once and destroyed at the end of the frame; its transform can still be read until then.
    /// The cut's loops (here, in the cutter, its pieces and its cap) are compiled fully optimised at their first
    /// call instead of tiering up over many calls: a game cuts a handful of times a scene, each inside a frame.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GameObject[]? Slice(GameObject victim, Vector3 anchorPoint, Vector3 normal, Material capMaterial)
    {
        ArgumentNullException.ThrowIfNull(victim);
        ArgumentNullException.ThrowIfNull(capMaterial);
        var (renderer, mesh) = FindMesh(victim);
        var pieces = Cut(renderer, mesh, anchorPoint, normal, capMaterial, victim, renderer.DrawOutline);
        if (pieces is null) return null;
        victim.SetActive(false);
        victim.Engine.Destroy(victim);
        return pieces;
    }

    /// <summary>
    /// Cuts what <paramref name="source"/> shows as posed now, as <see cref="Slice"/> would cut a still copy of it
    /// made a root object at its world pose with its materials and shadows; <paramref name="source"/> itself is
    /// left as it is. Spares making the copy, posing into a mesh of its own and destroying it again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GameObject[]? SliceCopyOf(SkinnedMeshRenderer source, Vector3 anchorPoint, Vector3 normal, Material capMaterial)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(capMaterial);
        var mesh = source.SharedMesh ?? throw new ArgumentException($"\"{source.GameObject.Name}\" has no mesh to cut.", nameof(source));
        // A fresh mesh renderer's outline, as the copy's would have.
        return Cut(source, mesh, anchorPoint, normal, capMaterial, victim: null, drawOutline: true);
    }

    // The pieces take the victim's parent, layer and tag; without a victim they are plain root objects.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static GameObject[]? Cut(Renderer renderer, Mesh mesh, Vector3 anchorPoint, Vector3 normal, Material capMaterial, GameObject? victim, bool drawOutline)
    {
        var cutter = _cutter ??= new MeshCutter();
        var subMeshes = _subMeshes ??= new List<int[]>();

        var toWorld = renderer.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return null;
        var localPoint = Vector3.Transform(anchorPoint, toLocal);
        // A plane's normal goes into local space by the transpose of the local-to-world matrix.
        var localNormal = Vector3.TransformNormal(normal, Matrix4x4.Transpose(toWorld));

        int vertexCount = mesh.VertexCount;
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        if (renderer is SkinnedMeshRenderer skinned)
        {
            if (_posed is null || _posed.Length < vertexCount)
            {
                _posed = new Vector3[vertexCount];
                _posedNormals = new Vector3[vertexCount];
            }
            skinned.Pose(mesh, _posed, _posedNormals!);
            positions = _posed;
            normals = _posedNormals!;
        }

        subMeshes.Clear();
        for (int s = 0; s < mesh.SubMeshCount; s++) subMeshes.Add(mesh.GetTriangles(s));
        string name = victim?.Name ?? "SlicedMesh";
        var lower = new Mesh(name + " lower");
        var upper = new Mesh(name + " upper");
        bool cut = cutter.Cut(positions, vertexCount, normals, mesh.Uv, mesh.Colors, subMeshes, localPoint, localNormal, lower, upper);
        subMeshes.Clear();
        if (!cut) return null;

        var materials = PieceMaterials(renderer.SharedMaterials, mesh.SubMeshCount, capMaterial);
        return
        [
            MakePiece(victim, renderer, lower, materials, drawOutline),
            MakePiece(victim, renderer, upper, (Material[])materials.Clone(), drawOutline),
        ];
    }

    private static (Renderer Renderer, Mesh Mesh) FindMesh(GameObject victim)
    {
        if (Own(victim) is { } own) return own;
        foreach (var renderer in victim.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (Own(renderer.GameObject) is { } found) return found;
        }
        throw new ArgumentException($"\"{victim.Name}\" has no mesh to cut: it needs a mesh filter and mesh renderer, or a skinned mesh renderer.", nameof(victim));
    }

    private static (Renderer, Mesh)? Own(GameObject obj)
    {
        if (obj.GetComponent<MeshRenderer>() is { Mesh: { } mesh } meshRenderer) return (meshRenderer, mesh);
        if (obj.GetComponent<SkinnedMeshRenderer>() is { SharedMesh: { } skinnedMesh } skinned) return (skinned, skinnedMesh);
        return null;
    }

    // One material per source sub-mesh (the last repeated when the victim has fewer), then the cap's.
    private static Material[] PieceMaterials(Material[] source, int subMeshCount, Material cap)
    {
        var materials = new Material[subMeshCount + 1];
        for (int s = 0; s < subMeshCount; s++) materials[s] = source.Length == 0 ? cap : source[Math.Min(s, source.Length - 1)];
        materials[subMeshCount] = cap;
        return materials;
    }

    private static GameObject MakePiece(GameObject? victim, Renderer source, Mesh mesh, Material[] materials, bool drawOutline)
    {
        var from = source.Transform;
        var piece = new GameObject(mesh.Name);
        piece.Transform.LocalPosition = from.Position;
        piece.Transform.LocalRotation = from.Rotation;
        piece.Transform.LocalScale = from.LossyScale;
        if (victim is not null)
        {
            if (victim.Transform.Parent is { } parent) piece.Transform.SetParent(parent, worldPositionStays: true);
            piece.Layer = victim.Layer;
            piece.Tag = victim.Tag;
        }
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        renderer.CastShadows = source.CastShadows;
        renderer.DrawOutline = drawOutline;
        return piece;
    }
}
