/*
 * Plays shipped runner levels from launch to their end panel, choosing each by command-line
 * arguments. The autoplay test leaves the pointer to the bot and judges the race twice: from the
 * live objects, then from the trace file once the game is closed. The other race uses the scripted
 * pointer for a single touch and follows the runner to its death and the failed panel. RunnerRace
 * looks level files up in the shipped list, so reordering that list doesn't break the tests.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Whirlback.Content;
using Whirlback.Game.Flow;
using Whirlback.Game.Runner;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Runner;

/// <summary>The shipped runner levels, won by the bot and lost by a player who never taps.</summary>
public class RunnerLevelTests
{
    private static int LevelIndex(string file) => RunnerRace.LevelIndex(file);

    /// <summary>
    /// Pairs every shipped file with seeds 0 and 1, so four files make eight races; a file added to
    /// RunnerRace.Files is covered without a change here.
    /// </summary>
    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in RunnerRace.Files)
        {
            data.Add(file, 0);
            data.Add(file, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Autoplay_BringsThePlayersRunnerToTheFinishFirst_WhileRivalsWallJump(string file, int seed)
    {
        using var trace = new TempDir();
        var path = trace.File("trace.jsonl");
        // The braces end the scenario's life before the trace is read, so the game has been
        // disposed by then.
        using (var s = new Scenario("--level", LevelIndex(file).ToString(CultureInfo.InvariantCulture), "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--trace", path))
        {
            Assert.True(s.RunUntil(() => s.FindFirst<RunnerSetup>() is not null, 10));
            int runners = s.Engine.FindAll<NPCController>().Count;
            Assert.InRange(runners, 8, 10);
            Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, 60 * 45), $"{file} was not finished");
            Assert.Equal("", s.Errors.ToString());
            // By the cleared panel the view has swung round to film the player's runner from the front.
            var you = s.FindFirst<RunnerPlayer>()!.Transform;
            var view = s.Engine.FindWithTag(Tags.MainCamera)!.Transform;
            // The course runs towards greater z, so a camera further along stands in front of the
            // runner.
            Assert.True(view.Position.Z > you.Position.Z + 3f, $"the camera stands at z {view.Position.Z}, the runner at {you.Position.Z}");
            // A dot product over 0.9 keeps the runner within about 26 degrees of the centre of the
            // view.
            Assert.True(Vector3.Dot(view.Forward, Vector3.Normalize(you.Position - view.Position)) > 0.9f, "the camera does not face the runner");
        }
        // The trace holds one JSON object per line; only those whose event is "runner" matter
        // here.
        var events = File.ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "runner").ToList();
        // Single also fails if the player's finish was traced twice.
        var finish = Assert.Single(events, e => e.GetProperty("what").GetString() == "finish" && e.GetProperty("player").GetBoolean());
        Assert.Equal(1, finish.GetProperty("rank").GetInt32());
        Assert.Contains(events, e => e.GetProperty("what").GetString() == "wallJump" && !e.GetProperty("player").GetBoolean());
        Assert.DoesNotContain(events, e => e.GetProperty("what").GetString() == "death" && e.GetProperty("player").GetBoolean());
    }

    [Fact]
    public void NeverTapping_ThePlayersRunnerDiesAtTheFirstHurdle_AndTheFailedPanelShows()
    {
        using var s = new Scenario("--level", LevelIndex("runner01.json").ToString(CultureInfo.InvariantCulture));
        Assert.True(s.RunUntil(() => s.FindFirst<RunnerPlayer>() is not null, 10));
        var you = s.FindFirst<RunnerPlayer>()!.Runner!;
        // This touch only starts the race; no tap follows it.
        s.Press();
        s.Release();
        Assert.True(s.RunUntil(() => you.state == NPC_STATE.DEATH, 60 * 10));
        Assert.InRange(you.Transform.Position.Z, 14f, 16.5f); // the first hurdle stands at z 16
        // The panel opens some time after the death, so up to two seconds are allowed.
        Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_FAILED_PANEL, 120));
        Assert.True(s.Find("Canvas/LevelFailedPanel")!.ActiveSelf);
        Assert.Equal(RunnerDeath.Obstacle, you.KilledBy);
        Assert.Equal(RunnerPlayer.HurdleHint, s.FindFirst<LevelFailedPanel>()!.score!.Text);
    }

    /// <summary>
    /// 11 takes TH although it ends in 1, while 22 follows the 2; only first place gets an
    /// exclamation mark.
    /// </summary>
    [Theory]
    [InlineData(1, "1ST!")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    [InlineData(11, "11TH")]
    [InlineData(22, "22ND")]
    public void Places_ReadAsAPlayerExpects(int place, string text) => Assert.Equal(text, RunnerPlayer.PlaceText(place));
}
