using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Xunit.Abstractions;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>
/// The bot plays each of the twelve thrower levels where the level put everything, with two seeds: it finishes,
/// cuts at least one enemy and takes at least one growth item wherever the level has them, in 15 to 40 seconds.
/// </summary>
public partial class ThrowerAutoplayTests(ITestOutputHelper output)
{
    private static readonly string ShippedLevels = Path.Combine(AppContext.BaseDirectory, "levels");

    [GeneratedRegex(@"^thrower\d\d\.json$")]
    private static partial Regex ThrowerFile();

    /// <summary>The thrower levels' places in the play order, by their files.</summary>
    public static TheoryData<int, int> ThrowerLevels()
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels, "levels.json")))!["levels"]!.AsArray();
        var data = new TheoryData<int, int>();
        for (int i = 0; i < list.Count; i++)
        {
            if (!ThrowerFile().IsMatch((string)list[i]!["file"]!)) continue;
            data.Add(i, 0);
            data.Add(i, 1);
        }
        return data;
    }

    /// <summary>
    /// Every enemy that stands behind a prop in its lane is cut: the bot does not take a prop's lane for a wall when
    /// an enemy stands behind it, and throws through the prop.
    /// </summary>
    [Fact]
    public void Bot_CutsEveryEnemyStandingBehindAProp()
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels, "levels.json")))!["levels"]!.AsArray();
        int level = list.Select((l, i) => (File: (string)l!["file"]!, i)).First(l => l.File == "thrower03.json").i;
        using var s = new Scenario("--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay");
        s.Step(2);
        var props = s.Engine.FindAll<Breakable>().Select(b => b.Transform.Position).ToList();
        // The enemies standing a few steps behind a prop in their own lane.
        var guarded = s.Engine.FindAll<Enemy>().Where(e => props.Any(p => MathF.Abs(p.X - e.Transform.Position.X) < 0.5f
            && e.Transform.Position.Z - p.Z is > 0f and < 6f)).ToList();
        Assert.True(guarded.Count >= 3, $"{guarded.Count} guarded enemies");
        Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_BONUS, 60 * 60));
        Assert.All(guarded, e => Assert.True(e.GameObject.IsDestroyed, $"the enemy at {e.Transform.Position} was not cut"));
    }

    [Fact]
    public void ThereAreTwelveThrowerLevels() => Assert.Equal(24, ThrowerLevels().Count);

    [Theory]
    [MemberData(nameof(ThrowerLevels))]
    public void Bot_FinishesTheLevel_CuttingAndGrowing(int level, int seed)
    {
        using var s = new Scenario("--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        s.Step(2);
        var enemies = s.Engine.FindAll<Enemy>().ToList();
        var items = s.Engine.FindAll<Collectible>().ToList();
        int started = -1, ended = -1;
        bool done = s.RunUntil(() =>
        {
            var state = GameController.instance?.gameState;
            if (started < 0 && state == GAME_STATE.LEVEL_PLAYING) started = s.Frame;
            if (ended < 0 && state == GAME_STATE.LEVEL_BONUS) ended = s.Frame;
            return state is GAME_STATE.LEVEL_COMPLETE_PANEL or GAME_STATE.LEVEL_FAIL;
        }, 60 * 60);
        int cut = enemies.Count(e => e.GameObject.IsDestroyed);
        int grown = items.Count(i => i.GameObject.IsDestroyed);
        float seconds = (ended - started) / 60f;
        output.WriteLine($"level {level} seed {seed}: {GameController.instance?.gameState} after {seconds:0.0} s; cut {cut}/{enemies.Count}; growth {grown}/{items.Count}");

        Assert.True(done && GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, $"not finished: {GameController.instance?.gameState}");
        Assert.Equal("", s.Errors.ToString());
        Assert.NotEmpty(enemies);
        Assert.True(cut >= 1, "no enemy was cut");
        if (items.Count > 0) Assert.True(grown >= 1, "no growth item was taken");
        Assert.InRange(seconds, 15f, 40f);
    }
}
