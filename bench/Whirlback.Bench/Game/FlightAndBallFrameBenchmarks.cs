using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Whirlback.Game.Airplane;
using Whirlback.Game.BallList;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Game;

/// <summary>
/// Single steady headless frames of the airplane level that draws the most, while the plane hunts its Giants, and
/// of the ball level whose bot run grows the longest tail, over the last stretch before its finish, when the tail is
/// longest. The bot played once to record the pointer; the timed frames replay it. P50/P95 are of single frames.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SingleFramePercentiles))]
[SimpleJob(RunStrategy.Monitoring, iterationCount: Frames, warmupCount: 20, invocationCount: 1)]
public class FlightAndBallFrameBenchmarks : RecordedLevelFrames
{
    private const int Frames = 300;
    private const int RecordedFrames = 2400;

    [Params("airplane", "ball")]
    public string Mode { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        int level, before;
        InputScript input;
        if (Mode == "airplane")
        {
            level = BusiestLevel.Find(l => l.levelPrefab?.GetComponent<AirplaneLevel>() is not null);
            input = BusiestLevel.Record(level, RecordedFrames);
            // Past the start, and the timed frames end before the last Giant falls.
            before = 60;
        }
        else
        {
            (level, int finish, int balls) = LongestTail();
            input = BusiestLevel.Record(level, RecordedFrames);
            // The timed frames (with warm-up and the runs BenchmarkDotNet adds) end just before the finish.
            before = Math.Max(60, finish - Frames - 40);
            Console.WriteLine($"// tail at the finish: {balls} balls, frame {finish}");
        }
        Console.WriteLine($"// {Mode} level: {level}, timed from frame {before}");
        Open(level, input, before);
    }

    // The ball level whose bot ends with the most balls behind the head, with the frame of its finish.
    private static (int Level, int Finish, int Balls) LongestTail()
    {
        var best = (Level: -1, Finish: 0, Balls: -1);
        int count;
        using (var probe = BusiestLevel.Open(-1, null))
        {
            probe.MakeCurrent();
            count = Whirlback.Content.ContentLibrary.Of(probe).Levels.Count();
        }
        for (int level = 0; level < count; level++)
        {
            using var engine = BusiestLevel.Open(level, null);
            engine.Step(1f / 60f);
            if (engine.FindFirst<BallRun>() is not { } run) continue;
            int frame = 1;
            while (!run.Stopped && frame < RecordedFrames)
            {
                engine.Step(1f / 60f);
                frame++;
            }
            int balls = run.List?.Count ?? 0;
            if (balls > best.Balls) best = (level, frame, balls);
        }
        return best.Level >= 0 ? best : throw new InvalidOperationException("no shipped ball level");
    }

    [Benchmark]
    public void SteadyFrame() => StepOneFrame();
}
