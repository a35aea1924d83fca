/*
 * Starts levels through Scenario and checks what the level's root sets up: the caption, the top
 * bar parts and, under autoplay, the bot's strategy. A level file without a root gets the thrower
 * set-up, while a root in the file can set fields on the template it names.
 */
using Whirlback.Game.Thrower;
using System.Text.Json.Nodes;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Content;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Flow;

public class LevelSetupTests
{
    [Fact]
    public void ALevelFileWithoutARoot_IsAThrowerLevel_AndItsBotIsTheThrowers()
    {
        using var s = new Scenario("--level", "0", "--autoplay");
        Assert.True(s.RunUntil(() => s.FindFirst<GameController>()?.gameState == GAME_STATE.LEVEL_PLAYING, 60));
        Assert.NotNull(s.FindFirst<ThrowerSetup>());
        Assert.Equal(ThrowerSetup.Controls, s.Get<Label>("Canvas/TapToPlay/Caption").Text);
        // The auto player stands in as the engine's pointer source, so the chosen strategy is read
        // from there.
        Assert.IsType<ThrowerStrategy>(((AutoPlayer)s.Engine.PointerSource!).Strategy);
    }

    [Fact]
    public void TheRootsFields_SetTheCaptionAndWhichTopBarPartsShow()
    {
        using var folder = new LevelFolder();
        folder.Edit("thrower01.json", d => d["root"] = JsonNode.Parse("""
            {"template": "ThrowerLevel", "fields": {"ThrowerSetup": {"caption": "TAP TO GO", "showCoins": false, "showLevelBar": false}}}
            """));
        using var s = new Scenario("--levels", folder.Path, "--level", "0");
        Assert.True(s.RunUntil(() => s.FindFirst<ThrowerSetup>() is not null, 60));
        s.Step();
        Assert.Equal("", s.Errors.ToString());
        Assert.Equal("TAP TO GO", s.Get<Label>("Canvas/TapToPlay/Caption").Text);
        Assert.False(s.Find("Canvas/TopBar/GoldIcon")!.ActiveSelf);
        Assert.False(s.Find("Canvas/TopBar/GoldBack")!.ActiveSelf);
        Assert.False(s.Find("Canvas/TopBar/LevelBar")!.ActiveSelf);
        // Neither switch covers the level text, so it must still show when the coins and the level
        // bar are hidden.
        Assert.True(s.Find("Canvas/TopBar/LevelText")!.ActiveSelf);
    }
}
