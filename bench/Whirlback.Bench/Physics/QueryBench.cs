using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whirlback.Game;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Bench.Physics;

/// <summary>Queries in a level-sized scene: 1,000 static colliders and 20 kinematic movers, as runners and enemies ask them each frame.</summary>
/// <remarks>Each query first takes over what moved since the last one, so the cost includes that look over the scene.</remarks>
[MemoryDiagnoser]
public class QueryBench
{
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Collider> _found = new(64);
    private readonly List<Transform> _movers = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 1);
        _world = PhysicsWorld.Of(_engine);
        for (int i = 0; i < 1000; i++)
        {
            var obj = new GameObject($"Segment{i}") { Layer = i % 2 == 0 ? GameLayers.Surface : GameLayers.Obstacle };
            obj.Transform.Position = new Vector3((i % 10) * 4f, 0f, (i / 10) * 4f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        }
        for (int i = 0; i < 20; i++)
        {
            var obj = new GameObject($"Enemy{i}") { Layer = GameLayers.Player };
            obj.Transform.Position = new Vector3(i * 2f, 2f, 50f);
            obj.AddComponent<CapsuleCollider>();
            obj.AddComponent<Rigidbody>().IsKinematic = true;
            _movers.Add(obj.Transform);
        }
        ((IEngineSystem)_world).FixedStep(0.02f);
    }

    [Benchmark]
    public bool RaycastDown()
    {
        // A mover moved since the last query, as in a game frame.
        _movers[_frame++ % _movers.Count].Position += new Vector3(0f, 0f, 0.01f);
        return _world.Raycast(new Vector3(13f, 5f, 121f), -Vector3.UnitY, out _, 20f, 1 << GameLayers.Surface);
    }

    [Benchmark]
    public void SyncOnly() => _world.Sync();

    [Benchmark]
    public bool SphereCastAhead() =>
        _world.SphereCast(new Vector3(13f, 1f, 100f), 1f, Vector3.UnitZ, out _, 5f, 1 << GameLayers.Obstacle);

    [Benchmark]
    public int OverlapPlayer() => _world.OverlapSphere(new Vector3(10f, 2f, 50f), 10f, _found, 1 << GameLayers.Player);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _engine.Dispose();
    }
}
