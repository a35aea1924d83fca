using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Bonus;

/// <summary>The bonus throw at the end of a real level: the step reached by the throw power multiplies the reward.</summary>
public class BonusRunScenarioTests
{
    private static void AssertOverStep(BonusCourse c, int index)
    {
        var step = c.Section.Steps[index].Transform.Position;
        var hover = step + new Vector3(0f, c.Run.hoverHeight, c.Section.stepDims.Z / 2f);
        Assert.InRange(Vector3.Distance(c.Boomerang.Transform.Position, hover), 0f, c.Run.bobHeight + 0.01f);
    }

    [Theory]
    [InlineData(0f, 0)] // an ungrown boomerang stops over "x1": the plain reward
    [InlineData(4f, 4)]
    [InlineData(30f, 9)] // more power than steps: the top step
    public void BonusThrow_ReportsTheStepItsPowerReaches_WithinTheFirstSecond_AndTheRewardIsMultiplied(float gained, int reached)
    {
        using var c = new BonusCourse();
        c.Start(gained);
        int finish = c.RunToFinish();

        Assert.True(c.Game.RunUntil(() => c.Controller.gameState == GAME_STATE.LEVEL_COMPLETE, 60));
        Assert.InRange(c.Game.Frame - finish, 1, 59); // the controller takes a report only in the first second
        Assert.Same(c.Section.Steps[reached], c.Run.ReachedStep);
        Assert.True(c.Run.ReachedStep!.IsLit);
        Assert.All(c.Section.Steps.Where(s => s.index != reached), s => Assert.False(s.IsLit));
        var text = c.Run.multiplierText!;
        Assert.True(text.IsActiveAndEnabled);
        Assert.Equal("x" + (reached + 1), text.Text);
        AssertOverStep(c, reached);
        // Each factor shows once: the big one stands in for its step's own label.
        var shown = c.Game.Engine.FindAll<WorldText>().Where(w => w.IsActiveAndEnabled).Select(w => w.Text).ToList();
        for (int i = 1; i <= c.Section.Steps.Count; i++) Assert.Single(shown, "x" + i);

        c.Game.RunSeconds(1.5f); // both cleared sequences have run: the plain one, then the multiplied one
        int reward = LevelReward.For(2, reached); // level 1 finished: n = 2
        var panel = c.Game.Get<LevelClearedPanel>("Canvas/LevelClearedPanel");
        Assert.Equal((0, reward), (panel.prevCoins, panel.currLevelCoins));
        Assert.Equal($"<sprite=0> {reward}+", c.Game.Get<Label>("Canvas/LevelClearedPanel/CoinSpread/Reward").Text);
        Assert.Equal(reward, c.Game.Engine.Settings.GetInt("coins"));
        Assert.Equal(GAME_STATE.LEVEL_COMPLETE_PANEL, c.Controller.gameState);
        Assert.Equal("", c.Game.Errors.ToString());
    }

    [Fact]
    public void BonusReport_AfterTheFirstSecond_IsIgnored_AndThePlainRewardStands()
    {
        // A designer's slow throw: the boomerang gets there, but the controller has moved on.
        using var c = new BonusCourse(new { BonusThrow = new { flightTime = 1.5f } });
        c.Start(gained: 4f);
        c.RunToFinish();
        var states = new HashSet<GAME_STATE>();
        c.Game.RunUntil(() => { states.Add(c.Controller.gameState); return c.Run.ReachedStep is not null; }, 120);

        Assert.Same(c.Section.Steps[4], c.Run.ReachedStep);
        Assert.DoesNotContain(GAME_STATE.LEVEL_COMPLETE, states);
        c.Game.RunSeconds(1.5f);
        Assert.Equal(LevelReward.For(2, 0), c.Game.Engine.Settings.GetInt("coins"));
        Assert.Equal(GAME_STATE.LEVEL_COMPLETE_PANEL, c.Controller.gameState);
    }

    [Theory]
    [InlineData(false)] // thrown (backward, clear of the finish line that would turn it) just before the finish
    [InlineData(true)] // released just before the finish: the throw animation lets go of it after the takeover
    public void BoomerangAwayFromTheHand_IsTakenOver_AndStaysOverItsStep(bool releasedLate)
    {
        using var c = new BonusCourse();
        c.Start(gained: 2f);
        Assert.True(c.Game.RunUntil(() => c.Player.Transform.Position.Z >= BonusCourse.FinishZ - (releasedLate ? 1.1f : 1.5f), 120));
        if (releasedLate) c.Game.Release();
        else c.Boomerang.ThrowBoomerang(-Vector3.UnitZ, 0f);
        c.RunToFinish();
        Assert.Equal(releasedLate, c.Boomerang.IsHeld);

        Assert.True(c.Game.RunUntil(() => c.Controller.gameState == GAME_STATE.LEVEL_COMPLETE, 59));
        Assert.Same(c.Section.Steps[2], c.Run.ReachedStep);
        c.Game.RunSeconds(2f); // long past its own flight and return times
        Assert.False(c.Boomerang.IsHeld); // it left the hand, one way or the other
        AssertOverStep(c, 2);
        Assert.Null(c.Boomerang.Transform.Parent); // never caught back into the hand
        Assert.Equal(GameLayers.BoomerangInactive, c.Boomerang.GameObject.Layer);
        Assert.Equal(LevelReward.For(2, 2), c.Game.Engine.Settings.GetInt("coins"));
    }
}
