/*
 * Plays each level of the loaded list in its own Scenario with the bot on, until the game reaches
 * the cleared-panel state, then checks that the error text stayed empty.
 */
using Whirlback.Content;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>Every shipped level loads without a fault and the bot finishes it through the pointer alone.</summary>
public class AutoplayTests
{
    /// <summary>
    /// The cases are list indices, the form --level takes, so a level added to the list gets a case
    /// by itself.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var data = new TheoryData<int>();
        for (int i = 0; i < ContentLibrary.Of(engine).LoadLevels(TextWriter.Null).Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autoplay_FinishesTheLevel(int level)
    {
        using var s = new Scenario("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay");
        // The limit is 3600 frames, a minute of play at 60 frames a second; a bot that stalls or
        // loses fails here, with its last state in the message.
        Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, 60 * 60),
            $"level {level} was not finished; state {GameController.instance?.gameState}");
        Assert.Equal("", s.Errors.ToString());
    }
}
