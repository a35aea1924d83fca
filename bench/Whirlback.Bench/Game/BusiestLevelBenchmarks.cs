using Whirlback.Game.Thrower;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Game;

/// <summary>
/// The headless frame of the busiest thrower level (by what it draws) while an enemy is cut: an enemy is put in the
/// runner's line, and the second in which the boomerang flies out, slices it and the halves tumble is timed frame
/// by frame. The bot played once to record the pointer; the timed runs replay it, so its search is not counted.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 12, warmupCount: 2, invocationCount: 1)]
public class BusiestLevelBenchmarks
{
    public const int FramesTimed = 60;
    private const int FramesBefore = 100;

    private int _level;
    private InputScript _input = null!;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Record()
    {
        // Of the thrower levels: only they have enemies to cut.
        _level = BusiestLevel.Find(l => l.levelPrefab?.GetComponent<ThrowerSetup>() is not null);
        Console.WriteLine($"// busiest thrower level: {_level}");
        _input = BusiestLevel.Record(_level, FramesBefore + FramesTimed, PutEnemyAhead);
    }

    [IterationSetup]
    public void Setup()
    {
        _engine = BusiestLevel.Open(_level, _input);
        for (int frame = 1; frame <= FramesBefore; frame++)
        {
            _engine.Step(1f / 60f);
            PutEnemyAhead(_engine, frame);
        }
    }

    // After 90 frames, an idle enemy straight ahead of the runner, where the bot's next throw cuts it.
    private static void PutEnemyAhead(Engine engine, int frame)
    {
        if (frame != 90) return;
        var player = engine.FindFirst<PlayerController>()!;
        var enemy = engine.FindAll<Enemy>().FirstOrDefault(e => e.Transform.Position.Z > player.Transform.Position.Z + 12f)
            ?? throw new InvalidOperationException("the busiest level has no enemy ahead");
        enemy.range = 0.5f;
        enemy.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 9f);
    }

    [IterationCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One second of frames around the cut; reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesTimed)]
    public void FrameDuringASlice()
    {
        _engine.MakeCurrent();
        for (int i = 0; i < FramesTimed; i++) _engine.Step(1f / 60f);
    }
}

/// <summary>
/// One steady headless frame of the busiest level per iteration, from the bot's recorded pointer: the level plays as
/// the bot played it, and P95 is the 95th percentile of single frames.
/// </summary>
/// <remarks>
/// Without a forced full collection before each frame: a game never has one between its frames, and after one every
/// frame runs on cold caches (about twice as slow here). With the game's own compilation settings
/// (<see cref="GameRuntimeFrames"/>).
/// </remarks>
[MemoryDiagnoser]
[GcForce(false)]
[Config(typeof(GameRuntimeFrames))]
public class BusiestLevelSteadyFrameBenchmarks : RecordedLevelFrames
{
    [GlobalSetup]
    public void Setup()
    {
        int level = BusiestLevel.Find();
        Console.WriteLine($"// busiest level: {level}");
        // Long enough for warm-up, every iteration and the runs BenchmarkDotNet adds itself.
        Open(level, BusiestLevel.Record(level, 1200), framesBefore: 60);
    }

    [Benchmark]
    public void SteadyFrame() => StepOneFrame();
}
