using System.Numerics;

namespace Whirlback.Platform.Rendering;

/// <summary>One request to draw a sub-mesh with a material at many placements, made during a frame.</summary>
public sealed class InstancedDraw
{
    internal Matrix4x4[] Buffer = new Matrix4x4[16];

    public Mesh Mesh { get; internal set; } = null!;

    public int SubMesh { get; internal set; }

    public Material Material { get; internal set; } = null!;

    public bool CastShadows { get; internal set; }

    public int Count { get; internal set; }

    /// <summary>The placements, copied at the time of the request.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => Buffer.AsSpan(0, Count);
}
