using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Whirlback.Platform.Raylib;

/// <summary>One sub-mesh of ours on the GPU, in one or more chunks of at most 65,535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Chunks = [];

    /// <summary>For each chunk, which of our vertices each of its vertices is.</summary>
    public int[][] SourceIndex = [];

    /// <summary>For each of our vertices, which shared position it belongs to (for smooth outline normals).</summary>
    public int[] PositionGroup = [];
    public int GroupCount;

    /// <summary>Our mesh's vertex count at the last upload.</summary>
    public int SourceVertexCount;

    public Vector3[] SmoothScratch = [];

    public int Version = -1;

    /// <summary>For a merged mesh, the look's version its colours were baked with.</summary>
    public int LookVersion = -1;
    public int LastUsedFrame;
    public int TriangleCount;

    /// <summary>The longest triangle edge at the last upload, in the mesh's own units.</summary>
    public float MaxEdge;
    public bool Dynamic;
}
