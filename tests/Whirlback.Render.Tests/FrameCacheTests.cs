using Whirlback.Platform.Raylib;

namespace Whirlback.Render.Tests;

/// <summary>The GPU caches' rule: an entry not asked for in a while is freed; one asked for again stays.</summary>
public sealed class FrameCacheTests
{
    private const int After = FrameCache<string, int>.EvictAfterFrames;
    private const int Every = FrameCache<string, int>.SweepEvery;

    public static TheoryData<string, int, int, bool> Cases => new()
    {
        // what, last asked for at (made at 0), swept at, kept
        { "asked for this frame", 1200, 1200, true },
        { "unused for exactly the limit", 600, 600 + After, true },
        { "unused for longer", 600, 720 + After, false },
        { "never asked for after it was made", 0, 720 + After, false },
        // Only every so many frames is the cache looked over: between those, nothing goes.
        { "unused for longer, off a sweep frame", 600, 721 + After, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnEntryUnusedForLongerThanTheLimit_IsFreedAtTheNextSweep(string what, int lastUsed, int sweptAt, bool kept)
    {
        var cache = new FrameCache<string, int>();
        var freed = new List<int>();
        cache.Set("a", 1, 0);
        if (lastUsed > 0) Assert.True(cache.TryGet("a", lastUsed, out _), what);

        cache.Sweep(sweptAt, freed.Add);

        Assert.Equal(kept, cache.TryGet("a", sweptAt, out _));
        Assert.Equal(kept ? Array.Empty<int>() : [1], freed);
    }

    [Fact]
    public void EntriesWhoseKeyIsGoneForGood_AreForgottenAtOnce_OthersStay()
    {
        // A scene's unloading drops the posed copies of its destroyed figures without waiting for them to go stale.
        var cache = new FrameCache<string, int>();
        cache.Set("destroyed", 1, 100);
        cache.Set("kept across loads", 2, 100);

        cache.Forget(key => key == "destroyed");

        Assert.False(cache.TryGet("destroyed", 101, out _));
        Assert.True(cache.TryGet("kept across loads", 101, out int value));
        Assert.Equal(2, value);
    }

    [Fact]
    public void WhatANewSceneAsksForAgain_Outlives_WhatTheFinishedOneLeft()
    {
        // Two scenes in turn, each 650 frames: "shared" is drawn in both (a coin, the player's figure), "first" only
        // in the first. Swept every frame, as the renderer does; freed entries are counted once each.
        var cache = new FrameCache<string, string>();
        var freed = new List<string>();
        for (int frame = 0; frame < 1300 + After + Every; frame++)
        {
            foreach (var key in frame < 650 ? new[] { "shared", "first" } : ["shared"])
            {
                if (!cache.TryGet(key, frame, out _)) cache.Set(key, key, frame);
            }
            cache.Sweep(frame, freed.Add);
        }

        Assert.Equal(["first"], freed);
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet("shared", 0, out var value));
        Assert.Equal("shared", value);
    }
}
