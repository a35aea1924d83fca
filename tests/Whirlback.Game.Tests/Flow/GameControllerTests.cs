/*
 * Drives GameController through the flow of a level, from the first touch to the cleared or failed
 * panel, and checks stored progress, coins and the choice of content. World makes an engine with a
 * scene of just the controller, its labels and its panels; settings are filled in before that
 * scene loads, because the controller takes its progress from them. The tests call OnDown,
 * OnLevelEnd and the like themselves and then step frames of 1/60 second, so a frame count stands
 * for a delay. Reload loads the scene again over the same settings, which shows what was really
 * kept.
 */
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Flow;

public class GameControllerTests
{
    /// <summary>A level scene of the bare controller with labelled level templates and panels.</summary>
    private sealed class World : IDisposable
    {
        public readonly Engine Engine;
        public GameController Controller = null!;
        public Label LevelText = null!;
        public Label CoinText = null!;
        public LevelClearedPanel Cleared = null!;
        public GameObject Failed = null!;
        public readonly List<string> Built = new();
        public readonly StringWriter Log = new();

        public World(int levels, Action<Whirlback.Platform.Storage.SettingsStore>? stored = null, int seed = 7, int editorLevel = -1)
        {
            Engine = new Engine(seed, new EngineLog(Log));
            stored?.Invoke(Engine.Settings);
            var data = new LevelData[levels];
            for (int i = 0; i < levels; i++)
            {
                var template = GameObject.CreateTemplate($"Level {i}");
                data[i] = new LevelData { name = $"Level {i}", levelPrefab = template };
            }
            // The builder runs at each LoadScene and replaces the controller, labels and panels
            // held in the fields, so after Reload the tests read the new objects. The level data
            // is made once and shared by the loads.
            Engine.RegisterScene("Main", _ =>
            {
                var obj = new GameObject("Main Controller");
                obj.SetActive(false); // filled in first, as scene data would be
                Controller = obj.AddComponent<GameController>();
                Controller.levelData = data;
                Controller.editorLevel = editorLevel;
                LevelText = new GameObject("LevelText").AddComponent<Label>();
                var gold = new GameObject("GoldIcon");
                CoinText = new GameObject("Count", gold.Transform).AddComponent<Label>();
                Controller.levelText = LevelText;
                Controller.goldIcon = gold;
                var panel = new GameObject("LevelClearedPanel");
                Cleared = panel.AddComponent<LevelClearedPanel>();
                panel.SetActive(false);
                Failed = new GameObject("LevelFailedPanel");
                Failed.SetActive(false);
                Controller.levelClearedPanel = panel;
                Controller.levelFailedPanel = Failed;
                obj.SetActive(true);
            });
            Engine.LoadScene("Main");
            Step();
        }

        /// <summary>
        /// The space in "Level " keeps LevelText and the two panels out of the search. Content
        /// names count from 0 and the label from 1, so "Level 4" goes with "LEVEL 5".
        /// </summary>
        public string? BuiltLevel => Engine.ActiveScene.RootObjects.FirstOrDefault(o => o.Name.StartsWith("Level ", StringComparison.Ordinal))?.Name;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
        }

        /// <summary>
        /// A missing key comes back as int.MinValue by default, so it cannot pass for a stored 0 or
        /// -1.
        /// </summary>
        public int Stored(string key, int fallback = int.MinValue) => Engine.Settings.GetInt(key, fallback);

