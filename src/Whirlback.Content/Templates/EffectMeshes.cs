using System.Numerics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Templates;

/// <summary>Meshes of mesh particles and decals, made once per process and shared.</summary>
public static class EffectMeshes
{
    private static readonly Lazy<Mesh> PaperMesh = new(BuildPaper);
    private static readonly Lazy<Mesh> ChunkMesh = new(() => MeshShapes.Box(Vector3.One, "Effect chunk"));
    private static readonly Lazy<Mesh> DecalMesh = new(() => MeshShapes.Quad("Decal"));

    /// <summary>A slip of paper, 1 × 0.6, with a front on both sides: particles tumble and culling would hide half of them.</summary>
    public static Mesh Paper => PaperMesh.Value;

    /// <summary>A unit cube for chunky debris.</summary>
    public static Mesh Chunk => ChunkMesh.Value;

    /// <summary>A unit square facing -Z, so a decal whose forward points into a surface shows its front.</summary>
    public static Mesh Decal => DecalMesh.Value;

    private static Mesh BuildPaper()
    {
        var size = Matrix4x4.CreateScale(1f, 0.6f, 1f);
        var front = MeshShapes.Transformed(MeshShapes.Quad(), size);
        var back = MeshShapes.Transformed(MeshShapes.Quad(), size * Matrix4x4.CreateRotationY(MathF.PI));
        return MeshShapes.Combine([front, back], "Confetti paper");
    }
}
