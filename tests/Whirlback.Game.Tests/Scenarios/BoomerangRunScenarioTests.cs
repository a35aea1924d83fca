using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>The first course played through the real scenes as a player would: press, steer, release.</summary>
public class BoomerangRunScenarioTests
{
    private static Scenario StartGame()
    {
        var s = new Scenario("--levels", Scenario.PlainCourses);
        Assert.True(s.RunUntil(() => GameController.instance is not null && s.FindFirst<PlayerController>() is not null, 10));
        s.Step(2);
        return s;
    }

    [Fact]
    public void RunningStraight_ThrowsAndCatches_CollectsTheCentreCoins_AndClearsTheLevel()
    {
        using var s = StartGame();
        var player = s.FindFirst<PlayerController>()!;
        var boomerang = player.boomerang!;
        float startZ = player.Transform.Position.Z;

        s.Press();
        s.Release(); // the release starts the throw; its animation lets go of the boomerang
        Assert.True(s.RunUntil(() => !boomerang.IsHeld, 60), "the boomerang leaves the hand");
        s.Step(20);
        Assert.Equal(Boomerang.FlightHeight, boomerang.Transform.Position.Y, 2);
        Assert.True(s.RunUntil(() => boomerang.IsHeld, 300), "the boomerang comes back to the hand");

        var controller = GameController.instance!;
        Assert.True(s.RunUntil(() => controller.gameState == GAME_STATE.LEVEL_BONUS, 60 * 20), "the runner reaches the finish");
        Assert.True(player.Transform.Position.Z > startZ + 50f);
        Assert.True(controller.currLevelCoins > 0, "coins on the centre line were picked up");
        s.RunSeconds(1.05f);
        var panel = s.Get<LevelClearedPanel>("Canvas/LevelClearedPanel");
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal((0, 15), (panel.prevCoins, panel.currLevelCoins)); // the reward replaces the pick-ups
        Assert.Equal(15, s.Engine.Settings.GetInt("coins"));
        Assert.Equal(1, s.Engine.Settings.GetInt("level"));
        Assert.Equal("", s.Errors.ToString());
    }

    [Fact]
    public void SteeringIntoTheObstacle_FailsTheLevel_AndShowsTheFailedPanel()
    {
        using var s = StartGame();
        var player = s.FindFirst<PlayerController>()!;
        s.Press();
        // Drag right while held: the runner turns and drifts toward the obstacle off the centre line.
        for (int i = 0; i < 6; i++) s.MoveTo(270 + 12 * (i + 1), 480);
        var controller = GameController.instance!;
        Assert.True(s.RunUntil(() => player.Transform.Position.X > 2f, 600));
        s.Release();
        Assert.True(s.RunUntil(() => controller.gameState == GAME_STATE.LEVEL_FAIL, 60 * 10), "the runner hits the obstacle");
        Assert.Equal(0, s.Engine.Settings.GetInt("failedLevel", -1));
        s.RunSeconds(0.8f);
        Assert.True(s.Find("Canvas/LevelFailedPanel")!.ActiveInHierarchy);
        Assert.Equal(0, s.Engine.Settings.GetInt("coins"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void HeldSidewaysDrag_TurnsTheRunner_UntilTheYawStopsAtEighty(int side)
    {
        using var s = StartGame();
        var player = s.FindFirst<PlayerController>()!;
        float startZ = player.Transform.Position.Z;
        s.Press();
        s.MoveTo(270 + side * 40, 480);
        s.RunSeconds(0.7f); // long enough to reach the limit, short of the side wall
        float yaw = player.Transform.EulerAngles.Y;
        float signed = yaw > 180f ? yaw - 360f : yaw;
        Assert.Equal(side * PlayerController.MaxYaw, signed, 1);
        Assert.InRange(player.Transform.Position.Z - startZ, 3f, 3.8f); // along +z at the speed of 5, whatever the turn
        Assert.True(MathF.Abs(player.Transform.Position.X) > 1.5f);
    }
}
