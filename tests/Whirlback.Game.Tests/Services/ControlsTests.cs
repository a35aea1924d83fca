/*
 * Checks that swipes, keys and the start caption control the game as each mode promises. The
 * steering tests start on plain courses through Level and compare the runner's signed Yaw, while
 * the caption test loads shipped levels by their place in the level list. Swipes at several
 * picture sizes are held against ReferenceTurn, a static value measured in a run of its own at the
 * default size. Input reaches the game as frames are stepped, so a key has to stay down for a step
 * before letting it go means anything.
 */
using Whirlback.Game.Thrower;
using Whirlback.Content.Scenes;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Services;

public class ControlsTests
{
    /// <summary>
    /// Puts the caller's options after the course option and returns once the controller exists, or
    /// fails after 10 frames. The caller disposes the scenario.
    /// </summary>
    private static Scenario Level(params string[] args)
    {
        var s = new Scenario(["--levels", Scenario.PlainCourses, .. args]);
        Assert.True(s.RunUntil(() => GameController.instance is not null, 10));
        return s;
    }

    private static PlayerController Player(Scenario s) => s.Engine.FindFirst<PlayerController>()!;

    /// <summary>
    /// Brings an angle of 0 to 360 into the range above -180 up to 180, so that left is negative:
    /// 350 becomes -10, and 180 stays 180.
    /// </summary>
    private static float Yaw(Scenario s)
    {
        float y = Rotation.ToEuler(Player(s).Transform.Rotation).Y;
        return y > 180f ? y - 360f : y;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void TheSameShareOfThePicture_TurnsTheRunnerTheSame_AtAnyPictureSize(int width, int height)
    {
        using var s = Level("--size", $"{width}x{height}");
        // Places the pointer before pressing, so that the jump to the starting point is not
        // counted as part of the swipe.
        s.MoveTo(width / 2f, height / 3f);
        s.Press(width / 2f, height / 3f);
        // A swipe across an eighth of the picture's width, in six even moves.
        for (int i = 1; i <= 6; i++) s.MoveTo(width / 2f + width / 8f * i / 6f, height / 3f);
        s.Release();
        // 67.5 pixels of the 540-wide reference: the last move's 1.125 axis units kept turning until the release.
        Assert.Equal(ReferenceTurn, Yaw(s), ReferenceTurn * 0.02f);
    }

    // The turn the same swipe gives at the 540 × 960 reference picture, worked out once from a run there.
    private static readonly float ReferenceTurn = MeasureReferenceTurn();

    /// <summary>
    /// Runs as a static field initialiser, so a failure here reaches the tests wrapped in a
    /// TypeInitializationException. The range check keeps a runner that never turned from becoming
    /// a reference of 0, which other runs that fail to turn would match.
    /// </summary>
    private static float MeasureReferenceTurn()
    {
        using var s = Level();
        s.MoveTo(270f, 320f);
        s.Press(270f, 320f);
        // 67.5 is an eighth of 540, so each of the six moves covers 11.25 pixels.
        for (int i = 1; i <= 6; i++) s.MoveTo(270f + 67.5f * i / 6f, 320f);
        s.Release();
        float yaw = Yaw(s);
        Assert.InRange(yaw, 3f, 20f);
        return yaw;
    }

    [Fact]
    public void Keyboard_SpaceStartsTheRun_ArrowsSteer_AndLettingGoOfSpaceThrows()
    {
        using var s = Level();
        s.SetKey(Key.Space, true);
        s.Step();
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
        s.SetKey(Key.Space, false);
        s.Step(60);
        var boomerang = s.Engine.FindFirst<Boomerang>()!;
        // Letting go of Space can already have thrown the boomerang; it should be back in hand
        // before the last step throws it again.
        s.RunUntil(() => boomerang.IsHeld, 300);

        s.SetKey(Key.Left, true);
        s.Step(20);
        s.SetKey(Key.Left, false);
        float left = Yaw(s);
        Assert.InRange(left, -40f, -15f);
        // The other direction is tried with a letter key, so one test covers both sets of steering
        // keys.
        s.SetKey(Key.D, true);
        s.Step(20);
        s.SetKey(Key.D, false);
        s.Step();
        // As long the other way is about straight again: 20 frames hold 16 or 17 fixed steps.
        Assert.InRange(Yaw(s), -2f * InputController.KeySteer, 2f * InputController.KeySteer);

        s.SetKey(Key.Space, true);
        // Space must be seen down for a frame, or there would be no release to throw on.
        s.Step();
        s.SetKey(Key.Space, false);
        Assert.True(s.RunUntil(() => boomerang.IsForward, 60), "letting go of Space throws");
    }

    [Theory]
    [InlineData("thrower01.json", "DRAG TO STEER", false)]
    [InlineData("crowd01.json", "CROWD", false)]
    [InlineData("airplane01.json", "FLY", false)]
    [InlineData("ball01.json", "TAP", true)]
    [InlineData("runner01.json", "JUMP", true)]
    public void StartCaption_SaysTheControlsOfTheLevelsMode_AndItsHandActsThemOut(string file, string mentions, bool taps)
    {
        int index = ShippedLevelFiles().IndexOf(file);
        // IndexOf gives -1 for a missing file, which would otherwise be passed on as the level
        // number.
        Assert.True(index >= 0, $"{file} is not in the shipped list");
        using var s = new Scenario("--level", index.ToString());
        // The expected caption comes from LevelSetup, so the controller alone is not enough to go
        // on.
        Assert.True(s.RunUntil(() => GameController.instance is not null && s.Engine.FindFirst<LevelSetup>() is not null, 10));
        s.Step();
        var setup = s.Engine.FindFirst<LevelSetup>()!;
        string caption = s.Get<TapToPlayButton>("Canvas/TapToPlay").CaptionText;
        Assert.Equal(setup.caption, caption);
        Assert.Contains(mentions, caption);
        // Every mode says its own controls, and no other mode's.
        Assert.Equal(file.StartsWith("thrower", StringComparison.Ordinal), caption == ThrowerSetup.Controls);
        // A mode played by tapping shows a hand that taps in place; the others drag it sideways.
        var hint = s.Engine.FindFirst<DragHint>()!;
        var hand = hint.GetComponent<RectTransform>()!;
        var xs = new HashSet<float>();
        bool pressed = false;
        // Watches 160 frames for both signs: a scale below 1 is a press, and more than one rounded
        // X is a drag. Rounding to whole units keeps tiny shifts from counting as sideways
        // movement.
        for (int i = 0; i < 160; i++)
        {
            s.Step();
            xs.Add(MathF.Round(hand.AnchoredPosition.X));
            pressed |= hint.Transform.LocalScale.X < 1f;
        }
        Assert.True(pressed, "the hand never presses");
        Assert.Equal(taps, xs.Count == 1);
    }

    private static List<string> ShippedLevelFiles()
    {
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "levels.json")));
        // The list order is the play order, so a position here serves as the --level number.
        // ToList reads the names out before the document is disposed.
        return list.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("file").GetString()!).ToList();
    }
}
