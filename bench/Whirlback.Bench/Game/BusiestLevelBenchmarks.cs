using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Whirlback.Content;
using Whirlback.Content.Scenes;
using Whirlback.Game.Combat;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Bench.Game;

/// <summary>
/// The headless frame of the busiest level while an enemy is cut: the bot plays, an enemy stands in its line, and
/// the second in which the boomerang flies out, slices it and the halves tumble is timed frame by frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 12, warmupCount: 2, invocationCount: 1)]
public class BusiestLevelBenchmarks
{
    public const int FramesTimed = 60;

    private Engine _engine = null!;

    [IterationSetup]
    public void Setup()
    {
        _engine = new Engine(7, new EngineLog(TextWriter.Null));
        GameContent.Register(_engine);
        var content = ContentLibrary.Of(_engine);
        var levels = content.Levels;
        // The busiest level: the one with the most objects in its content.
        int busiest = 0;
        for (int i = 1; i < levels.Length; i++)
        {
            if (Count(levels[i].levelPrefab!) > Count(levels[busiest].levelPrefab!)) busiest = i;
        }
        content.EditorLevel = busiest;
        _engine.PointerSource = new AutoPlayer(_engine, 540, 960);
        _engine.LoadScene("Main");
        for (int i = 0; i < 90; i++) _engine.Step(1f / 60f);

        // Put an idle enemy straight ahead of the runner, where the bot's next throw cuts it.
        var player = _engine.FindFirst<PlayerController>()!;
        var enemy = _engine.FindAll<Enemy>().FirstOrDefault(e => e.Transform.Position.Z > player.Transform.Position.Z + 12f)
            ?? throw new InvalidOperationException("the busiest level has no enemy ahead");
        enemy.range = 0.5f;
        enemy.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 9f);
        for (int i = 0; i < 10; i++) _engine.Step(1f / 60f);
    }

    private static int Count(GameObject root)
    {
        int n = 1;
        foreach (var child in root.Transform.Children) n += Count(child.GameObject);
        return n;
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
