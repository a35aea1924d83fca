/*
 * Drives the pause menu as a player would, with keys and pointer clicks on a running level, and
 * checks the engine's pause flag, the active overlay objects, the saved settings and the runner's
 * position. Most tests start from RunningLevel, open the menu and press its buttons through Click,
 * which finds a button by its canvas path. The last test instead runs a GameSession headless from
 * a recorded input script and notes the frames in which the engine was paused.
 */
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Input;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.UI;

public class PauseMenuTests
{
    private const string Card = "Canvas/PauseMenu/PauseOverlay/Card";

    private static Scenario RunningLevel() => RunningLevel(out _);

    /// <summary>
    /// The start position is read before the press that sets the runner going, so a restart can be
    /// compared with it. The final assertion makes a level that never started fail here and not
    /// later in a test. The caller disposes the scenario.
    /// </summary>
    private static Scenario RunningLevel(out Vector3 start)
    {
        var s = new Scenario("--levels", Scenario.PlainCourses);
        Assert.True(s.RunUntil(() => GameController.instance is not null, 10));
        start = PlayerPosition(s);
        s.Press();
        s.Release();
        s.RunSeconds(0.5f);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
        return s;
    }

    private static Vector3 PlayerPosition(Scenario s) => s.Engine.FindFirst<Whirlback.Game.Combat.PlayerController>()!.Transform.Position;

    /// <summary>
    /// Aims at the midpoint of two opposite corners, so it keeps working when the layout moves. It
    /// doesn't check that the button was hit; the caller's assertions have to show that.
    /// </summary>
    private static void Click(Scenario s, string path)
    {
        var rect = s.Get<RectTransform>(path);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        s.MoveTo(centre.X, centre.Y);
        s.Press(centre.X, centre.Y);
        s.Release();
        // A choice made in a paused frame takes effect from the next.
        s.Step();
    }

    [Fact]
    public void Escape_StopsTheLevelUnderTheOverlay_AndEscapeAgainGoesOnFromTheSamePlace()
    {
        using var s = RunningLevel();
        s.Tap(Key.Escape);
        Assert.True(s.Engine.IsPaused);
        Assert.True(s.Find("Canvas/PauseMenu/PauseOverlay")!.ActiveInHierarchy);
        // The canvas draws its children in order: only the pointer's hand is drawn over the menu (a lesson's hand
        // once showed through it).
        var drawn = s.Find("Canvas")!.Transform.Children.Select(c => c.GameObject.Name).ToList();
        Assert.Equal(["PauseMenu", "HandCursor"], drawn[^2..]);
        var held = PlayerPosition(s);
        double time = s.Engine.Time.TimeAsDouble;
        // Over these 120 frames both the position and the game time must stay exactly equal, since
        // even one unpaused frame would move them.
        s.Step(120);
        Assert.Equal(held, PlayerPosition(s));
        Assert.Equal(time, s.Engine.Time.TimeAsDouble);

        s.Tap(Key.Escape);
        Assert.False(s.Engine.IsPaused);
        Assert.False(s.Find("Canvas/PauseMenu/PauseOverlay")!.ActiveInHierarchy);
        s.RunSeconds(0.5f);
        // Half a second must bring more than one unit, which a runner that stayed held could not
        // cover.
        Assert.True(PlayerPosition(s).Z > held.Z + 1f, "the runner runs on after the pause");
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
    }

    [Fact]
    public void FocusLoss_OpensTheMenu_AndResumeGoesOn()
    {
        using var s = RunningLevel();
        s.Engine.HasFocus = false;
        s.Step(2);
        s.Engine.HasFocus = true;
        // Focus is already back here, so the pause outlasts the focus loss and ends only with the
        // click on Resume.
        Assert.True(s.Engine.IsPaused);
        Assert.True(s.Find("Canvas/PauseMenu/PauseOverlay")!.ActiveInHierarchy);
        var held = PlayerPosition(s);

        Click(s, Card + "/Resume");
        Assert.False(s.Engine.IsPaused);
        s.RunSeconds(0.5f);
        Assert.True(PlayerPosition(s).Z > held.Z + 1f);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
    }

