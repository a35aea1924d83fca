using System.Numerics;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>Draws a mesh deformed by bones and blend shapes; can snapshot the posed mesh into a plain one.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] _blendWeights = [];
    private Matrix4x4[] _skin = [];

    public Mesh? SharedMesh { get; set; }

    /// <summary>One transform per bind pose of the mesh, in the same order.</summary>
    public Transform[] Bones { get; set; } = [];

    public Transform? RootBone { get; set; }

    /// <summary>
    /// A renderer of the same mesh whose pose this one is drawn with instead of its own: many characters in one pose
    /// are posed once and drawn together. The caller keeps the two poses alike (the bones' local transforms and
    /// the blend weights); none, or one that is gone or has another mesh, poses this renderer itself.
    /// </summary>
    public SkinnedMeshRenderer? PoseSource { get; set; }

    /// <summary>The renderer whose pose this one is drawn with: its live <see cref="PoseSource"/> of the same mesh, else itself.</summary>
    public SkinnedMeshRenderer PoseOwner =>
        PoseSource is { IsDestroyed: false } source && source != this && source.SharedMesh == SharedMesh && source.PoseSource is null ? source : this;

    /// <summary>Blend-shape weight 0..100 (100 applies the shape in full).</summary>
    public float GetBlendShapeWeight(int index) => index < _blendWeights.Length ? _blendWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = SharedMesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh has {count} blend shapes.");
        if (_blendWeights.Length < count) Array.Resize(ref _blendWeights, count);
        _blendWeights[index] = weight;
    }

    /// <summary>Sizes the weights for every blend shape of the mesh now, so that the first write later allocates nothing.</summary>
    internal void ReserveBlendShapeWeights()
    {
        int count = SharedMesh?.BlendShapeCount ?? 0;
        if (_blendWeights.Length < count) Array.Resize(ref _blendWeights, count);
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _blendWeights = (float[])((SkinnedMeshRenderer)original)._blendWeights.Clone();
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (SharedMesh is not { } mesh) return new Bounds(Transform.Position, default);
            // Posed limbs reach past the rest bounds; pad them so culling never clips a swinging arm.
            var b = mesh.Bounds;
            b.Extents *= 1.5f;
            return b.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Writes the mesh as posed now — bones and blend shapes applied — into <paramref name="target"/>, in this
    /// renderer's local space, as a plain mesh with the same triangles and sub-meshes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BakeMesh(Mesh target)
    {
        var mesh = SharedMesh ?? throw new InvalidOperationException($"{this} has no mesh to bake.");
        int n = mesh.VertexCount;
        var vertices = target.Vertices.Length == n ? target.Vertices : new Vector3[n];
        var normals = target.Normals.Length == n ? target.Normals : new Vector3[n];
        Pose(mesh, vertices, normals);
        target.Vertices = vertices;
        target.Normals = normals;
        target.Uv = mesh.Uv;
        target.Colors = mesh.Colors;
        if (target.SubMeshCount != mesh.SubMeshCount) target.SubMeshCount = mesh.SubMeshCount;
        // A mesh baked again shares the same triangle lists already; checking them again is wasted work.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (!ReferenceEquals(target.GetTriangles(s), mesh.GetTriangles(s))) target.SetTriangles(mesh.GetTriangles(s), s);
        }
        target.RecalculateBounds();
    }

    /// <summary>The posed vertices and normals, in this renderer's local space, into caller-owned arrays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pose(Mesh mesh, Vector3[] vertices, Vector3[] normals)
    {
        int n = mesh.VertexCount;
        var source = mesh.Vertices;
        var sourceNormals = mesh.Normals;
        bool hasNormals = sourceNormals.Length == n;
        for (int i = 0; i < n; i++)
        {
            vertices[i] = source[i];
            normals[i] = hasNormals ? sourceNormals[i] : Vector3.UnitY;
        }
        var shapes = mesh.BlendShapes;
        for (int s = 0; s < shapes.Count && s < _blendWeights.Length; s++)
        {
            float w = _blendWeights[s] / 100f;
            if (w == 0f) continue;
            var dv = shapes[s].DeltaVertices;
            var dn = shapes[s].DeltaNormals;
            for (int i = 0; i < n; i++)
            {
                vertices[i] += dv[i] * w;
                if (dn is not null) normals[i] += dn[i] * w;
            }
        }

        var weights = mesh.BoneWeights;
        var bindPoses = mesh.BindPoses;
        if (weights.Length != n || Bones.Length == 0 || bindPoses.Length == 0) return;
        if (_skin.Length != Bones.Length) _skin = new Matrix4x4[Bones.Length];
        var toLocal = Transform.WorldToLocalMatrix;
        for (int b = 0; b < Bones.Length && b < bindPoses.Length; b++)
        {
            _skin[b] = Bones[b] is { } bone ? bindPoses[b] * bone.LocalToWorldMatrix * toLocal : Matrix4x4.Identity;
        }
        var skin = _skin;
        for (int i = 0; i < n; i++)
        {
            // Blend the bones' matrices first, then transform once: cheaper than one transform per bone.
            var w = weights[i];
            var m = skin[w.Bone0];
            if (w.Weight1 > 0f)
            {
                m = (m * w.Weight0) + (skin[w.Bone1] * w.Weight1);
                if (w.Weight2 > 0f) m += skin[w.Bone2] * w.Weight2;
                if (w.Weight3 > 0f) m += skin[w.Bone3] * w.Weight3;
            }
            else if (w.Weight0 != 1f)
            {
                m *= w.Weight0;
            }
            vertices[i] = Vector3.Transform(vertices[i], m);
            var q = Vector3.TransformNormal(normals[i], m);
            float length = q.Length();
            normals[i] = length > 1e-12f ? q / length : Vector3.Zero;
        }
    }
}
