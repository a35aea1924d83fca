using RlMesh = Raylib_cs.Mesh;

namespace Whirlback.Platform.Raylib;

/// <summary>One sub-mesh of ours on the GPU, in one or more chunks of at most 65,535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Chunks = [];

    /// <summary>For each chunk, which of our vertices each of its vertices is.</summary>
    public int[][] SourceIndex = [];

    public int Version = -1;
    public int LastUsedFrame;
    public int TriangleCount;
    public bool Dynamic;
}
