using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Tutorials;

/// <summary>The shipped first levels teach by their markers; played headless through the pointer.</summary>
public sealed class TutorialScenarioTests
{
    private static Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Level1_TeachesByItsMarkers_APressOnTheTargetAdvances_ElsewhereDoesNot_AndTheLevelStillEnds()
    {
        using var game = new Scenario("--level", "0");
        game.Step(3);
        var tutorial = TutorialManager.instance!.GetActiveTutorial();
        Assert.NotNull(tutorial);
        Assert.True(tutorial!.IsShowing);
        var first = Assert.IsType<TutorialTarget>(tutorial.CurrentTarget!.GameObject.GetComponent<TutorialTarget>());
        Assert.Equal(0, first.order);
        Assert.Equal("GrowthItem", first.Marked!.Name.Replace("(Clone)", "").Trim());

        var elsewhere = ScreenPoint(new Vector3(-3f, 0f, 8f));
        game.Press(elsewhere.X, elsewhere.Y);
        game.Release();
        Assert.Equal(0, tutorial.currentIndex);
        Assert.True(tutorial.IsShowing);

        var on = ScreenPoint(first.Transform.Position);
        game.Press(on.X, on.Y);
        game.Release();
        Assert.False(tutorial.IsShowing);
        game.RunSeconds(Tutorial.StepPause + 0.1f);
        Assert.Equal(1, tutorial.currentIndex);
        Assert.True(tutorial.IsShowing);

        // The bot plays on through the same pointer; markers and their spheres must not stand in its way.
        game.Engine.PointerSource = new Whirlback.Game.Autoplay.AutoPlayer(game.Engine, 540, 960);
        Assert.True(game.RunUntil(() => GameController.instance!.gameState == GAME_STATE.LEVEL_BONUS, 60 * 30),
            $"the run ended in {GameController.instance!.gameState}");
    }

    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 1, 2)]
    [InlineData(2, -1, 0)]
    public void TheFirstTwoLevelsTeach_EachItsOwnLesson_OthersNone(int level, int lesson, int targets)
    {
        using var game = new Scenario("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Step(3);
        var manager = TutorialManager.instance!;
        var tutorials = manager.GetComponents<Tutorial>();

        var active = manager.GetActiveTutorial();
        if (lesson < 0)
        {
            Assert.Null(active);
            Assert.All(tutorials, t => Assert.False(t.Enabled));
            return;
        }
        Assert.Same(tutorials[lesson], active);
        Assert.Equal(targets, active!.points.Count);
        Assert.True(active.IsShowing);
    }

    [Fact]
    public void Level2_OpensWithTheHoldPrompt_WhoseCaptionFollowsTheFinger_AndTheFirstTouchHidesIt()
    {
        using var game = new Scenario("--level", "1");
        game.Step(3);
        var gesture = game.Find("Canvas/HoldPromptGroup/HoldPrompt")!.GetComponent<TouchGesture>()!;
        var captions = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            game.Step();
            captions.Add(gesture.text!.Text);
        }
        Assert.Equal(["HOLD TO STEER", "RELEASE TO THROW"], captions.Order());
        Assert.False(game.Find("Canvas/TapToPlay")!.ActiveSelf);

        game.Press();
        Assert.False(gesture.GameObject.ActiveSelf);
        game.Release();
        game.RunSeconds(1f);
        game.Press();
        Assert.False(gesture.GameObject.ActiveSelf);
    }
}
