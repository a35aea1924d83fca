/*
 * Drives the level flow from launch to panel to next scene through a Scenario, and checks what the
 * player sees and what gets stored. The launch and panel tests begin with StartGame, which hands
 * over the scenario once GameController.instance is set; the option test builds its own scenarios,
 * because two runs have to share one data folder. Levels are ended by calling the controller
 * directly, so no course has to be played. Stepping time between actions matters, since panels
 * open and scenes load over several frames. GameController.instance is static and replaced on a
 * reload, so a test reads it again when it needs the new one.
 */
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Scenarios;

public class LevelFlowScenarioTests
{
    /// <summary>
    /// Runs beforeMain on the new scenario before this helper steps it towards the controller, and
    /// gives up after 10 frames without one. The caller owns the returned scenario and disposes it.
    /// </summary>
    private static Scenario StartGame(Action<Scenario>? beforeMain = null)
    {
        var s = new Scenario("--levels", Scenario.PlainCourses);
        beforeMain?.Invoke(s);
        Assert.True(s.RunUntil(() => GameController.instance is not null, 10));
        return s;
    }

    /// <summary>
    /// Averages two opposite corners, which gives the centre wherever the pivot lies: (100, 200)
    /// and (300, 260) give (200, 230). The result goes to Press unconverted, so it counts on canvas
    /// corners being in pointer pixels.
    /// </summary>
    private static Vector2 CentreOf(Scenario s, string path)
    {
        var rect = s.Get<RectTransform>(path);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void FirstLaunch_ShowsLevelOneAndNoCoins_AndWaitsForTheFirstPress()
    {
        using var s = StartGame();
        var controller = GameController.instance!;
        Assert.Equal("LEVEL 1", s.Get<Label>("Canvas/TopBar/LevelText").Text);
        Assert.Equal("0", s.Get<Label>("Canvas/TopBar/GoldIcon/CoinText").Text);
        Assert.Equal(GAME_STATE.LEVEL_START, controller.gameState);
        Assert.Equal("", s.Errors.ToString());

        int started = 0;
        controller.onStart.Add(() => started++);
        s.Press();
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, controller.gameState);
        s.Release();
        // A second press during play must not raise onStart again, so the count stays at 1.
        s.Press();
        s.Release();
        Assert.Equal(1, started);
        s.RunSeconds(1f);
        Assert.False(s.Find("Canvas/TapToPlay")!.ActiveSelf); // the prompt faded out and hid itself
    }

    [Fact]
    public void ClearedPanel_CountsUp_AndItsContinueControlLoadsTheNextLevel()
    {
        using var s = StartGame();
        s.Engine.Settings.SetInt("coins", 100);
        s.Engine.LoadScene("Main"); // reload so the controller reads the stored coins
        s.Step(2);
        // Taken after the reload, so that it is the controller holding the 100 stored coins.
        var controller = GameController.instance!;
        s.Press();
        s.Release();
        controller.OnLevelEnd();
        s.RunSeconds(1f);
        var panel = s.Get<LevelClearedPanel>("Canvas/LevelClearedPanel");
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal((100, 15), (panel.prevCoins, panel.currLevelCoins));
        Assert.Equal("<sprite=0> 15+", s.Get<Label>("Canvas/LevelClearedPanel/CoinSpread/Reward").Text);
        // The stored total is 100 + 15 = 115 while the panel has yet to count up. The stored level
        // counts from zero, so 1 is what the top bar later shows as LEVEL 2.
        Assert.Equal((115, 1, -1), (s.Engine.Settings.GetInt("coins"), s.Engine.Settings.GetInt("level"), s.Engine.Settings.GetInt("failedLevel")));
        var reports = File.ReadAllLines(Path.Combine(s.DataDir, "analytics.jsonl"));
        // Both fields must stand in the same report line; a completion of some other level would
        // not pass.
        Assert.Contains(reports, r => r.Contains("\"status\":\"complete\"") && r.Contains("\"progression02\":\"00000\""));

        s.RunSeconds(3f); // the panel opens, the coins spread and count up
        Assert.Equal("115", s.Get<Label>("Canvas/LevelClearedPanel/Card/CoinRow/CoinText").Text);
        var continueButton = s.Get<Button>("Canvas/LevelClearedPanel/Card/Continue");
        Assert.True(continueButton.Interactable);

        // Measured once the opening has run, as a position read during the animation could miss
        // the button.
        var at = CentreOf(s, "Canvas/LevelClearedPanel/Card/Continue");
        s.Press(at.X, at.Y);
        s.Release();
        s.RunSeconds(3f);
        Assert.Equal("LEVEL 2", s.Get<Label>("Canvas/TopBar/LevelText").Text);
        Assert.Equal("115", s.Get<Label>("Canvas/TopBar/GoldIcon/CoinText").Text);
    }

    [Fact]
    public void FailedPanel_ShowsAfterADeath_AndItsRetryControlReplaysTheLevel()
    {
        using var s = StartGame();
        var controller = GameController.instance!;
        s.Press();
        s.Release();
        controller.OnLevelFailed();
        s.RunSeconds(0.8f);
        Assert.True(s.Find("Canvas/LevelFailedPanel")!.ActiveInHierarchy);
        Assert.Equal(GAME_STATE.LEVEL_FAILED_PANEL, controller.gameState);
        // The default of -1 tells a missing key from a stored level index of 0.
        Assert.Equal(0, s.Engine.Settings.GetInt("failedLevel", -1));

        s.RunSeconds(0.5f); // the panel springs in first
        var at = CentreOf(s, "Canvas/LevelFailedPanel/Card/Retry");
        s.Press(at.X, at.Y);
        s.Release();
        s.Step(2);
        // The label reads LEVEL 1 with or without a retry, so a new controller instance is what
        // proves the scene was loaded again.
        Assert.NotSame(controller, GameController.instance);
        Assert.Equal("LEVEL 1", s.Get<Label>("Canvas/TopBar/LevelText").Text);
    }

    [Fact]
    public void LevelOption_PlaysThatLevel_AndResetProgressStartsOver_WithStateChangesInTheTrace()
    {
        // Declared first and so disposed last, after both scenarios that keep their data in it.
        using var dir = new TempFolder();
        var trace = Path.Combine(dir.Path, "t.jsonl");
        // The block ends this run before its trace is read and its data folder is opened again.
        // The option counts from zero, so 2 shows LEVEL 3.
        using (var s = new Scenario("--levels", Scenario.PlainCourses, "--level", "2", "--trace", trace, "--data-dir", dir.Path))
        {
            s.Step(3);
            Assert.Equal("LEVEL 3", s.Get<Label>("Canvas/TopBar/LevelText").Text);
            s.Press();
            s.Engine.Settings.SetInt("coins", 40);
        }
        var events = File.ReadAllLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // Single also fails on a second state change: the one press may cause just this one.
        var change = events.Single(e => e.GetProperty("event").GetString() == "state");
        Assert.Equal(("LEVEL_START", "LEVEL_PLAYING"), (change.GetProperty("from").GetString(), change.GetProperty("to").GetString()));
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "analytics");

        using var fresh = new Scenario("--reset-progress", "--data-dir", dir.Path);
        // Checked before any frame is stepped, so the reset has to happen while the scenario is
        // being set up.
        Assert.DoesNotContain("coins", fresh.Engine.Settings.Values.Keys); // the stored level 2 and 40 coins are gone
        fresh.Step(3);
        Assert.Equal(0, fresh.Engine.Settings.GetInt("coins"));
        Assert.Equal("LEVEL 1", fresh.Get<Label>("Canvas/TopBar/LevelText").Text);
    }
}
