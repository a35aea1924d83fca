using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using Whirlback.Content.Levels;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;

namespace Whirlback.Bench.Game;

/// <summary>Adds P50 and P95 of single frames to a benchmark's columns.</summary>
public sealed class SingleFramePercentiles : BenchmarkDotNet.Configs.ManualConfig
{
    public SingleFramePercentiles() => AddColumn(StatisticColumn.P50, StatisticColumn.P95);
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
