/*
 * Checks that the top bar stays readable from narrow phone shapes to wide windows and from tiny to
 * huge numbers. Shapes pairs window sizes with levels and coin counts; the layout test loads the
 * game for each case, reads the drawn boxes through Box and compares them with Overlap and Inside.
 * The shortening of coin counts is tested apart, straight on TopBarLayout.FormatCoins.
 */
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.UI;

public class TopBarLayoutTests
{
    private const string Bar = "Canvas/TopBar";

    /// <summary>
    /// Six window sizes times four level and coin pairs give 24 cases. The level text gains a digit
    /// with each pair.
    /// </summary>
    public static TheoryData<int, int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, h) in new[] { (360, 900), (540, 960), (720, 1280), (1080, 1920), (1280, 720), (1920, 1080) })
        {
            data.Add(w, h, 1, 0);
            data.Add(w, h, 10, 99_999);
            data.Add(w, h, 100, 9_999_999);
            data.Add(w, h, 1000, int.MaxValue);
        }
        return data;
    }

    private static (Vector2 Min, Vector2 Max) Box(Scenario s, string path)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        s.Get<RectTransform>(path).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch don't overlap: one ending at x = 100
    /// and one starting at 100 pass.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout: an inner edge at -0.4
    /// still counts as inside an outer edge at 0.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void LevelTextAndCoinCounter_NeverOverlapOrClip(int width, int height, int level, int coins)
    {
        // The option counts levels from zero while the label counts from one, so level 10 is
        // started as 9.
        using var s = new Scenario("--levels", Scenario.PlainCourses, "--size", $"{width}x{height}", "--level", (level - 1).ToString());
        Assert.True(s.RunUntil(() => GameController.instance is not null, 10));
        s.Engine.Settings.SetInt("coins", coins);
        // The count is stored first and the scene loaded again after it, so the bar is built with
        // the new number.
        s.Engine.LoadScene("Main");
        s.Step(3);

        var levelLabel = s.Get<Label>(Bar + "/LevelText");
        var countLabel = s.Get<Label>(Bar + "/GoldIcon/CoinText");
        Assert.Equal($"LEVEL {level}", levelLabel.Text);
        Assert.Equal(TopBarLayout.FormatCoins(coins), countLabel.Text);

        var screen = (Vector2.Zero, new Vector2(width, height));
        var levelBox = Box(s, Bar + "/LevelText");
        var pill = Box(s, Bar + "/GoldBack");
        var icon = Box(s, Bar + "/GoldIcon");
        var count = Box(s, Bar + "/GoldIcon/CoinText");
        foreach (var box in new[] { levelBox, pill, icon, count }) Assert.True(Inside(box, screen), $"{box} leaves the {width}x{height} window");
        Assert.False(Overlap(levelBox, pill), "the level text runs into the coin pill");
        Assert.False(Overlap(levelBox, icon), "the level text runs into the coin icon");
        Assert.True(Inside(count, pill), "the count runs past its pill");
        Assert.False(Overlap(icon, count), "the count sits on the icon");

        // The boxes are as wide as the text draws with the font's own widths, so no letter is cut (in canvas units).
        Assert.True(countLabel.PreferredWidth <= countLabel.RectTransform.Size.X + 0.01f);
        Assert.True(levelLabel.PreferredWidth <= levelLabel.RectTransform.Size.X + 0.01f);
        // A long level text may shrink to fit, but not below a size of 40.
        Assert.True(levelLabel.FontSize >= 40f, $"the level text shrank to {levelLabel.FontSize}");
    }

    /// <summary>
    /// Counts below 100,000 show in full; above that, three digits are kept and the rest is cut
    /// off. Rounding would turn 999,999 into 1000K and claim coins the player doesn't have.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_230_000, "1.23M")]
    [InlineData(9_999_999, "9.99M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(999_999_999, "999M")]
    [InlineData(int.MaxValue, "2.14B")]
    public void LargeCounts_Shorten_WithoutRoundingUp(long coins, string shown) => Assert.Equal(shown, TopBarLayout.FormatCoins(coins));
}