    [Fact]
    public void SoundAndShakeChoices_AreSavedAndHeard_AndQuittingSavesNothingNew()
    {
        using var s = RunningLevel();
        s.Tap(Key.Escape);
        Click(s, Card + "/Sound");
        Assert.Equal("SOUND: OFF", s.Get<Label>(Card + "/Sound/Caption").Text);
        // The fallback passed to GetInt differs from the expected value here and in the two reads
        // below, so a setting that was never stored fails the test.
        Assert.Equal(0, s.Engine.Settings.GetInt("sound", 1));
        Assert.True(AudioWorld.Of(s.Engine).Mute);
        Click(s, Card + "/VolumeDown");
        Assert.Equal(70, s.Engine.Settings.GetInt("volume", 80));
        // One click takes the volume from 80 to 70, which the audio world holds as 0.7. Muting is
        // kept apart from it and leaves the master volume alone.
        Assert.Equal(0.7f, AudioWorld.Of(s.Engine).MasterVolume, 3);
        Click(s, Card + "/ShakeAndFlash");
        Assert.Equal(0, s.Engine.Settings.GetInt("shakeAndFlash", 1));

        string settings = Path.Combine(s.DataDir, "settings.json");
        // Reading the file before quitting proves that the choices were written when they were
        // made. The bytes are compared again after Quit, so even a rewrite in another order would
        // show.
        byte[] saved = File.ReadAllBytes(settings);
        Click(s, Card + "/Quit");
        Assert.True(s.Engine.QuitRequested);
        Assert.Equal(saved, File.ReadAllBytes(settings));
    }

    [Fact]
    public void Credits_ShowInPlaceOfTheMenu_NameWhatTheGameIsMadeWith_AndBackOrEscReturnToTheMenu()
    {
        using var s = RunningLevel();
        s.Tap(Key.Escape);
        const string credits = "Canvas/PauseMenu/PauseOverlay/Credits";
        Click(s, Card + "/Credits");
        Assert.True(s.Find(credits)!.ActiveInHierarchy);
        // ActiveSelf shows that the card itself was switched off; ActiveInHierarchy would also be
        // false if only a parent were inactive.
        Assert.False(s.Find(Card)!.ActiveSelf);
        string text = s.Get<Label>(credits + "/Text").Text;
        foreach (var name in (string[])["JITTER2", "RAYLIB", ".NET", "FREDOKA", "THIRD-PARTY-NOTICES"]) Assert.Contains(name, text);

        Click(s, credits + "/Back");
        Assert.True(s.Find(Card)!.ActiveInHierarchy);
        Assert.False(s.Find(credits)!.ActiveSelf);

        Click(s, Card + "/Credits");
        // Escape closes one layer at a time: the first press leaves the credits, the second leaves
        // the menu.
        s.Tap(Key.Escape);
        Assert.True(s.Engine.IsPaused, "Esc on the credits goes back to the menu, not to the game");
        Assert.True(s.Find(Card)!.ActiveInHierarchy);
        s.Tap(Key.Escape);
        Assert.False(s.Engine.IsPaused);
    }

    [Fact]
    public void RestartFromThePause_PlaysTheSameLevelAgainFromItsStart()
    {
        using var s = RunningLevel(out var start);
        int level = s.Engine.Settings.GetInt("level");
        s.Tap(Key.Escape);
        Click(s, Card + "/Restart");
        // The old level was in LEVEL_PLAYING, so this pattern can match only after the restart. It
        // is also false while there is no controller, which lets the wait span a reload.
        Assert.True(s.RunUntil(() => GameController.instance is { gameState: GAME_STATE.LEVEL_START }, 10));
        Assert.False(s.Engine.IsPaused);
        Assert.Equal(level, s.Engine.Settings.GetInt("level"));
        Assert.Equal(start, PlayerPosition(s));
    }

    [Fact]
    public void TheReadmesSampleScript_PlaysHeadless_PausingAndGoingOnByItsKeys()
    {
        using var data = new TempFolder();
        string sample = Path.Combine(AppContext.BaseDirectory, "samples", "input.jsonl");
        var errors = new StringWriter();
        // Declared after the folder, the session is disposed before it, as using declarations
        // unwind in reverse order.
        using var session = GameSession.Create(RunOptions.Parse(["--headless", "--data-dir", data.Path, "--level", "0", "--input", sample]), errors);
        var paused = new List<int>();
        // 520 steps carry the run well past the second Esc at frame 460, so a pause that failed to
        // end would add frames to the list. The frame count goes on during a pause, although game
        // time stands still.
        for (int i = 0; i < 520; i++)
        {
            session.StepHeadless();
            if (session.Engine.IsPaused) paused.Add(session.Engine.Time.FrameCount);
        }
        Assert.Equal("", errors.ToString());
        Assert.Equal(Enumerable.Range(401, 60), paused); // from the frame after the first Esc to the second Esc's frame
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
    }
}
