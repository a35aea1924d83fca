using BenchmarkDotNet.Attributes;
using Whirlback.Content.Characters;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Bench.Animation;

/// <summary>
/// The animation's share of a frame and of a hit: the posed-mesh snapshot of a character (into a kept mesh, and into
/// a new one as a slice does), and one frame's evaluation of a crowd of animators.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    public const int Crowd = 40;

    private Engine _engine = null!;
    private SkinnedMeshRenderer _body = null!;
    private Mesh _snapshot = null!;
    private Animator[] _crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var figure = CharacterFactory.Build(CharacterVariant.Enemy);
        var animator = figure.Animator;
        _body = figure.Body;
        animator.Evaluate(0.2f);
        _snapshot = new Mesh("Snapshot");
        _body.BakeMesh(_snapshot);
        Console.WriteLine($"// figure: {_snapshot.TriangleCount} triangles, {_snapshot.VertexCount} vertices, {_body.Bones.Length} bones");

        _crowd = new Animator[Crowd];
        for (int i = 0; i < Crowd; i++)
        {
            _crowd[i] = CharacterFactory.Build(CharacterVariant.Enemy, new GameObject("Figure " + i)).Animator;
            _crowd[i].SetFloat(CharacterAnimatorController.RunCycleOffset, i / (float)Crowd);
            _crowd[i].Evaluate(0f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public Mesh SnapshotIntoKeptMesh()
    {
        _body.BakeMesh(_snapshot);
        return _snapshot;
    }

    [Benchmark]
    public Mesh SnapshotIntoNewMesh()
    {
        var mesh = new Mesh("SlicedMesh");
        _body.BakeMesh(mesh);
        return mesh;
    }

    /// <summary>Two layers over seventeen bones; reported per animator.</summary>
    [Benchmark(OperationsPerInvoke = Crowd)]
    public void EvaluateAnimator()
    {
        for (int i = 0; i < _crowd.Length; i++) _crowd[i].Evaluate(1f / 60f);
    }
}
