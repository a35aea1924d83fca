/*
 * Tests what start-up depends on: level numbers and reports in the analytics wrapper, and the app
 * controller's single instance and scene load. Each test makes its own Engine first, since the
 * game objects that follow are created without being handed one and still end up in it. Failures
 * are read from the engine's log, and reports from a file in a temporary folder.
 */
using System.Text.Json;
using Quorvane.Analytics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Sdk;

namespace Whirlback.Game.Tests.Flow;

public class StartupTests
{
    /// <summary>
    /// Five digits is a minimum width, not a cut: 7 is padded to 00007, while 123456 keeps all six
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00000")]
    [InlineData(7, "00007")]
    [InlineData(12345, "12345")]
    [InlineData(123456, "123456")]
    public void LevelNumbers_AreReportedWithFiveDigits(int level, string text) =>
        Assert.Equal(text, QuorvaneAnalytics.FormatLevel(level));

    [Fact]
    public void Analytics_AppendsOneJsonLinePerReport_WithTheVersionAndLevel()
    {
        using var dir = new TempFolder();
        using var engine = new Engine(0, new EngineLog(TextWriter.Null)) { Version = "1.2.3" };
        // The report writer is in place before the wrapper is added, so the wrapper's calls have
        // somewhere to land.
        engine.SetService<IAnalyticsSdk>(new JsonLinesAnalytics(dir.Path, null));
        var wrapper = new GameObject("QuorvaneAnalytics").AddComponent<QuorvaneAnalytics>();
        Assert.Same(wrapper, QuorvaneAnalytics.instance);
        Assert.True(engine.GetService<ISocialSdk>()!.IsInitialized);
        wrapper.OnGameStart(3);
        wrapper.OnGameComplete(3);

        var lines = File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "start", "complete" }, lines.Select(l => l.GetProperty("status").GetString()));
        Assert.All(lines, l => Assert.Equal(("1.2.3", "00003"), (l.GetProperty("progression01").GetString(), l.GetProperty("progression02").GetString())));
        Assert.All(lines, l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void Wrapper_UnderAParent_FailsWithItsMessage_AndDoesNotRegister()
    {
        var log = new StringWriter();
        using var engine = new Engine(0, new EngineLog(log));
        var parent = new GameObject("Holder");
        new GameObject("QuorvaneAnalytics", parent.Transform).AddComponent<QuorvaneAnalytics>();
        // AddComponent does not throw for the misplaced wrapper; the failure is seen only in the
        // log and in the missing social service.
        Assert.Contains(QuorvaneAnalytics.RootPlacementError, log.ToString());
        Assert.Null(engine.GetService<ISocialSdk>());
    }

    [Fact]
    public void SecondAppController_DestroysItsOwnObject_AndTheFirstLoadsTheLevelScene()
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        string? loaded = null;
        engine.RegisterScene(AppController.LevelScene, s => loaded = s.Name);
        var first = new GameObject("App").AddComponent<AppController>();
        var second = new GameObject("App 2").AddComponent<AppController>();
        // One frame is enough to remove the duplicate's object. The scene load is checked only
        // after a second frame.
        engine.Step(1f / 60f);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, AppController.instance);
        Assert.Equal(60, engine.TargetFrameRate);
        engine.Step(1f / 60f);
        Assert.Equal("Main", loaded);
        Assert.False(first.IsDestroyed); // it survives the load
    }
}
