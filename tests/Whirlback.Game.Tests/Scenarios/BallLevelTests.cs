using System.Globalization;
using System.Text.Json;
using Whirlback.Content;
using Whirlback.Game.BallList;
using Whirlback.Game.Flow;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Tests.Content;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>
/// The ball levels as shipped, played through the pointer as people play them: the bot wins; a steady tapper wins
/// where a slow one fails at a wall and is told why; a bridge drops a tail longer than its sign; taps after the end
/// add nothing; a longer tail sweeps more gems.
/// </summary>
public class BallLevelTests
{
    private const string One = "ball01.json";
    private const string Two = "ball02.json";

    /// <summary>The play-order index of a level file in the shipped list.</summary>
    private static string IndexOf(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "levels.json")));
        int i = 0;
        foreach (var entry in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (entry.GetProperty("file").GetString() == file) return i.ToString(CultureInfo.InvariantCulture);
            i++;
        }
        throw new InvalidOperationException($"{file} is not in the level list.");
    }

    /// <summary>
    /// Taps as a script says (at which frames after the first, counted from the run's start), through the scenario's
    /// pointer: one frame down, one up. Stops at the failed or cleared panel.
    /// </summary>
    private static GAME_STATE Play(Scenario s, Func<int, bool> tapAt, int maxFrames = 60 * 40)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            var state = GameController.instance!.gameState;
            if (state is GAME_STATE.LEVEL_FAILED_PANEL or GAME_STATE.LEVEL_COMPLETE_PANEL) return state;
            if (tapAt(f))
            {
                s.Press();
                s.Release();
                f++;
            }
            else
            {
                s.Step();
            }
        }
        return GameController.instance!.gameState;
    }

    private static Func<int, bool> Every(int frames, int from = 0, int until = int.MaxValue) =>
        f => f >= from && f < until && (f - from) % frames == 0;

    public static TheoryData<string, int> LevelsAndSeeds() => new() { { One, 0 }, { One, 1 }, { Two, 0 }, { Two, 1 } };

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Bot_WinsTheLevel_WithoutEverBreakingABridge(string file, int seed)
    {
        using var s = new Scenario("--level", IndexOf(file), "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        Assert.True(s.RunToClearedPanel(), $"{file}: state {GameController.instance?.gameState}");
        var run = s.FindFirst<BallRun>()!;
        Assert.Equal(0, run.BallsDropped);
        Assert.All(run.Gates, g => Assert.True(g.Smashed));
        Assert.Equal("", s.Errors.ToString());
        Assert.Equal(0, s.Engine.Log.ErrorCount);
    }

    /// <summary>Scripted people: who they are, how they tap, and what a person would expect of them.</summary>
    public static TheoryData<string, string, int, int, int, int, string> Players() => new()
    {
        // level, who, tap every n frames, pause from, pause until, wall they fail at (0: they win), failed panel's words
        { One, "a steady tapper, three taps a second", 20, 0, 0, 0, "" },
        { One, "a newcomer tapping once a second", 60, 0, 0, 12, "THE WALL NEEDED 12, YOUR TAIL HAD 11\nTAP FASTER" },
        { One, "a steady tapper who stops for 2 s", 20, 240, 360, 0, "" },
        { One, "a newcomer who taps once and watches", 100_000, 0, 0, 5, "THE WALL NEEDED 5, YOUR TAIL HAD 1" },
        { Two, "a steady tapper who ignores the bridge's sign", 20, 0, 0, 16, "THE BRIDGE DROPPED YOUR TAIL" },
        { Two, "a player who holds back on the bridges", 20, 150, 450, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void ScriptedPlayers_GetTheOutcomeAPersonExpects(string file, string who, int every, int pauseFrom, int pauseUntil, int failsAt, string hint)
    {
        using var s = new Scenario("--level", IndexOf(file));
        s.Step(10);
        // The holding-back player of the bridge level also pauses for the second bridge (whose sign is 30).
        bool Taps(int f) => f % every == 0 && !(f >= pauseFrom && f < pauseUntil) && !(file == Two && pauseUntil > 0 && f is >= 880 and < 1160);
        var end = Play(s, Taps);
        var run = s.FindFirst<BallRun>()!;
        if (failsAt == 0)
        {
            Assert.True(end == GAME_STATE.LEVEL_COMPLETE_PANEL, $"{who}: {end}, {run.List!.Count} balls at z {run.Transform.Position.Z:0.0}");
            Assert.True(run.BonusReached >= 2, $"{who} reached bonus index {run.BonusReached}");
            return;
        }
        Assert.True(end == GAME_STATE.LEVEL_FAILED_PANEL, $"{who}: {end}");
        var wall = run.Gates.First(g => !g.Smashed);
        Assert.Equal(failsAt, wall.required);
        var panel = s.FindFirst<LevelFailedPanel>()!.score!.Text;
        Assert.StartsWith("NOT ENOUGH BALLS!", panel);
        Assert.Contains(hint, panel);
    }

    [Fact]
    public void TapsAfterACrash_AddNoBall_AndTheWallsNumberStaysRed()
    {
        using var s = new Scenario("--level", IndexOf(One));
        s.Step(5);
        s.Press();
        s.Release();
        var run = s.FindFirst<BallRun>()!;
        Assert.Equal(1, run.List!.Count); // the first touch starts the run and is a tap too
        Assert.True(s.RunUntil(() => GameController.instance!.gameState == GAME_STATE.LEVEL_FAIL, 60 * 20), "the wall stops it");
        var wall = run.Gates[0];
        Assert.False(wall.Smashed);
        Assert.True(run.Stopped);
        Assert.InRange(run.Transform.Position.Z, wall.Transform.Position.Z - 2f, wall.Transform.Position.Z);

        for (int i = 0; i < 8; i++)
        {
            s.Press();
            s.Release();
        }
        Assert.Equal(1, run.List.Count);
        var label = wall.Transform.FindDeep(BallGate.LabelName)!.GameObject.GetComponent<Whirlback.Platform.UI.WorldText>()!;
        Assert.Equal(wall.shortColor, label.Color);
    }

    [Fact]
    public void ATailOfExactlyTheWallsNumber_SmashesIt_AndTheHeadRollsThrough()
    {
        using var s = new Scenario("--level", IndexOf(One));
        s.Step(5);
        var run = s.FindFirst<BallRun>()!;
        var firstWall = run.Gates[0];
        for (int i = 0; i < firstWall.required; i++)
        {
            s.Press();
            s.Release();
            s.Step(4);
        }
        Assert.Equal(firstWall.required, run.List!.Count);
        Assert.True(s.RunUntil(() => run.Transform.Position.Z > firstWall.Transform.Position.Z + 2f, 60 * 10), $"state {GameController.instance!.gameState}");
        Assert.True(firstWall.Smashed);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
        // The tail trails the head at its own spacing, rippling: not all at one height.
        var heights = run.List.ballList.Select(b => b.Position.Y).ToArray();
        Assert.True(heights.Max() - heights.Min() > 0.3f, string.Join(", ", heights));
        Assert.Equal(run.Transform.Position.Z - 0.8f * run.List.Count, run.List.ballList[^1].Position.Z, 0.4f);
    }

    [Fact]
    public void TapsAfterTheFinish_AddNoBall_AndTheReachedBonusIsLitAndAnnounced()
    {
        using var s = new Scenario("--level", IndexOf(One));
        s.Step(10);
        var run = s.FindFirst<BallRun>()!;
        Play(s, Every(20), 60 * 40);
        Assert.True(run.BonusReached >= 0);
        int atFinish = run.List!.Count;
        Assert.Equal(run.BonusIndexFor(atFinish), run.BonusReached);
        for (int i = 0; i < 5; i++)
        {
            s.Press();
            s.Release();
        }
        Assert.Equal(atFinish, run.List.Count);

        var row = s.FindFirst<BallBonusRow>()!;
        Assert.True(row.Steps[run.BonusReached].IsLit);
        Assert.Equal(BallBonusRow.Announcement(run.BonusReached), GameController.instance!.MotivationText!.text!.Text);
        // Each step says what it pays and the tail it takes.
        var labels = row.Steps.Select(st => st.textTop!.Text + " " + st.Transform.FindDeep(BallBonusRow.BallsLabelName)!.GameObject.GetComponent<Whirlback.Platform.UI.WorldText>()!.Text).ToArray();
        Assert.Equal(["x1 ", "x2 10+", "x3 20+", "x4 30+", "x5 40+"], labels);
        // The head rolled on onto its step and stopped there.
        float stepZ = row.Steps[run.BonusReached].Transform.Position.Z;
        Assert.InRange(run.Transform.Position.Z, stepZ, stepZ + 1.6f + 0.2f);
    }

    [Fact]
    public void TheCountOverTheHead_SaysWhatTheNextWallNeeds_AndTurnsGreenOnceTheTailWillDo()
    {
        using var s = new Scenario("--level", IndexOf(One));
        s.Step(5);
        var label = s.FindFirst<BallCountLabel>()!;
        Assert.Equal("0 NEED 5", label.Text);
        Assert.Equal(label.badColor, label.Color);
        for (int i = 0; i < 3; i++)
        {
            s.Press();
            s.Release();
        }
        s.Step();
        Assert.Equal("3 NEED 5", label.Text);
        for (int i = 0; i < 2; i++)
        {
            s.Press();
            s.Release();
        }
        s.Step();
        Assert.Equal("5 NEED 5", label.Text);
        Assert.Equal(label.goodColor, label.Color);
        // It rides at a steady height, not with the bounce.
        var heights = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            heights.Add(MathF.Round(label.Transform.Position.Y, 3));
        }
        Assert.Single(heights);
    }

    [Fact]
    public void ATailLongerThanTheBridgesSign_DropsAsTheHeadGetsOff_AndTheNextTapsStartANewTail()
    {
        using var s = new Scenario("--level", IndexOf(Two));
        s.Step(5);
        var run = s.FindFirst<BallRun>()!;
        var bridge = run.Bridges[0];
        var label = s.FindFirst<BallCountLabel>()!;
        // Five taps a second, up to the bridge.
        Play(s, Every(12), (int)(bridge.StartZ / run.speed * 60f));
        Assert.True(run.List!.Count > bridge.max);
        Assert.Equal($"{run.List.Count} MAX {bridge.max}", label.Text);
        Assert.Equal(label.badColor, label.Color);
        Assert.True(s.RunUntil(() => bridge.Crossed, 60 * 5));
        Assert.True(bridge.Broken);
        Assert.Equal(0, run.List.Count);
        Assert.True(run.BallsDropped > bridge.max);
        Assert.Equal(BallBridge.DroppedText, GameController.instance!.MotivationText!.text!.Text);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance.gameState);
        s.Press();
        s.Release();
        Assert.Equal(1, run.List.Count);
    }

    [Fact]
    public void ALongerTail_SweepsMoreGems_SoTappingMoreThanTheWallsNeedPaysOff()
    {
        // Just enough for the walls, a steady three a second, and as fast as a thumb goes: all three win.
        int[] gems = new int[3];
        int[] every = [45, 20, 8];
        int total = 0;
        for (int i = 0; i < every.Length; i++)
        {
            using var s = new Scenario("--level", IndexOf(One));
            s.Step(10);
            total = s.Engine.FindAll<Gem>().Count();
            Assert.Equal(GAME_STATE.LEVEL_COMPLETE_PANEL, Play(s, Every(every[i])));
            gems[i] = s.FindFirst<BallRun>()!.GemsCollected;
        }
        Assert.True(gems[0] < gems[1] && gems[1] < gems[2], string.Join(", ", gems));
        // Most gems lie where the head never goes: the slowest winner misses a good share, a fast thumb takes all.
        Assert.True(gems[0] <= total * 3 / 4, $"{gems[0]} of {total}");
        Assert.Equal(total, gems[2]);
    }

    [Theory]
    [InlineData(One, "BallGate", "required", -3)]
    [InlineData(One, "BallGate", "required", 100_000)]
    [InlineData(Two, "BallBridge", "max", 0)]
    public void AWallsOrBridgesNumberOutOfRange_IsALevelDataErrorNamingTheFile(string file, string template, string field, int value)
    {
        using var folder = new LevelFolder();
        folder.Edit(file, d =>
        {
            foreach (var o in d["objects"]!.AsArray())
            {
                if ((string?)o!["template"] != template) continue;
                o["fields"]![template]![field] = value;
                break;
            }
        });
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var content = ContentLibrary.Of(engine);
        content.LevelFolder = folder.Path;
        var errors = new StringWriter();
        var levels = content.LoadLevels(errors);
        Assert.Contains($"{file} line", errors.ToString());
        Assert.Contains($"fields.{template}.{field}: {value} is out of range", errors.ToString());
        Assert.DoesNotContain(levels, l => l.name == (file == One ? "Bounce Lane" : "Tail Rush"));
    }
}
