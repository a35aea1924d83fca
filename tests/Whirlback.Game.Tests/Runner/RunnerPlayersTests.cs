using Whirlback.Game.Flow;
using Whirlback.Game.Runner;
using Whirlback.Game.UI;

namespace Whirlback.Game.Tests.Runner;

/// <summary>
/// The shipped runner levels raced by scripted people through the player's own input: the place follows the timing
/// (the bot's is best; later taps place lower), and taps a little off the bot's still finish.
/// </summary>
public class RunnerPlayersTests
{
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

    public static TheoryData<string> Levels() => [.. RunnerRace.Files];

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void TheBotWins_AndAPlayerTwentyFramesLateFinishesLower_EachPraisedForTheirPlace(string file, int seed)
    {
        var bot = RunnerRace.Play(file, seed, RunnerRace.Late(0), atEnd: ExpectPraiseForPlace);
        var late = RunnerRace.Play(file, seed, RunnerRace.Late(20), atEnd: ExpectPraiseForPlace);
        Assert.True(bot.Place == 1, $"the bot: {bot}");
        Assert.True(late.Finished, $"20 frames late: {late}");
        Assert.True(late.Place > bot.Place, $"20 frames late: {late}, the bot: {bot}");
        Assert.True(late.FinishFrame > bot.FinishFrame);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void PlayersTenFramesEitherSideOfTheBot_FinishAtLeastFourRunsOfFive(string file)
    {
        var runs = Enumerable.Range(1, 5).Select(seed => RunnerRace.Play(file, seed, RunnerRace.Jitter(10, seed))).ToList();
        Assert.True(runs.Count(r => r.Finished) >= 4, string.Join("; ", runs));
    }

    // The pop-up at the finish says the place, and below a win how to win; the panel opens a second later with a
    // line for the place.
    private static void ExpectPraiseForPlace(Scenario s)
    {
        var you = s.FindFirst<RunnerPlayer>()!.Runner!;
        if (you.Place == 0) return;
        s.Step();
        string popUp = GameController.instance!.MotivationText!.text!.Text;
        Assert.StartsWith(RunnerPlayer.PlaceText(you.Place), popUp);
        Assert.Equal(you.Place > 1, popUp.Contains(RunnerPlayer.SoonerHint));
        Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, 240));
        s.Step(30);
        string praise = s.FindFirst<LevelClearedPanel>()!.motivationText!.Text;
        Assert.Contains(praise, RunnerSetup.PraiseFor(you.Place));
    }

    [Theory]
    [InlineData(1, "1ST PLACE!")]
    [InlineData(2, "SO CLOSE!")]
    [InlineData(3, "ON THE PODIUM!")]
    [InlineData(5, "5TH PLACE")]
    [InlineData(7, "YOU MADE IT!")]
    public void Praise_CheersAWin_AndHasKinderWordsForLowerPlaces(int place, string line)
    {
        Assert.Contains(line, RunnerSetup.PraiseFor(place));
        if (place > 1) Assert.DoesNotContain(RunnerSetup.PraiseFor(place), l => RunnerSetup.PraiseFor(1).Contains(l));
    }
}
