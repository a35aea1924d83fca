using System.Numerics;
using Whirlback.Content.Interface;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.UI;

/// <summary>The tick that pops onto a subgoal circle: it swells inside the bar's row, never over the numbers or the coins, and never through 0.</summary>
public class LevelBarTickTests
{
    private const string Bar = "Canvas/TopBar/LevelBar";

    [Theory]
    [InlineData(SubgoalCircle.TickStartScale)] // a circle left at its own default start
    [InlineData(0.68f)]
    public void TheShrink_NeverTakesTheTickTo0_AndEndsAtRest(float start)
    {
        float least = float.MaxValue, most = 0f;
        for (int i = 0; i <= 100; i++)
        {
            float s = SubgoalCircle.TickScaleAt(i / 100f, start);
            least = MathF.Min(least, s);
            most = MathF.Max(most, s);
        }
        Assert.True(least >= SubgoalCircle.TickRestScale * SubgoalCircle.TickLeastShare - 1e-5f, $"dips to {least}");
        Assert.Equal(start, most, 4);
        Assert.Equal(SubgoalCircle.TickRestScale, SubgoalCircle.TickScaleAt(1f, start), 4);
    }

    private static (Vector2 Min, Vector2 Max) Box(Scenario s, string path)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        s.Get<RectTransform>(path).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void EveryTick_OnAPlayedLevel_SwellsInsideTheRow_AndCoversNoNumberNorTheCoins(int width, int height)
    {
        // The first thrower level, played by the bot to its finish: each third of the way ticks a circle.
        using var s = new Scenario("--level", "0", "--autoplay", "--size", $"{width}x{height}");
        s.Step(2);
        var driver = s.Get<LevelBarDriver>(Bar);
        var row = Box(s, Bar);
        string[] covered = [Bar + "/CurrentLevel/Number", Bar + "/NextLevel/Number", "Canvas/TopBar/GoldBack", "Canvas/TopBar/GoldIcon", "Canvas/TopBar/LevelText"];
        var seen = new HashSet<int>();
        float largest = 0f;
        bool Check()
        {
            for (int i = 0; i < 3; i++)
            {
                var tick = s.Find($"{Bar}/Subgoal{i}/Tick")!;
                if (!tick.ActiveInHierarchy) continue;
                seen.Add(i);
                float scale = tick.Transform.LocalScale.X;
                Assert.True(scale > 0f, $"tick {i} at scale {scale}");
                var box = Box(s, $"{Bar}/Subgoal{i}/Tick");
                largest = MathF.Max(largest, box.Max.Y - box.Min.Y);
                Assert.True(box.Min.Y >= row.Min.Y - 0.5f && box.Max.Y <= row.Max.Y + 0.5f, $"tick {i} {box} leaves the row {row}");
                foreach (var other in covered) Assert.False(Overlap(box, Box(s, other)), $"tick {i} {box} covers {other} {Box(s, other)}");
            }
            return GameController.instance!.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL;
        }
        Assert.True(s.RunUntil(Check, 60 * 60), $"state {GameController.instance!.gameState}");
        Assert.Equal(3, driver.PassedSubgoals);
        Assert.Equal([0, 1, 2], seen.Order());
        // It does swell: larger than its rest over the ring while it pops.
        Assert.True(largest > (row.Max.Y - row.Min.Y) * 0.85f, $"largest tick {largest} in a row of {row.Max.Y - row.Min.Y}");
    }
}
