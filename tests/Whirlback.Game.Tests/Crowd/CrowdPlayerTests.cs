/*
 * Plays crowd levels with simulated input and checks where the crowd goes and how the run ends.
 * CrowdPlayerTests takes the shipped levels that carry a CrowdSetup and lets a CrowdPlayer drive a
 * CrowdRun frame by frame; the run gathers losses, joins and the outcome for the assertions.
 * CrowdSteeringTests uses a short CrowdCourse instead, sends pointer or key input directly, and
 * compares the leader's position with values worked out from the CrowdSteering settings.
 */
using System.Globalization;
using Whirlback.Game.Crowd;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Input;

namespace Whirlback.Game.Tests.Crowd;

/// <summary>The shipped crowd levels played through the pointer by people who play as people do.</summary>
public class CrowdPlayerTests
{
    /// <summary>
    /// Finds the crowd levels by their component, so a crowd level added to the list is played by
    /// these tests without a change here.
    /// </summary>
    public static int[] CrowdLevelIndices()
    {
        using var engine = new Whirlback.Platform.Core.Engine(0, new Whirlback.Platform.Diagnostics.EngineLog(TextWriter.Null));
        var levels = Whirlback.Content.ContentLibrary.Of(engine).LoadLevels(TextWriter.Null);
        return Enumerable.Range(0, levels.Length).Where(i => levels[i].levelPrefab?.GetComponent<CrowdSetup>() is not null).ToArray();
    }

    private static CrowdRun Play(int level, CrowdPlayer player) =>
        new CrowdRun(new Scenario("--level", level.ToString(CultureInfo.InvariantCulture))).Play(player);

    public static TheoryData<int, float> HoldersOnEveryLevel()
    {
        var data = new TheoryData<int, float>();
        foreach (int level in CrowdLevelIndices())
        {
            foreach (float pixels in new[] { 60f, -60f, 250f, -400f }) data.Add(level, pixels);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(HoldersOnEveryLevel))]
    public void ADragThenAFingerHeldStill_HoldsTheCrowdsLane_AndNeverRunsItIntoTheSideWalls(int level, float pixels)
    {
        using var run = new CrowdRun(new Scenario("--level", level.ToString(CultureInfo.InvariantCulture)));
        var player = CrowdPlayer.DragThenHold(pixels);
        // The drag, and half a second for the crowd to get over: then it stays put while the finger does.
        for (int i = 0; i < 42; i++) run.Frame(player);
        float lane = run.Leader.Transform.Position.X;
        // Checked before the lane is compared with itself later, since a crowd that ignored the
        // drag would also hold its lane.
        Assert.True(pixels > 0 ? lane > 0.5f : lane < -0.5f, $"the crowd did not follow the drag: x {lane}");
        for (int i = 0; i < 60; i++) run.Frame(player);
        Assert.Equal(lane, run.Leader.Transform.Position.X, 2);

        // Carries on the same run, with the finger still held, until the level is won or lost or
        // the time is up. Either outcome will do; only losses on the side walls count.
        run.Play(player);
        Assert.True(run.SideWallLosses == 0, run.Describe());
    }

    public static TheoryData<int, int> ClumsyPeopleOnEveryLevel()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in CrowdLevelIndices())
        {
            // The seed feeds the player's random generator, so each number stands for one
            // repeatable way of playing badly.
            for (int seed = 0; seed < 3; seed++) data.Add(level, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClumsyPeopleOnEveryLevel))]
    public void ClumsyPeople_WinEveryCrowdLevel_AndEveryFigureThatJoinsStandsInItsSlotASecondLater(int level, int seed)
    {
        using var run = Play(level, CrowdPlayer.Clumsy(seed));

        Assert.True(run.Won, run.Describe());
        Assert.Equal(0, run.SideWallLosses);
        // WorstJoin starts at zero, so without a checked join the range below would pass having
        // tested nothing.
        Assert.True(run.JoinsChecked > 0, "no figure joined");
        Assert.InRange(run.WorstJoin, 0f, 0.3f);
    }

    [Fact]
    public void ANewcomerWhoNeverDrags_IsStoppedOnTheFirstCrowdLevel_AndToldToDrag()
    {
        using var run = Play(CrowdLevelIndices()[0], CrowdPlayer.Newcomer());

        Assert.True(run.Failed, run.Describe());
        // Play stops as soon as the level counts as failed, which can be before the panel is up,
        // so the hint is read only after this state is reached.
        Assert.True(run.Game.RunUntil(() => run.State == GAME_STATE.LEVEL_FAILED_PANEL, 120));
        var hint = GameController.instance!.levelFailedPanel!.GetComponent<LevelFailedPanel>()!.score!.Text;
        Assert.Equal(CrowdLeader.WipedHint, hint);
        Assert.Contains("DRAG", hint);
    }
}

public class CrowdSteeringTests
{
    private static float X(CrowdCourse course) => course.Leader.Transform.Position.X;

    public static TheoryData<string, float> FingerInputs() => new()
    {
        { "drag and hold", 60f },
        { "drag and let go", 60f },
        { "drag back and forth", 30f },
        { "fast swipe and hold", 120f },
        { "fast swipe and let go", -120f },
    };

