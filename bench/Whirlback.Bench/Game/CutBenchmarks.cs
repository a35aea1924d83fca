using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Whirlback.Bench.Game;

/// <summary>
/// The frames of a cut on the busiest level once the process is warm: from a moment before the boomerang reaches
/// the enemy through the frame that cuts it (one frame on this stage; the count is printed). The baseline steps as
/// many frames from the same moment with the enemy out of the way.
/// </summary>
/// <remarks>
/// No full collection is forced between the stage's setup and the timed frame: one compacts the level just built,
/// and the frame after it runs on cold memory at two to three times a frame in play (a plain frame of this level
/// measured 0.74 ms that way against 0.25 ms in steady play). A game never collects fully before a frame; the
/// collections the frames bring on themselves still land where they fall, and the bytes are still counted.
/// Warm means the cut's own code has been through the runtime's tiering, as it has after a few dozen cuts in a
/// process: forty warm-up cuts come first (the earlier cuts of a process run less optimised code, about 1.5 times
/// as long).
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 40, invocationCount: 1)]
public class CutFrameBenchmarks
{
    // The cut lands in the first frame of the stage; the baseline steps as many.
    private const int FramesToTheCut = 1;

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
    public void SameFramesWithoutACut() => _stage.RunWithoutTheCut(FramesToTheCut);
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
