using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using BenchmarkDotNet.Jobs;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Game;

/// <summary>Adds P50 and P95 of single frames to a benchmark's columns.</summary>
public sealed class SingleFramePercentiles : BenchmarkDotNet.Configs.ManualConfig
{
    public SingleFramePercentiles() => AddColumn(StatisticColumn.P50, StatisticColumn.P95);
}

/// <summary>
/// Single frames (600 after 60 of warm-up) with P50 and P95, run as the game runs: without profile-guided
/// recompiles, which the game turns off (src/Whirlback's project) and a benchmark process otherwise has on; with them
/// the level's frames here ran about a third slower than the game's.
/// </summary>
public sealed class GameRuntimeFrames : BenchmarkDotNet.Configs.ManualConfig
{
    public GameRuntimeFrames()
    {
        var job = new Job();
        job.Run.RunStrategy = RunStrategy.Monitoring;
        job.Run.IterationCount = 600;
        job.Run.WarmupCount = 60;
        job.Run.InvocationCount = 1;
        job.Run.UnrollFactor = 1;
        AddJob(job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")));
        AddColumn(StatisticColumn.P50, StatisticColumn.P95);
    }
}

/// <summary>
/// Single headless frames of one level, replaying the bot's recorded pointer: the frames timed are the game's,
/// without the bot's own search.
/// </summary>
public abstract class RecordedLevelFrames
{
    private Engine _engine = null!;

    /// <summary>The engine on <paramref name="level"/> fed by <paramref name="input"/>, stepped past its first frames.</summary>
    protected void Open(int level, InputScript input, int framesBefore)
    {
        _engine = BusiestLevel.Open(level, input);
        for (int i = 0; i < framesBefore; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    protected void StepOneFrame()
    {
        _engine.MakeCurrent();
        _engine.Step(1f / 60f);
    }
}