        public void Reload()
        {
            Engine.LoadScene("Main");
            Step();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void FirstLaunch_ShowsLevelOne_AndWaitsForTheFirstTouch()
    {
        using var w = new World(3);
        Assert.Equal("LEVEL 1", w.LevelText.Text);
        Assert.Equal("0", w.CoinText.Text);
        Assert.Equal(GAME_STATE.LEVEL_START, w.Controller.gameState);
        Assert.Equal("Level 0", w.BuiltLevel);

        int started = 0;
        w.Controller.onStart.Add(() =>
        {
            started++;
            // The state must already have changed when the callbacks run, and the second touch
            // must not run them again.
            Assert.Equal(GAME_STATE.LEVEL_PLAYING, w.Controller.gameState);
        });
        w.Controller.OnDown(default);
        w.Controller.OnDown(default);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Finishing_StoresProgress_AndShowsTheRewardAfterOneSecond()
    {
        using var w = new World(3, s => s.SetInt("coins", 100));
        w.Controller.OnDown(default);
        w.Controller.AddScore(7); // pick-ups show on the counter but the reward replaces them
        Assert.Equal("107", w.CoinText.Text);
        w.Controller.OnLevelEnd();
        Assert.Equal(GAME_STATE.LEVEL_BONUS, w.Controller.gameState);
        // Progress is stored at the finish itself, not when the panel appears: the level goes from
        // 0 to 1, and -1 stands for no failed level.
        Assert.Equal((1, -1), (w.Stored("level"), w.Stored("failedLevel")));
        w.Controller.OnLevelEnd(); // a second finish changes nothing
        Assert.Equal(1, w.Stored("level"));

        // 59 frames fall just short of one second, and the 60th completes it.
        w.Step(59);
        Assert.False(w.Cleared.GameObject.ActiveSelf);
        w.Step();
        Assert.True(w.Cleared.GameObject.ActiveSelf);
        // The reward is added to the 100 coins held before the level, not to the 107 on the
        // counter: 100 + 15 = 115.
        Assert.Equal((100, 15), (w.Cleared.prevCoins, w.Cleared.currLevelCoins));
        Assert.Equal(115, w.Stored("coins"));
        Assert.Equal(GAME_STATE.LEVEL_COMPLETE_PANEL, w.Controller.gameState);

        w.Reload();
        Assert.Equal("LEVEL 2", w.LevelText.Text);
        Assert.Equal("115", w.CoinText.Text);
        Assert.Equal("Level 1", w.BuiltLevel);
    }

    [Fact]
    public void BonusReport_InTheFirstSecond_ReplacesTheReward()
    {
        using var w = new World(3, s => s.SetInt("coins", 100));
        w.Controller.OnDown(default);
        w.Controller.OnLevelEnd();
        w.Step(30);
        w.Controller.OnLevelBonusCollected(9);
        w.Step(100);
        // Level 1 with a bonus of 9 pays 60 in place of the plain 15, so 100 becomes 160.
        Assert.Equal(60, w.Cleared.currLevelCoins);
        Assert.Equal(160, w.Stored("coins"));
        w.Controller.OnLevelBonusCollected(3); // too late: the panel state does not take it
        w.Step(100);
        Assert.Equal(160, w.Stored("coins"));
    }

    [Fact]
    public void Dying_ShowsTheFailedPanelAfterPointEightSeconds_AndReplaysTheSameContent()
    {
        using var w = new World(6, s => { s.SetInt("level", 4); s.SetInt("coins", 30); });
        w.Controller.OnDown(default);
        w.Controller.AddScore(5);
        w.Controller.OnLevelFailed();
        Assert.Equal(GAME_STATE.LEVEL_FAIL, w.Controller.gameState);
        Assert.Equal(4, w.Stored("failedLevel"));
        // 0.8 seconds are 48 frames, so 47 must not be enough.
        w.Step(47);
        Assert.False(w.Failed.ActiveSelf);
        w.Step();
        Assert.True(w.Failed.ActiveSelf);
        Assert.Equal(GAME_STATE.LEVEL_FAILED_PANEL, w.Controller.gameState);
        // The 5 coins picked up are not kept after a failure, and the stored level stays where it
        // was.
        Assert.Equal((4, 30), (w.Stored("level"), w.Stored("coins")));

        w.Reload();
        Assert.Equal("LEVEL 5", w.LevelText.Text);
        Assert.Equal("Level 4", w.BuiltLevel);
    }

    /// <summary>
    /// With 0 frames the death falls in the second after the finish; with 120 the cleared panel is
    /// already up. Neither may undo the finish.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void DeathAfterTheFinish_CountsForNothing(int framesAfterFinish)
    {
        using var w = new World(6, s => s.SetInt("level", 2));
        w.Controller.OnDown(default);
        w.Controller.OnLevelEnd();
        w.Step(framesAfterFinish);
        var state = w.Controller.gameState;
        w.Controller.OnLevelFailed();
        w.Step(100);
        Assert.NotEqual(GAME_STATE.LEVEL_FAIL, state);
        Assert.Equal(GAME_STATE.LEVEL_COMPLETE_PANEL, w.Controller.gameState);
        Assert.False(w.Failed.ActiveSelf);
        Assert.Equal((3, -1), (w.Stored("level"), w.Stored("failedLevel")));
    }

    /// <summary>
    /// A stored level of 10 lies past a list of 0 to 9, so the content is drawn: 1 to 8 are
    /// allowed, except the 4 stored as the last draw. The label goes on counting regardless.
    /// </summary>
    [Fact]
    public void ExhaustedList_DrawsBetweenTheFirstAndTheLast_AvoidingTheLastDraw()
    {
        var seen = new HashSet<string>();
        // Many seeds are tried, since a single draw could miss the 4 and both ends by luck.
        for (int seed = 0; seed < 40; seed++)
        {
            using var w = new World(10, s => { s.SetInt("level", 10); s.SetInt("lastLevel", 4); }, seed);
            var built = w.BuiltLevel!;
            int index = int.Parse(built["Level ".Length..]);
            Assert.InRange(index, 1, 8);
            Assert.NotEqual(4, index);
            Assert.Equal(index, w.Stored("lastLevel"));
            Assert.Equal("LEVEL 11", w.LevelText.Text);
            seen.Add(built);
        }
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// A failed level of 12 is not in a list of 5, so the content is drawn from 1 to 3, while the
    /// label still follows the stored level 2.
    /// </summary>
    [Fact]
    public void StoredFailedLevel_OutsideAShortenedList_FallsBackToADraw()
    {
        using var w = new World(5, s => { s.SetInt("level", 2); s.SetInt("failedLevel", 12); });
        int index = int.Parse(w.BuiltLevel!["Level ".Length..]);
        Assert.InRange(index, 1, 3);
        Assert.Equal("LEVEL 3", w.LevelText.Text);
    }

    [Theory]
    [InlineData(3, 1, "Level 3", "LEVEL 4")]   // the editor level wins and a stored failure is ignored
    [InlineData(9, -1, null, "LEVEL 10")]     // beyond the list with no failure stored: a random content
    [InlineData(9, 2, null, "LEVEL 10")]      // beyond the list with a failure stored: still a random content, no crash
    public void EditorLevel_OverridesTheStoredLevel(int editorLevel, int failedLevel, string? expectedContent, string expectedText)
    {
        using var w = new World(6, s => s.SetInt("failedLevel", failedLevel), editorLevel: editorLevel);
        Assert.Equal(editorLevel, w.Stored("level"));
        Assert.Equal(expectedText, w.LevelText.Text);
        if (expectedContent is not null) Assert.Equal(expectedContent, w.BuiltLevel);
        else Assert.InRange(int.Parse(w.BuiltLevel!["Level ".Length..]), 1, 4);
    }

    [Theory]
    [InlineData("level", -3, "LEVEL 1", "Level 0")]
    [InlineData("level", int.MaxValue, "LEVEL 1", "Level 0")]
    [InlineData("failedLevel", -2, "LEVEL 3", "Level 2")]
    [InlineData("failedLevel", int.MinValue, "LEVEL 3", "Level 2")]
    [InlineData("coins", -40, "LEVEL 3", "Level 2")]
    public void StoredValueOutOfRange_CountsAsNotStored_WithAWarning(string key, int value, string levelText, string built)
    {
        // When the key is "level" the second SetInt replaces the first, so the bad value falls
        // back to 0 and shows "LEVEL 1"; with the other keys the stored level 2 stays in force.
        using var w = new World(5, s => { s.SetInt("level", 2); s.SetInt(key, value); });
        Assert.Equal((levelText, built), (w.LevelText.Text, w.BuiltLevel));
        Assert.Equal(key == "coins" ? "0" : w.CoinText.Text, w.CoinText.Text);
        Assert.Contains($"The saved \"{key}\" of {value} is out of range", w.Log.ToString());
    }

    [Fact]
    public void HugeCoinTotal_StaysAtTheCeiling_InsteadOfTurningNegative()
    {
        // Only 5 below the largest int, a plain addition would wrap to a negative total. The level
        // of 900,000 takes the reward itself to the ceiling as well, so both numbers are checked.
        using var w = new World(3, s => { s.SetInt("coins", int.MaxValue - 5); s.SetInt("level", 900_000); });
        w.Controller.OnDown(default);
        w.Controller.AddScore(int.MaxValue);
        Assert.Equal(Whirlback.Game.UI.TopBarLayout.FormatCoins(int.MaxValue), w.CoinText.Text); // the top bar shortens it
        w.Controller.OnLevelEnd();
        w.Step(61);
        Assert.Equal(int.MaxValue, w.Stored("coins"));
        Assert.Equal(int.MaxValue, w.Cleared.currLevelCoins);
    }

    [Theory]
    // level shown, bonus 0, bonus 1, bonus 9
    [InlineData(1, 15, 20, 60)]
    [InlineData(2, 25, 40, 160)]
    [InlineData(3, 42, 74, 330)]
    [InlineData(4, 67, 124, 580)]
    [InlineData(5, 100, 190, 910)]
    [InlineData(8, 260, 510, 2510)]
    [InlineData(9, 335, 660, 3260)]
    [InlineData(19, 1869, 3728, 18600)]
    public void Reward_FollowsTheTable(int levelShown, int bonus0, int bonus1, int bonus9)
    {
        // For takes the number after the level shown. The rows follow 10 + k * (bonus + 1), with k
        // growing by level: level 1 has k = 5, giving 15, 20 and 60, and level 2 has k = 15,
        // giving 25, 40 and 160.
        int n = levelShown + 1;
        Assert.Equal((bonus0, bonus1, bonus9), (LevelReward.For(n, 0), LevelReward.For(n, 1), LevelReward.For(n, 9)));
    }
}
