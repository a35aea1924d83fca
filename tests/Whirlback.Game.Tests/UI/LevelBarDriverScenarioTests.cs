using Whirlback.Content;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.UI;

/// <summary>The shipped levels' top bar, played by the bot: the numbers at start, then a fill that only grows and ticks its circles in turn.</summary>
public sealed class LevelBarDriverScenarioTests
{
    private static int LevelIndex(string name)
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        return Array.FindIndex(ContentLibrary.Of(engine).LoadLevels(TextWriter.Null), l => l.name == name);
    }

    [Theory]
    [InlineData("Meadow Dash", "player")] // the thrower's way to the finish
    [InlineData("Hurdle Dash", "mode")]   // the player's runner
    [InlineData("First March", "player")] // the crowd's lead is the steered body
    [InlineData("Sky Hunt", "mode")]      // the distance flown
    [InlineData("Bounce Lane", "mode")]   // the ball's way
    public void TheBar_FollowsTheLevelsWay_NeverStepsBack_AndTicksEveryCircleByTheEnd(string level, string source)
    {
        int index = LevelIndex(level);
        Assert.True(index >= 0, $"no level named {level}");
        using var game = new Scenario("--level", index.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay");
        game.Step(2);
        var driver = game.Get<LevelBarDriver>("Canvas/TopBar/LevelBar");
        var bar = driver.GetComponent<LevelBar>()!;
        Assert.Equal(source, driver.ProgressSource);
        Assert.True(driver.GameObject.ActiveSelf);
        Assert.Equal((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.currentLevelText!.Text);
        Assert.Equal((index + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.nextLevelText!.Text);
        Assert.Equal(0f, bar.currFillAmount);
        Assert.True(bar.subgoalCircles[0].activeImage!.GameObject.ActiveSelf);

        float last = 0f;
        int lastPassed = 0;
        bool Ended()
        {
            Assert.True(bar.currFillAmount >= last, $"the fill stepped back from {last} to {bar.currFillAmount}");
            Assert.True(driver.PassedSubgoals >= lastPassed); // a won airplane level may tick the rest at once
            // A circle is ticked only once the fill has reached its mark.
            if (driver.PassedSubgoals > 0) Assert.True(bar.currFillAmount >= LevelBar.SubgoalMarks[driver.PassedSubgoals - 1] - 1e-4f);
            last = bar.currFillAmount;
            lastPassed = driver.PassedSubgoals;
            return GameController.instance!.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL;
        }
        Assert.True(game.RunUntil(Ended, 60 * 60), $"{level} was not finished; state {GameController.instance!.gameState}");
        Assert.True(3 == driver.PassedSubgoals, $"{driver.PassedSubgoals} circles ticked at fill {bar.currFillAmount}");
        Assert.Equal(1f, bar.currFillAmount);
        Assert.All(bar.subgoalCircles, c => Assert.True(c.tickImage!.GameObject.ActiveSelf));
    }
}
