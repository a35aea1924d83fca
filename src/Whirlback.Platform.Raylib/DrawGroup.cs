using System.Numerics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Raylib;

/// <summary>Everything drawn this frame with one sub-mesh and one material: one draw, instanced when more than one.</summary>
internal sealed class DrawGroup
{
    public Mesh Mesh = null!;
    /// <summary>The sub-mesh drawn, or -1 for the whole mesh in one merged look (<see cref="Look"/>).</summary>
    public int SubMesh;
    public Material Material = null!;
    public MergedLook? Look;

    /// <summary>
    /// Placements of materials that differ only in base and outline colour, drawn as one: each placement's colours
    /// are packed in its matrix's spare bottom row (see <see cref="SceneRenderer"/>).
    /// </summary>
    public bool Tinted;
    public GpuMesh Gpu = null!;
    public Matrix4x4[] Matrices = new Matrix4x4[8];
    public int Count;

    /// <summary>The nearest placement's distance from the eye this frame: groups draw nearest first.</summary>
    public float Nearest;

    /// <summary>The largest scale of a placement this frame, squared (how big its triangles are in the world).</summary>
    public float MaxScaleSquared;

    /// <summary>The placements that also get an outline (near enough to show one).</summary>
    public Matrix4x4[] OutlineMatrices = new Matrix4x4[8];
    public int OutlineCount;

    /// <summary>The placements inside the shadow map's reach.</summary>
    public Matrix4x4[] ShadowMatrices = new Matrix4x4[8];
    public int ShadowCount;

    public void AddShadow(in Matrix4x4 world)
    {
        if (ShadowCount == ShadowMatrices.Length) Array.Resize(ref ShadowMatrices, ShadowCount * 2);
        ShadowMatrices[ShadowCount++] = world;
    }

    public void Add(in Matrix4x4 world, bool outline)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = world;
        if (!outline) return;
        if (OutlineCount == OutlineMatrices.Length) Array.Resize(ref OutlineMatrices, OutlineCount * 2);
        OutlineMatrices[OutlineCount++] = world;
    }
}
