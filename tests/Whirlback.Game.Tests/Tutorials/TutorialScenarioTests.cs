using System.Globalization;
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Xunit.Abstractions;

namespace Whirlback.Game.Tests.Tutorials;

/// <summary>The lessons of the shipped first two levels, played headless through the pointer by scripted newcomers.</summary>
public sealed class TutorialScenarioTests(ITestOutputHelper output)
{
    private static Tutorial Lesson => TutorialManager.instance!.GetActiveTutorial()!;

    private static GAME_STATE State => GameController.instance!.gameState;

    private static Scenario Level(int level, string size = "540x960")
    {
        var game = new Scenario("--level", level.ToString(CultureInfo.InvariantCulture), "--size", size);
        game.Step(3);
        game.Press();
        game.Release();
        return game;
    }

    /// <summary>Plays on until the lesson waits for the player at its first step, the game all but stopped.</summary>
    private static void RunToFirstWait(Scenario game)
    {
        Assert.True(game.RunUntil(() => Lesson.IsWaiting, 60 * 10), "the lesson never waited");
        // The slow-down is eased over about half a second, not a jump; the player is still idle here.
        var scales = new List<float>();
        for (int i = 0; i < 40 && game.Engine.Time.TimeScale > 0f; i++)
        {
            game.Step();
            scales.Add(game.Engine.Time.TimeScale);
        }
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.InRange(scales.Count, 20, 40);
        Assert.Contains(scales, v => v is > 0.3f and < 0.7f);
    }

    public static TheoryData<int, Newcomer.Kind, bool> FirstSteps()
    {
        var data = new TheoryData<int, Newcomer.Kind, bool>();
        foreach (int level in new[] { 0, 1 })
        {
            data.Add(level, Newcomer.Kind.TapsTheTarget, false);
            data.Add(level, Newcomer.Kind.HoldsStill, false);
            data.Add(level, Newcomer.Kind.DragsAway, false);
            data.Add(level, Newcomer.Kind.Follows, true);
            data.Add(level, Newcomer.Kind.FollowsSloppily, true);
            data.Add(level, Newcomer.Kind.TapsThenFollows, true);
        }
        return data;
    }

