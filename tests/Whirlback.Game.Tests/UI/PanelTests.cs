/*
 * Runs the game through a Scenario and checks what the player sees and hears when a run fails, a
 * level is cleared or a button is clicked. The tests share RunningLevel, which starts a level and
 * returns the scenario with a list that goes on collecting the names of played clips, so a test
 * acts first and looks in the list afterwards.
 */
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Combat;
using Whirlback.Game.UI;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.UI;

public class PanelTests
{
    /// <summary>
    /// The caller owns the returned scenario and must dispose it. The handler is attached before
    /// the press that starts the level, so sounds from the start itself are listed too.
    /// </summary>
    private static (Scenario S, List<string> Played) RunningLevel()
    {
        var s = new Scenario("--levels", Scenario.PlainCourses);
        Assert.True(s.RunUntil(() => GameController.instance is not null && s.FindFirst<PlayerController>() is not null, 10));
        var played = new List<string>();
        AudioWorld.Of(s.Engine).Played += (_, clip, _) => played.Add(clip.Name);
        s.Press();
        s.Release();
        s.RunSeconds(0.5f);
        return (s, played);
    }

    [Theory]
    [InlineData("Enemy", LevelFailedPanel.EnemyHint)]
    [InlineData("Obstacle", LevelFailedPanel.ObstacleHint)]
    public void FailedPanel_NamesWhatKilledTheRunner_AndTheFailureSounds(string tag, string hint)
    {
        var (s, played) = RunningLevel();
        // In a using declaration, _ is a real local and not a discard, so the scenario is disposed
        // even when an assertion throws.
        using var _ = s;
        var player = s.FindFirst<PlayerController>()!;
        var block = ThrowerCourse.Block(new GameObject("Course Extra").Transform, "Killer", tag, player.Transform.Position + new Vector3(0f, 0.8f, 2.5f), new Vector3(3f, 1.6f, 0.6f));
        Assert.NotNull(block);
        var controller = GameController.instance!;
        Assert.True(s.RunUntil(() => controller.gameState == GAME_STATE.LEVEL_FAIL, 120), $"the runner meets the {tag}");
        Assert.Contains("death", played);
        // The death sound must be there as soon as the state changes, while the panel and its own
        // sound are looked for only after this wait.
        s.RunSeconds(0.85f);
        Assert.True(s.Find("Canvas/LevelFailedPanel")!.ActiveInHierarchy);
        Assert.Equal(hint, s.Get<Label>("Canvas/LevelFailedPanel/Card/Hint").Text);
        Assert.Contains("fail", played);
    }

    [Fact]
    public void ClearedPanel_SpringsItsCardIn_UnderABackdropThatOnlyFades_AndPlaysTheWin()
    {
        var (s, played) = RunningLevel();
        using var _ = s;
        GameController.instance!.OnLevelEnd();
        Assert.True(s.RunUntil(() => s.Find("Canvas/LevelClearedPanel")!.ActiveInHierarchy, 90));
        Assert.Contains("win", played);
        var backdrop = s.Find("Canvas/LevelClearedPanel")!.Transform;
        var card = s.Find("Canvas/LevelClearedPanel/Card")!.Transform;
        var cardScales = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // Sampling starts once the panel is active, so the card has 40 frames to dip below
            // 0.95, pass 1.02 and settle at 1, while the backdrop must keep a scale of exactly one
            // throughout.
            s.Step();
            Assert.Equal(Vector3.One, backdrop.LocalScale);
            cardScales.Add(card.LocalScale.X);
        }
        Assert.True(cardScales.Min() < 0.95f && cardScales.Max() > 1.02f, "the card springs past its size and back");
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void AClickedButton_Clicks()
    {
        var (s, played) = RunningLevel();
        using var _ = s;
        s.Engine.FindFirst<PauseMenu>()!.Pause();
        s.Step();
        var button = s.Get<Button>("Canvas/PauseMenu/PauseOverlay/Card/Sound");
        Span<Vector3> c = stackalloc Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(c);
        s.Press((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        s.Release();
        // No step follows the release, so the sound must have played by the time Release returns.
        Assert.Contains("click", played);
    }
}
