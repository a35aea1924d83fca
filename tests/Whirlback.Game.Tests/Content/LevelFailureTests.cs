/*
 * Covers level faults that appear after the list has loaded or that must not stop a run. One test
 * steps a bare engine and reads its log to see how a failing behaviour is attributed to its level.
 * The other two build a level folder on disk, run a headless session over it, and check the exit
 * code together with how far the run got.
 */
using Whirlback.Content;
using Whirlback.Game.Thrower;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Content;

/// <summary>What a level file cannot check before play still names its file when it goes wrong, and never leaves a run waiting on an empty course.</summary>
public sealed class LevelFailureTests
{
    /// <summary>
    /// Throws on every update, with a text the test can search for in the log.
    /// </summary>
    private sealed class FailsInPlay : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void APartOfALevelThatFailsInPlay_IsReportedWithItsLevelAndFile()
    {
        var log = new StringWriter();
        using var engine = new Engine(0, new EngineLog(log));
        _ = ContentLibrary.Of(engine);
        // The root carries the level's name and source file, and the crate hangs below it. The
        // stray sits outside that root, so its message must name no level.
        var root = new GameObject("Candy Alley");
        root.AddComponent<ThrowerSetup>().SourceFile = "thrower05.json";
        new GameObject("Crate", root.Transform).AddComponent<FailsInPlay>();
        var stray = new GameObject("Stray");
        stray.AddComponent<FailsInPlay>();

        engine.Step(1f / 60f);

        var lines = log.ToString().Split('\n').Where(l => l.Contains("broken on purpose")).ToList();
        Assert.Contains(lines, l => l.Contains("Update of Crate (FailsInPlay) in level \"Candy Alley\" (thrower05.json) failed"));
        Assert.Contains(lines, l => l.Contains("Update of Stray (FailsInPlay) failed"));
    }

    [Fact]
    public void ARunThatSkippedAFaultyLevel_PlaysTheOthers_AndEndsWithExitCodeOne()
    {
        using var dir = new TempFolder();
        var levels = dir.File("levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(Scenario.PlainCourses)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        // A lone brace is invalid JSON, so this course drops out while the other copied courses
        // stay playable.
        File.WriteAllText(Path.Combine(levels, "course02.json"), "{");

        var options = RunOptions.Parse(["--headless", "--frames", "120", "--autoplay", "--data-dir", dir.File("data"), "--levels", levels]);
        using var session = GameSession.Create(options, TextWriter.Null);
        int code = session.RunHeadless();

        // The run completes all 120 frames and is still playing, yet the skipped level must show
        // in the exit code.
        Assert.Equal(1, code);
        Assert.Equal(120, session.Engine.Time.FrameCount);
        Assert.Equal(Whirlback.Game.Flow.GAME_STATE.LEVEL_PLAYING, Whirlback.Game.Flow.GameController.instance!.gameState);
    }

    [Fact]
    public void ARunWhoseOnlyLevelCannotBeBuilt_EndsWithExitCodeOne()
    {
        using var dir = new TempFolder();
        var levels = dir.File("levels");
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "levels", "colorsets.json"), Path.Combine(levels, "colorsets.json"));
        File.WriteAllText(Path.Combine(levels, "levels.json"), """{"levels": [{"colorSet": "Meadow", "file": "only.json"}]}""");
        // Passes the checks made at launch; a coin has no Enemy to set, which only building finds.
        File.WriteAllText(Path.Combine(levels, "only.json"), """{"objects": [{"template": "Coin", "fields": {"Enemy": {"range": 5}}}]}""");

        // The session's errors are captured here because the test reads them.
        var errors = new StringWriter();
        var options = RunOptions.Parse(["--headless", "--frames", "600", "--data-dir", dir.File("data"), "--levels", levels]);
        using var session = GameSession.Create(options, errors);
        int code = session.RunHeadless();

        Assert.Equal(1, code);
        // Of the 600 frames allowed, fewer than 10 may pass: with no level left to build, the run
        // must stop instead of idling to the limit.
        Assert.True(session.Engine.Time.FrameCount < 10, $"the run went on to frame {session.Engine.Time.FrameCount}");
        Assert.Contains("only.json", errors.ToString());
        Assert.Contains("No level of the 1 in the list could be built", errors.ToString());
    }
}