    [Theory]
    [MemberData(nameof(FingerInputs))]
    public void TheCrowdGoesAsFarAsTheFingerWent_ThenRunsStraightOn(string input, float pixels)
    {
        using var course = new CrowdCourse(14);
        var game = course.Game;
        game.Press();
        switch (input)
        {
            case "drag and hold":
            case "drag and let go":
                for (int i = 1; i <= 10; i++) game.MoveTo(270f + pixels * i / 10f, 480f);
                break;
            case "drag back and forth":
                // Out by 90 pixels to 360, then back by 60 to 300: a net 30, the pixels value
                // given for this input.
                for (int i = 1; i <= 10; i++) game.MoveTo(270f + 9f * i, 480f);
                for (int i = 1; i <= 10; i++) game.MoveTo(360f - 6f * i, 480f);
                break;
            default:
                // The whole distance in two moves: 120 pixels go by in steps of 60, where the slow
                // drag takes steps of 6 for its 60.
                for (int i = 1; i <= 2; i++) game.MoveTo(270f + pixels * i / 2f, 480f);
                break;
        }
        if (input.EndsWith("let go", StringComparison.Ordinal)) game.Release();
        game.RunSeconds(0.6f);
        float settled = X(course);
        game.RunSeconds(1f);

        var steering = course.Leader.GetComponent<CrowdSteering>()!;
        // Each pixel counts as 0.1 of axis, so 60 pixels should move the crowd by 6 times
        // unitsPerAxis. Letting go does not alter the expected distance.
        float led = pixels * 0.1f * steering.unitsPerAxis;
        Assert.Equal(led, settled, 2);
        Assert.Equal(settled, X(course), 3);
        Assert.Equal(0f, course.Player.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void AHeldSteeringKey_MovesTheCrowd_AndItStopsSoonAfterTheKeyIsLetGo()
    {
        using var course = new CrowdCourse(14);
        var game = course.Game;
        // A tap sets the crowd running first, so that only the key steers it.
        course.Start();
        game.SetKey(Key.D, true);
        game.Step(20);
        game.SetKey(Key.D, false);
        float whenLetGo = X(course);
        game.RunSeconds(0.6f);
        float settled = X(course);
        game.RunSeconds(1f);

        Assert.True(whenLetGo > 1f, $"the key moved the crowd to {whenLetGo}");
        // After the key is let go the crowd may close up to maxLead of remaining distance, but
        // must not slide back; the 0.01 is tolerance.
        Assert.InRange(settled, whenLetGo, whenLetGo + course.Leader.GetComponent<CrowdSteering>()!.maxLead + 0.01f);
        Assert.Equal(settled, X(course), 3);
    }

    [Fact]
    public void AFingerDraggedFarPastTheCourse_TakesTheCrowdToTheSideWallButNotIntoIt()
    {
        using var course = new CrowdCourse(14);
        var game = course.Game;
        game.Press();
        // Ends 270 pixels to the right of the press, far more than the course has room for.
        for (int i = 1; i <= 30; i++) game.MoveTo(270f + 9f * i, 480f);
        game.RunSeconds(2f);

        // No entry means that no figure was lost on the wall, and none joined to change the
        // crowd's width.
        Assert.Empty(course.Changes);
        var steering = course.Leader.GetComponent<CrowdSteering>()!;
        course.Leader.LaneExtent(out _, out float right);
        // The leader stops short of the course's edge by the reach of the figures on its right, so
        // the outermost figure, not the leader, decides the limit.
        Assert.Equal(steering.courseHalfWidth - right, X(course), 2);
    }

    [Fact]
    public void TheGroupCamera_FollowsTheCrowdIntoASideLane_Smoothly_AndKeepsEveryFigureInThePicture()
    {
        using var course = new CrowdCourse(20);
        var game = course.Game;
        game.Press();
        var lane = Platform.Rendering.Camera.Main!.Transform;
        float last = lane.Position.X;
        float biggestStep = 0f;
        for (int i = 1; i <= 40; i++)
        {
            game.MoveTo(270f - 9f * i, 480f);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(lane.Position.X - last));
            last = lane.Position.X;
        }
        // The finger rests while the camera catches up; the largest step is still tracked, so a
        // jump at the end of the drag would be caught too.
        for (int i = 0; i < 90; i++)
        {
            game.Step();
            biggestStep = MathF.Max(biggestStep, MathF.Abs(lane.Position.X - last));
            last = lane.Position.X;
        }

        Assert.True(X(course) < -1.5f, $"the crowd is at {X(course)}");
        // Both positions are negative here, so the 0.9 bound is the lower one: with the crowd at
        // -2 the camera must be between -1.8 and -0.8, following but not all the way.
        Assert.InRange(lane.Position.X, X(course) * 0.9f, X(course) * 0.4f);
        Assert.InRange(biggestStep, 0f, 0.1f);
        var camera = Platform.Rendering.Camera.Main!;
        foreach (var figure in course.Leader.Crowd)
        {
            var p = camera.WorldToViewportPoint(figure.Transform.Position);
            // Viewport coordinates run from 0 to 1 across the picture, so each figure's position
            // must keep 3 percent clear of the edges.
            Assert.InRange(p.X, 0.03f, 0.97f);
            Assert.InRange(p.Y, 0.03f, 0.97f);
        }
    }
}
