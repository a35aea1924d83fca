using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Bench.Physics;

/// <summary>One physics step of 300 dynamic convex pieces resting on a static floor, on one thread.</summary>
/// <remarks>
/// Awake: sleeping is switched off, so every body is solved each step (the cost while a pile is settling).
/// Asleep: the world's default, where a settled pile rests untouched.
/// </remarks>
[MemoryDiagnoser]
public class RestingBodiesStepBench
{
    private const float Step = 0.02f;

    private Engine _engine = null!;
    private IEngineSystem _physics = null!;

    [Params(false, true)]
    public bool Sleeping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 1);
        var world = PhysicsWorld.Of(_engine);
        world.SleepingEnabled = Sleeping;
        _physics = world;

        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(60f, 1f, 60f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);

        var random = new RandomSource(5);
        for (int i = 0; i < 300; i++)
        {
            // Irregular pieces like sliced halves and shards: a hull of 24 points, about half a unit across.
            var points = new Vector3[24];
            for (int p = 0; p < points.Length; p++) points[p] = new Vector3(random.Range(-0.3f, 0.3f), random.Range(-0.25f, 0.25f), random.Range(-0.3f, 0.3f));
            var obj = new GameObject($"Piece{i}");
            obj.Transform.Position = new Vector3((i % 20) * 1.2f - 12f, 0.4f, (i / 20) * 1.2f - 9f);
            var mesh = obj.AddComponent<MeshCollider>();
            mesh.Convex = true;
            mesh.SetMesh(points, null);
            obj.AddComponent<Rigidbody>();
        }

        // Let them land and settle, as a pile would have before anyone looks at it.
        for (int i = 0; i < 300; i++) StepOnce();
    }

    [Benchmark]
    public void StepOnce()
    {
        _physics.FixedStep(Step);
        _physics.AfterFixedStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ((PhysicsWorld)_physics).Dispose();
        _engine.Dispose();
    }
}
