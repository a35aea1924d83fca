using Whirlback.Content.Levels;
using Whirlback.Game.Combat;

namespace Whirlback.Game.Tests.Performance;

/// <summary>
/// A steady frame allocates nothing: on the level that draws the most, played from the bot's recorded pointer (the
/// bot's own search is not the game's), frames that make no object allocate 0 bytes on the game thread. A few may
/// still grow something to a size it never had (the physics library's contact pool, an effect's first burst); a
/// cost paid on every frame shows in all of them. Thrower levels: the crowd's figures still move inside their
/// leader's body, which the physics world then builds anew (a known cost of that mode).
/// </summary>
public class SteadyFrameAllocationTests
{
    [Fact]
    public void SteadyFramesOfTheBusiestLevel_AllocateNothing()
    {
        const int warmUp = 120, measured = 360;
        int level = BusiestLevel.Find(l => l.levelPrefab?.GetComponent<ThrowerSetup>() is not null);
        using var engine = BusiestLevel.Open(level, BusiestLevel.Record(level, warmUp + measured));
        for (int i = 0; i < warmUp; i++) engine.Step(1f / 60f);
        var allocating = new List<string>();
        int steady = 0;
        for (int i = 0; i < measured; i++)
        {
            long made = engine.ObjectsMade;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.ObjectsMade != made) continue;
            steady++;
            if (bytes > 0) allocating.Add($"frame {engine.Time.FrameCount}: {bytes} B");
        }

        Assert.True(steady > measured / 2, $"only {steady} of {measured} frames were steady");
        Assert.True(allocating.Count * 20 <= steady, $"level {level}: {allocating.Count} of {steady} steady frames allocated: {string.Join(", ", allocating)}");
    }
}