    /// <summary>
    /// The first step is an enemy off the thrower's line: a tap on it (the old lesson) throws straight ahead and
    /// misses, a finger held still or a drag the wrong way pass nothing, and the game then waits again with the
    /// hand showing the drag toward the enemy; steering toward it and letting go cuts it and passes the step.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstSteps))]
    public void TheFirstStep_IsPassedBySteeringAndThrowing_NotByATap(int level, Newcomer.Kind kind, bool passes)
    {
        using var game = Level(level);
        var player = new Newcomer(game, kind);
        RunToFirstWait(game);
        var lesson = Lesson;
        var first = lesson.CurrentTarget!.GameObject.GetComponent<TutorialTarget>()!;
        Assert.Equal(TutorialLesson.Throw, first.Lesson);
        var enemy = first.Marked!;
        var hand = lesson.touchGesture!.GameObject.GetComponent<TutorialHand>()!;
        Assert.True(hand.GameObject.ActiveInHierarchy);
        // The enemy stands to the left: the hand drags that way and lets go to throw.
        Assert.Equal(-1, hand.Side);
        Assert.True(hand.Throws);

        // The newcomer acts; then the lesson either moves on or waits again.
        bool acted = false;
        for (int i = 0; i < 60 * 8 && !enemy.IsDestroyed && State == GAME_STATE.LEVEL_PLAYING; i++)
        {
            player.Play();
            acted |= !lesson.IsWaiting;
            if (acted && lesson.IsWaiting && game.Engine.Time.TimeScale == 0f) break;
        }
        Assert.True(acted, "the newcomer never got the game going again");
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, State);
        output.WriteLine($"{kind}: enemy {(enemy.IsDestroyed ? "cut" : "standing")}, step {lesson.currentIndex}, waiting {lesson.IsWaiting}, thrower at z {game.FindFirst<PlayerController>()!.Transform.Position.Z:0.0}");
        if (passes)
        {
            Assert.True(enemy.IsDestroyed, "the enemy was not cut");
            Assert.Equal(1, lesson.PassedSteps);
            Assert.False(lesson.IsWaiting);
            return;
        }
        Assert.False(enemy.IsDestroyed);
        Assert.Equal(0, lesson.PassedSteps);
        Assert.Same(first.Transform, lesson.CurrentTarget);
        // Shown the drag again, the game standing still until the player does it.
        Assert.True(lesson.IsWaiting);
        Assert.True(hand.GameObject.ActiveInHierarchy);
        Assert.Equal(-1, hand.Side);
    }

    public static TheoryData<int, Newcomer.Kind, string> Followers()
    {
        var data = new TheoryData<int, Newcomer.Kind, string>();
        // A phone's picture, and the widest one a window shows (3:4), where the top bar takes more of the height.
        foreach (string size in new[] { "540x960", "768x1024" })
        {
            foreach (int level in new[] { 0, 1 })
            {
                foreach (var kind in new[] { Newcomer.Kind.Follows, Newcomer.Kind.FollowsSloppily, Newcomer.Kind.TapsThenFollows }) data.Add(level, kind, size);
            }
        }
        return data;
    }

    /// <summary>A newcomer who does what the hand shows (or taps first, then does it) passes every step and finishes.</summary>
    [Theory]
    [MemberData(nameof(Followers))]
    public void ANewcomerWhoFollowsTheHand_PassesEveryStep_AndFinishes(int level, Newcomer.Kind kind, string size)
    {
        using var game = Level(level, size);
        var player = new Newcomer(game, kind);
        var lesson = Lesson;
        int steps = lesson.points.Count;
        for (int i = 0; i < 60 * 60 && State == GAME_STATE.LEVEL_PLAYING; i++) player.Play();
        output.WriteLine($"level {level}, {kind}, {size}: {State}, passed {lesson.PassedSteps}/{steps}, thrower at z {game.FindFirst<PlayerController>()!.Transform.Position.Z:0.0}");
        Assert.Equal(GAME_STATE.LEVEL_BONUS, State);
        Assert.Equal(steps, lesson.PassedSteps);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// A player who never acts is not left with a frozen screen that says nothing: the game stands still with the
    /// hand going on acting out the move (it runs on real time), and the first press brings the game back up to speed.
    /// </summary>
    [Fact]
    public void APlayerWhoNeverActs_KeepsSeeingTheHand_AndAPressBringsTheGameBack()
    {
        using var game = Level(0);
        RunToFirstWait(game);
        var thrower = game.FindFirst<PlayerController>()!.Transform;
        var hand = Lesson.touchGesture!.GameObject.GetComponent<TutorialHand>()!;
        float z = thrower.Position.Z;
        var presses = new HashSet<bool>();
        var drags = new HashSet<float>();
        int lit = 0;
        for (int i = 0; i < 60 * 30; i++)
        {
            game.Step();
            presses.Add(hand.Pressed);
            drags.Add(MathF.Round(hand.Drag, 1));
            lit = Math.Max(lit, hand.LitDots);
        }
        Assert.Equal(z, thrower.Position.Z);
        Assert.True(hand.GameObject.ActiveInHierarchy);
        Assert.Equal(2, presses.Count);
        Assert.Contains(-1f, drags);
        Assert.Equal(Lesson.touchGesture!.GameObject.GetComponent<TutorialHand>()!.pathDots.Count, lit);

        game.Press(Newcomer.HandHome.X, Newcomer.HandHome.Y);
        game.Step(6);
        Assert.InRange(game.Engine.Time.TimeScale, 0.2f, 0.9f);
        game.RunSeconds(Tutorial.SpeedUpSeconds);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(hand.GameObject.ActiveInHierarchy);
        Assert.True(thrower.Position.Z > z);
    }

    /// <summary>
    /// Every step begins with its thing well clear of the top bar and the level bar, in plain sight (nothing solid
    /// between the camera and it), its path of dots ending on it; and the markers mark enemies and growth items only.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryStep_BeginsWithItsThingClearOfTheHud_AndInPlainSight(int level)
    {
        using var game = Level(level);
        var player = new Newcomer(game, Newcomer.Kind.Follows);
        var lesson = Lesson;
        Assert.All(lesson.points, p => Assert.NotEqual(TutorialLesson.None, p.GameObject.GetComponent<TutorialTarget>()!.Lesson));
        var bar = game.Find("Canvas/TopBar/LevelBar")!.GetComponent<Whirlback.Platform.UI.RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        Assert.True(lesson.HudBottom() <= corners[0].Y, "the level bar is not counted in the HUD");

        var seen = new HashSet<int>();
        for (int i = 0; i < 60 * 60 && State == GAME_STATE.LEVEL_PLAYING; i++)
        {
            player.Play();
            if (!lesson.IsShowing || !seen.Add(lesson.currentIndex)) continue;
            var target = lesson.CurrentTarget!;
            var thing = target.GameObject.GetComponent<TutorialTarget>()!.Marked!;
            var camera = Camera.Main!;
            var at = camera.WorldToScreenPoint(target.Position);
            Assert.True(at.Y + Tutorial.HudClearance <= lesson.HudBottom(), $"step {lesson.currentIndex} begins at {at.Y} px, under the HUD at {lesson.HudBottom()}");
            Assert.InRange(at.X, 40f, game.Engine.ScreenWidth - 40f);
            var eye = camera.Transform.Position;
            var to = target.Position - eye;
            Assert.False(
                game.Engine.Physics().Raycast(eye, Vector3.Normalize(to), out var hit, to.Length(), triggers: QueryTriggerInteraction.Ignore)
                    && hit.Collider.GameObject != thing,
                $"step {lesson.currentIndex}: {hit.Collider?.GameObject.Name} stands between the camera and the {thing.Name}");
            var hand = lesson.touchGesture!.GameObject.GetComponent<TutorialHand>()!;
            var last = hand.pathDots[^1].Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(at.X, at.Y)) < 60f, "the dots do not lead to the thing");
        }
        Assert.Equal(lesson.points.Count, seen.Count);
    }

    /// <summary>The clock the lesson slowed comes back to full speed with a death, and with a restart while it waits.</summary>
    [Fact]
    public void TheSlowedClock_IsGivenBack_WhenTheLevelRestartsWhileItWaits()
    {
        using var game = Level(0);
        RunToFirstWait(game);
        GameController.instance!.RestartLevel();
        game.Step(3);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(GAME_STATE.LEVEL_START, State);
    }

    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 1, 3)]
    [InlineData(2, -1, 0)]
    public void TheFirstTwoLevelsTeach_EachItsOwnLesson_OthersNone(int level, int lesson, int targets)
    {
        using var game = new Scenario("--level", level.ToString(CultureInfo.InvariantCulture));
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
        // Nothing is marked before the run has brought the first thing near.
        Assert.False(active.IsShowing);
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
