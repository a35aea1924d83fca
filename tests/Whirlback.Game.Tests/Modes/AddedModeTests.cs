using System.Text.Json;
using Whirlback.Content;
using Whirlback.Content.Scenes;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Modes.Tapper;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Storage;

namespace Whirlback.Game.Tests.Modes;

/// <summary>
/// A sixth mode, written wholly in this project (its root, its set-up with a bot, one template): registered with
/// the content and listed by a level file, it plays in scene "Main" like the shipped modes, and the bot wins it.
/// </summary>
public sealed class AddedModeTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryStream _trace = new();
    private readonly Engine _engine;

    public AddedModeTests()
    {
        var levels = _dir.Combine("levels");
        Directory.CreateDirectory(levels);
        var shipped = Path.Combine(AppContext.BaseDirectory, "levels");
        File.Copy(Path.Combine(shipped, "colorsets.json"), Path.Combine(levels, "colorsets.json"));
        File.WriteAllText(Path.Combine(levels, "levels.json"), """
            {"colorSets": "colorsets.json", "levels": [{"name": "Tap Test", "colorSet": "Meadow", "file": "tapper01.json"}]}
            """);
        File.WriteAllText(Path.Combine(levels, "tapper01.json"), """
            {"root": "TapperLevel", "objects": [
              {"template": "Floor", "position": [0, 0, 0]},
              {"template": "TapperBox", "position": [0, 1, 6], "fields": {"TapperGoal": {"required": 4}}}
            ]}
            """);

        _engine = new Engine(0, new EngineLog(TextWriter.Null)) { ScreenWidth = 540, ScreenHeight = 960 };
        _engine.Settings = new SettingsStore(_dir.File("settings.json"), TextWriter.Null);
        _engine.Trace = new TraceWriter(_trace, () => _engine.Time.FrameCount);
        var content = ContentLibrary.Of(_engine);
        TapperMode.Register(content); // the one line that lists the mode
        content.LevelFolder = levels;
        _engine.PointerSource = new AutoPlayer(_engine, 540, 960);
        GameContent.Register(_engine);
        _engine.LoadScene(GameContent.StartupScene);
    }

    [Fact]
    public void AModeFromOutsideTheGame_IsSetUpByItsRoot_AndItsBotPlaysItToTheClearedPanel()
    {
        // The set-up arranges the shared scene before the first press: its caption on the prompt, its praise on the panel.
        _engine.Step(1f / 60f);
        _engine.Step(1f / 60f);
        var setup = _engine.FindFirst<TapperSetup>();
        Assert.NotNull(setup);
        Assert.Equal("TAP THE BOX", _engine.FindFirst<TapToPlayButton>()!.CaptionText);
        Assert.Equal(["TAPPED!"], GameController.instance!.levelClearedPanel!.GetComponent<LevelClearedPanel>()!.motivationTexts);

        static bool Cleared() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL;
        for (int i = 0; i < 900 && !Cleared(); i++) _engine.Step(1f / 60f);
        Assert.True(Cleared(), $"the tapper level was not cleared; state {GameController.instance?.gameState}");
        Assert.Equal(4, _engine.FindFirst<TapperGoal>()!.Taps);

        // Its trace events carry its own kind, one per tap.
        _engine.Trace!.Flush();
        var taps = Events().Where(e => e.GetProperty("event").GetString() == setup.TraceKind).Select(e => e.GetProperty("taps").GetInt32());
        Assert.Equal([1, 2, 3, 4], taps);
        Assert.Contains(Events(), e => e.GetProperty("event").GetString() == "state" && e.GetProperty("to").GetString() == nameof(GAME_STATE.LEVEL_BONUS));
    }

    private List<JsonElement> Events() =>
        [.. System.Text.Encoding.UTF8.GetString(_trace.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)];

    public void Dispose()
    {
        _engine.Dispose();
        _dir.Dispose();
    }
}
