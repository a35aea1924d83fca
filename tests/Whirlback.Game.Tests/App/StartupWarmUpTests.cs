/*
 * Checks that StartupWarmUp.Start, given a running scenario's options, returns the name of the
 * level that scenario then plays, without touching its data folder or advancing its frames.
 */
using Whirlback.Game.Flow;

namespace Whirlback.Game.Tests.App;

public class StartupWarmUpTests
{
    [Fact]
    public async Task WarmUp_PlaysAheadTheLevelTheRunWillPlay_AndLeavesNothingOfItsOwn()
    {
        using var run = new Scenario();
        run.Engine.Settings.SetInt(GameController.LevelKey, 5);
        var files = Directory.GetFiles(run.DataDir, "*", SearchOption.AllDirectories).Order().ToArray();
        // The list of file names would not show a settings file rewritten in place, so its write
        // time is compared too.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(run.DataDir, GameSession.SettingsFileName));

        var played = await StartupWarmUp.Start(run.Session.Options);
        Assert.Equal(files, Directory.GetFiles(run.DataDir, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(run.DataDir, GameSession.SettingsFileName)));
        Assert.Equal(0, run.Frame);

        run.Step(2);
        Assert.NotNull(played);
        Assert.Equal(run.Engine.FindFirst<GameController>()!.CurrentLevel!.name, played);
        Assert.Equal("", run.Errors.ToString());
    }
}
