using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Whirlback.Content;
using Whirlback.Game.Runner;
using Whirlback.Platform.Core;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Game;

/// <summary>
/// One headless frame of the runner race with the most runners, from the bot's recorded taps: every runner casts
/// its rays and sweep, hops, wall-jumps and lands as in play. P95 is the 95th percentile of single frames over the
/// first ten seconds of the race, wall jumps included.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SingleFramePercentiles))]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 600, warmupCount: 30, invocationCount: 1)]
public class RunnerRaceBenchmarks : RecordedLevelFrames
{
    [GlobalSetup]
    public void Setup()
    {
        int level = MostRunners(out int runners);
        Console.WriteLine($"// runner level: {level}, {runners} runners");
        // Long enough for warm-up, every iteration and the runs BenchmarkDotNet adds itself.
        Open(level, BusiestLevel.Record(level, 1200), framesBefore: 5);
    }

    [Benchmark]
    public void RaceFrame() => StepOneFrame();

    private static int MostRunners(out int most)
    {
        int best = -1;
        most = 0;
        // Level content is built on first use, inside the engine that reads it.
        using var probe = BusiestLevel.Open(-1, null);
        probe.MakeCurrent();
        var levels = ContentLibrary.Of(probe).Levels;
        for (int i = 0; i < levels.Length; i++)
        {
            var root = levels[i].levelPrefab;
            if (root?.GetComponent<RunnerSetup>() is null) continue;
            int count = root.GetComponentsInChildren<NPCController>(includeInactive: true).Length;
            if (count > most)
            {
                most = count;
                best = i;
            }
        }
        return best >= 0 ? best : throw new InvalidOperationException("no shipped runner level");
    }
}
