using Whirlback.Game.Thrower;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Performance;

/// <summary>
/// A steady frame allocates nothing: on the level of a mode that draws the most, played from the bot's recorded
/// pointer (the bot's own search is not the game's), frames in which nothing happens that the trace records (a throw,
/// a figure joining or lost) and that make no object allocate 0 bytes on the game thread.
/// </summary>
/// <remarks>
/// The busiest thrower level may still grow something to a size it never had in a few frames (the physics library's
/// contact pool, an effect's first burst); a cost paid on every frame shows in all of them. The crowd finale is held
/// to 0 B in every steady frame from its first second to its bonus row, figures running to their slots, the crowd's
/// body gaining and losing members and the level's waiting bodies falling asleep together included.
/// </remarks>
[Collection(MeasuredAlone.Name)]
public class SteadyFrameAllocationTests
{
    [Fact]
    public void SteadyFramesOfTheBusiestLevel_AllocateNothing()
    {
        int level = BusiestLevel.Find(l => l.levelPrefab?.GetComponent<ThrowerSetup>() is not null);
        var (steady, allocating) = Measure(level, warmUp: 120, measured: 360);

        Assert.True(steady > 360 / 2, $"only {steady} of 360 frames were steady");
        Assert.True(allocating.Count * 20 <= steady, $"level {level}: {allocating.Count} of {steady} steady frames allocated: {Describe(allocating)}");
    }

    [Fact]
    public void SteadyFramesOfTheCrowdFinale_AllocateNothing_WhileTheCrowdRearranges()
    {
        int level = BusiestLevel.Find(l => l.levelPrefab?.GetComponent<CrowdSetup>() is not null);
        var (steady, allocating) = Measure(level, warmUp: 60, measured: 1500);

        Assert.True(steady > 1500 * 3 / 4, $"only {steady} of 1500 frames were steady");
        if (allocating.Count > 0)
        {
            // The replay is the same every time, so what the game allocates comes back in the same frames. A frame
            // that allocated once beside other tests' threads (a few KB, one frame in a few thousand, never in a run on
            // its own) is the process's, not the game's: only frames that allocate in both runs count.
            var again = Measure(level, warmUp: 60, measured: 1500).Allocating;
            allocating = allocating.Where(a => again.Any(b => b.Frame == a.Frame)).ToList();
        }
        Assert.True(allocating.Count == 0, $"level {level}: {allocating.Count} of {steady} steady frames allocated: {Describe(allocating)}");
    }

    private static string Describe(List<(int Frame, long Bytes)> frames) => string.Join(", ", frames.Select(f => $"frame {f.Frame}: {f.Bytes} B"));

    private static (int Steady, List<(int Frame, long Bytes)> Allocating) Measure(int level, int warmUp, int measured)
    {
        using var engine = BusiestLevel.Open(level, BusiestLevel.Record(level, warmUp + measured));
        var trace = new TraceWriter(Stream.Null, () => engine.Time.FrameCount);
        engine.Trace = trace;
        for (int i = 0; i < warmUp; i++) engine.Step(1f / 60f);
        var allocating = new List<(int Frame, long Bytes)>(measured);
        int steady = 0;
        for (int i = 0; i < measured; i++)
        {
            long made = engine.ObjectsMade;
            int events = trace.EventCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.ObjectsMade != made || trace.EventCount != events) continue;
            steady++;
            if (bytes > 0) allocating.Add((engine.Time.FrameCount, bytes));
        }
        return (steady, allocating);
    }
}

/// <summary>
/// Tests whose thread's allocations are measured run after the others, alone: beside other tests' engines stepping
/// on other threads, a frame of the crowd finale now and then allocates a few KB (1-8 KB, about one frame in 1500,
/// at no fixed place in the frame) that a run on its own, with forced collections or without tiered compilation,
/// never shows.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "measured alone";
}
