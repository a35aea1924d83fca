using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Whirlback.Bench.Game;

/// <summary>
/// The frames of a cut on the busiest level once the process is warm: from a moment before the boomerang reaches
/// the enemy through the frame that cuts it (one or two frames; the count is printed). A plain frame of the same
/// level costs a few tenths of a millisecond; the baseline steps the same frames with the enemy out of the way.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: 3, invocationCount: 1)]
public class CutFrameBenchmarks
{
    // The cut lands in the third frame of the stage; the baseline steps as many.
    private const int ThreeFrames = 3;

    private CutStage _stage = null!;
    private int _frames;

    [IterationSetup]
    public void Setup() => _stage = CutStage.Prepare();

    [IterationCleanup]
    public void Cleanup() => _stage.Dispose();

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// frames to the cut: {_frames}");

    [Benchmark]
    public int FramesOfAWarmCut() => _frames = _stage.RunToTheCut();

    /// <summary>The same number of frames from the same moment, with the enemy moved out of the way.</summary>
    [Benchmark(Baseline = true)]
    public void SameFramesWithoutACut() => _stage.RunWithoutTheCut(ThreeFrames);
}

/// <summary>
/// The same frames for the first cut of a fresh process: each launch is a new process that loads the level, plays
/// to the moment before the cut and times that one cut, so what the code costs to compile is in it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstCutBenchmarks
{
    private CutStage _stage = null!;

    [GlobalSetup]
    public void Setup() => _stage = CutStage.Prepare();

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    [Benchmark]
    public int FirstCutOfAProcess() => _stage.RunToTheCut();
}
