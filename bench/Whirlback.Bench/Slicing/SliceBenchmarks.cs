using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Slicing;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Slicing;

/// <summary>
/// What a boomerang hit costs: the posed-mesh snapshot of a character, the cut of that snapshot at the flight
/// height, and the whole slice (snapshot, cut and the two new objects).
/// </summary>
[MemoryDiagnoser]
public class SliceBenchmarks
{
    // Across the body at hip height, where a boomerang at the flight height meets a character.
    private static readonly Vector3 Anchor = new(0f, 1.05f, 0f);

    private Engine _engine = null!;
    private SkinnedMeshRenderer _figure = null!;
    private Mesh _snapshot = null!;
    private readonly MeshCutter _cutter = new();
    private readonly Mesh _lower = new("Lower");
    private readonly Mesh _upper = new("Upper");

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _figure = SliceShapes.Figure().GetComponent<SkinnedMeshRenderer>()!;
        _snapshot = new Mesh("Snapshot");
        _figure.BakeMesh(_snapshot);
        if (!_cutter.Cut(_snapshot, Anchor, Vector3.UnitY, _lower, _upper)) throw new InvalidOperationException("the plane misses the figure");
        Console.WriteLine($"// figure: {_snapshot.TriangleCount} triangles, {_snapshot.VertexCount} vertices; cap: {_lower.GetTriangles(1).Length / 3} triangles");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public Mesh SnapshotPosedMesh()
    {
        _figure.BakeMesh(_snapshot);
        return _snapshot;
    }

    [Benchmark]
    public bool CutPosedMesh() => _cutter.Cut(_snapshot, Anchor, Vector3.UnitY, _lower, _upper);

    /// <summary>
    /// The whole hit as the game does it: snapshot into a new mesh on a new object, slice that, and one frame
    /// that starts the pieces and carries out the destructions (compare with <see cref="EmptyFrame"/>).
    /// </summary>
    [Benchmark]
    public int SliceCharacter()
    {
        _engine.MakeCurrent();
        var snapshot = new Mesh("NewMesh");
        _figure.BakeMesh(snapshot);
        var copy = new GameObject("SlicedMesh");
        copy.Transform.SetPositionAndRotation(_figure.Transform.Position, _figure.Transform.Rotation);
        copy.AddComponent<MeshFilter>().Mesh = snapshot;
        copy.AddComponent<MeshRenderer>().SharedMaterials = _figure.SharedMaterials;
        var pieces = MeshSlicer.Slice(copy, Anchor, Vector3.UnitY, _figure.SharedMaterial!)!;
        int vertices = pieces[1].GetComponent<MeshFilter>()!.Mesh!.VertexCount;
        _engine.Destroy(pieces[0]);
        _engine.Destroy(pieces[1]);
        _engine.Step(1f / 60f);
        return vertices;
    }

    [Benchmark]
    public void EmptyFrame()
    {
        _engine.MakeCurrent();
        _engine.Step(1f / 60f);
    }
}
