using System.Text.Json.Nodes;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Content;

namespace Whirlback.Game.Tests.Regression;

/// <summary>
/// With a list of one level, the bot's first play finished but every reload in the same process failed at the same
/// frame: the fixed-step clock kept the old scene's part-step, so a reload ran its physics out of phase. A crowd
/// level's replays ended a few frames apart: each play drew its formation from where the last play left the random
/// stream.
/// </summary>
public class ReplayInTheSameProcessTests
{
    [Theory]
    [InlineData("thrower10.json")]
    [InlineData("crowd01.json")]
    public void EveryReplayOfALevel_PlaysAsItsFirstPlayDid(string file)
    {
        using var folder = new LevelFolder();
        folder.Edit("levels.json", d =>
        {
            var only = d["levels"]!.AsArray().First(e => (string?)e!["file"] == file)!.DeepClone();
            d["levels"] = new JsonArray(only);
        });
        using var s = new Scenario("--autoplay", "--levels", folder.Path);

        var framesToFinish = new List<int>();
        int loadedAt = 0;
        GameController? playing = null;
        s.RunUntil(() =>
        {
            var controller = GameController.instance;
            if (controller is not null && controller != playing)
            {
                playing = controller;
                loadedAt = s.Frame;
            }
            if (controller?.gameState == GAME_STATE.LEVEL_FAIL) Assert.Fail($"play {framesToFinish.Count + 1} failed at frame {s.Frame - loadedAt}");
            if (controller?.gameState == GAME_STATE.LEVEL_BONUS && loadedAt > 0)
            {
                framesToFinish.Add(s.Frame - loadedAt);
                loadedAt = 0;
            }
            return framesToFinish.Count == 3;
        }, 60 * 60 * 3);

        Assert.Equal(3, framesToFinish.Count);
        Assert.All(framesToFinish, frames => Assert.Equal(framesToFinish[0], frames));
    }
}
