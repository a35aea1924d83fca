using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Whirlback.Content;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Game;

/// <summary>
/// One headless frame of the busiest crowd level (the most figures to carry and police to meet), from the bot's
/// recorded drag: the crowd fills to thirty, every figure animates or takes its leader's pose, leaves footprints and
/// meets walls and police as in play. P95 is the 95th percentile of single frames over the level's first ten
/// seconds.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SingleFramePercentiles))]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 600, warmupCount: 30, invocationCount: 1)]
public class CrowdMarchBenchmarks : RecordedLevelFrames
{
    [GlobalSetup]
    public void Setup()
    {
        int level = Busiest(out int figures, out int police);
        Console.WriteLine($"// crowd level: {level}, {figures} figures to carry, {police} police");
        // Long enough for warm-up, every iteration and the runs BenchmarkDotNet adds itself.
        Open(level, BusiestLevel.Record(level, 1200), framesBefore: 5);
    }

    [Benchmark]
    public void MarchFrame() => StepOneFrame();

    private static int Busiest(out int figures, out int police)
    {
        // Level content is built on first use, so look while the probe's engine stands.
        using var probe = BusiestLevel.Open(-1, null);
        probe.MakeCurrent();
        var levels = ContentLibrary.Of(probe).Levels;
        int best = -1;
        figures = police = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            var root = levels[i].levelPrefab;
            if (root?.GetComponent<CrowdSetup>() is null) continue;
            var leader = root.GetComponentInChildren<CrowdLeader>(includeInactive: true);
            int carried = (leader?.startFigures ?? 0) + root.GetComponentsInChildren<CharacterCollectible>(includeInactive: true).Length;
            int grid = root.GetComponentsInChildren<EnemySpawner>(includeInactive: true).Sum(s => s.numChars);
            if (carried + grid > figures + police)
            {
                figures = carried;
                police = grid;
                best = i;
            }
        }
        return best >= 0 ? best : throw new InvalidOperationException("no shipped crowd level");
    }
}
