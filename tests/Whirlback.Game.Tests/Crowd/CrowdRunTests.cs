/*
 * Builds small crowd courses from templates placed at chosen x and z, steps the game and checks
 * what became of the figures. In most tests CrowdCourse sets the level up, figures are moved by
 * hand where needed, Start gives the first touch, and RunSeconds, RunUntil or Step moves time on.
 * The tests then hold course.Changes, whose entries name a figure and a cause, against the
 * leader's own count. The level tests at the end work differently: they let autoplay finish whole
 * levels and read the outcome from a trace file.
 */
using Whirlback.Game.Crowd;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation.Cameras;

namespace Whirlback.Game.Tests.Crowd;

public class CrowdRunTests
{
    [Fact]
    public void Crowd_StartsInItsSlots_WithSigns_InTheCameraGroup_AndRunsOnTheFirstTouch()
    {
        using var course = new CrowdCourse(14);
        var leader = course.Leader;
        Assert.Equal(14, leader.FigureCount);
        Assert.Equal(30, leader.Capacity);
        var group = CamrigTargetController.instance!.group!;
        // FindMember gives -1 for a transform outside the group, so a figure missing from it fails
        // here as well as one with the wrong weight.
        Assert.All(leader.Crowd, f => Assert.Equal(1f, group.Members[group.FindMember(f.Transform)].Weight));
        Assert.All(leader.Crowd, f => Assert.Single(f.GetComponentsInChildren<Attachment>()));

        float z = leader.Transform.Position.Z;
        course.Start();
        course.Game.RunSeconds(1f);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, course.Controller.gameState);
        Assert.InRange(leader.Transform.Position.Z - z, 5f, 7f);
        Assert.Equal(14, leader.FigureCount);
    }
}

public class CrowdContactTests
{
    [Theory]
    [InlineData("CrowdWall", 8f, "wall")]
    [InlineData("Obstacle", 8f, "wall")]
    [InlineData("SideWall", 12f, "wall")]
    public void Figures_RunningIntoWallsOrUntaggedThings_AreLost_AndTheLeaderLivesOn(string template, float z, string cause)
    {
        using var course = new CrowdCourse(14, CrowdCourse.Place(template, 0f, z));
        course.Start();
        course.Game.RunSeconds(2.5f);

        // Assert.All passes on an empty list, so without this line a crowd that missed the
        // obstacle would pass the check of causes.
        Assert.NotEmpty(course.Changes);
        Assert.All(course.Changes, c => Assert.Equal(cause, c.What));
        // A figure may touch an obstacle more than once, but its loss is to be recorded once, so
        // entries and distinct figures must be equal in number.
        Assert.Equal(course.Changes.Count, course.Changes.Select(c => c.Figure).Distinct().Count());
        Assert.Equal(14 - course.Changes.Count, course.Leader.FigureCount);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, course.Controller.gameState);
        Assert.Equal(Whirlback.Game.Combat.PLAYER_STATE.PLAYING, course.Player.playerState);
    }

    [Fact]
    public void Figures_MeetingAnotherFigureOrTheFloor_AreNotLost()
    {
        // A figure standing in the way and a second floor piece laid over the first: neither is a wall.
        using var course = new CrowdCourse(14, CrowdCourse.Place("CrowdFigure", 0f, 8f), CrowdCourse.Place("Floor", 0f, 12f));
        // Figures on one layer pass through each other; on the default layer this one is met.
        var standing = course.Game.Engine.FindAll<Character>().Single(c => c.GetComponentInParent<CrowdLeader>() is null);
        standing.GameObject.Layer = 0;
        var met = standing.GameObject.AddComponent<ContactCounter>();
        course.Start();
        course.Game.RunSeconds(2.5f);

        // Shows that the standing figure was touched at all; without any contact the empty change
        // list below would say nothing about meetings.
        Assert.True(met.Count > 0);
        Assert.Empty(course.Changes);
        Assert.Equal(14, course.Leader.FigureCount);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, course.Controller.gameState);
    }

    private sealed class ContactCounter : Whirlback.Platform.Core.Behaviour
    {
        public int Count;

        protected override void OnCollisionEnter(Whirlback.Platform.Physics.Collision collision) => Count++;
    }
}

public class CrowdMeetsTests
{
    [Fact]
    public void Police_TakeOneHitPerFigure_AndGoOnTheThird()
    {
        // One column of one character keeps the grid to a single opponent, so the three losses can
        // all be put down to it.
        using var course = new CrowdCourse(14, CrowdCourse.Place("PoliceGrid", 0f, 10f, new { EnemySpawner = new { numColumns = 1, numChars = 1 } }, yaw: 180f));
        var police = course.Game.FindFirst<Whirlback.Game.Combat.Police>()!;
        course.Start();
        Assert.True(course.Game.RunUntil(() => police.IsDestroyed, 240));

        Assert.Equal(3, course.Changes.Count(c => c.What == "police"));
        Assert.Equal(3, course.Leader.LostToPolice);
        Assert.Equal(11, course.Leader.FigureCount);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, course.Controller.gameState);
        course.Game.RunSeconds(1f);
        Assert.Equal(11, course.Leader.FigureCount);
    }

    [Fact]
    public void DeadFigures_FadeOutOfTheCameraGroup_AndAreDestroyed()
    {
        using var course = new CrowdCourse(14, CrowdCourse.Place("CrowdWall", 0f, 8f, scaleX: 2f));
        course.Start();
        Assert.True(course.Game.RunUntil(() => course.Changes.Count > 0, 180));
        var lost = course.Changes[0].Figure;
        var group = CamrigTargetController.instance!.group!;
        // A lost figure goes out of play at once but keeps its place in the camera group for a
        // while, so both must hold when the loss is first seen.
        Assert.False(lost.GameObject.ActiveSelf);
        Assert.True(group.FindMember(lost.Transform) >= 0);

        course.Game.Step(100);
        Assert.True(lost.IsDestroyed);
        Assert.Equal(-1, group.FindMember(lost.Transform));
    }

    [Fact]
    public void CollectedFigure_JoinsInTheNextFreeSlot_OnceEvenWhenTwoFiguresTouchIt()
    {
        using var course = new CrowdCourse(14, CrowdCourse.Place("CollectableFigure", 0f, 9f));
        var leader = course.Leader;
        // Two figures side by side ahead of the rest, with the collectable between them: they meet it in the same step.
        var pair = leader.Crowd.Take(2).ToArray();
        // Positions are relative to the leader: the pair stands 0.8 apart and 2.8 ahead, with its
        // middle on the leader's own x.
        pair[0].Transform.LocalPosition = new System.Numerics.Vector3(-0.4f, 0f, 2.8f);
        pair[1].Transform.LocalPosition = new System.Numerics.Vector3(0.4f, 0f, 2.8f);
        var collectable = course.Game.FindFirst<Whirlback.Game.Collectibles.CharacterCollectible>()!;
        // The collectable is moved onto the leader's x because the pair is centred there; off that
        // line one figure could reach it before the other.
        collectable.Transform.Position = new System.Numerics.Vector3(leader.Transform.Position.X, 0f, 9f);

        long made = course.Game.Engine.ObjectsMade;
        course.Start();
        Assert.True(course.Game.RunUntil(() => collectable.IsDestroyed, 180));
        course.Game.Step(30);

        // The whole list is compared, so a second join, or a loss on the way, fails the test too.
        Assert.Equal(["joined"], course.Changes.Select(c => c.What));
        // The joining figure and its sign were made while the level loaded, out of play.
        Assert.Equal(made, course.Game.Engine.ObjectsMade);
        Assert.Same(leader.figures, course.Changes[0].Figure.Transform.Parent);
        Assert.Equal(15, leader.FigureCount);
        var joined = course.Changes[0].Figure;
        Assert.True(joined.GameObject.ActiveSelf);
        Assert.Single(joined.GetComponentsInChildren<Attachment>());
        var group = CamrigTargetController.instance!.group!;
        // Starting figures weigh 1. About 30 steps after joining the newcomer must still be
        // between 0.2 and 0.5, so a jump to full weight would fail here.
        Assert.InRange(group.Members[group.FindMember(joined.Transform)].Weight, 0.2f, 0.5f);
    }

    [Fact]
    public void FigureMeetingTwoWallsInOneStep_DiesOnce()
    {
        // A slot 0.3 wide, half a figure: a figure running into it meets both blocks at once.
        using var course = new CrowdCourse(14, CrowdCourse.Place("CrowdWall", -2.15f, 9f, scaleX: 4f), CrowdCourse.Place("CrowdWall", 2.15f, 9f, scaleX: 4f));
        var lone = course.Leader.Crowd[0];
        // Taking the leader's x away puts the figure at x 0, the middle of the slot: blocks 4 wide
        // with centres at -2.15 and 2.15 leave -0.15 to 0.15 open.
        lone.Transform.LocalPosition = new System.Numerics.Vector3(-course.Leader.Transform.Position.X, 0f, 3f);
        course.Start();
        Assert.True(course.Game.RunUntil(() => lone.IsGone, 180));
        course.Game.Step(5);

        Assert.Single(course.Changes, c => c.Figure == lone);
        Assert.Equal(course.Changes.Count, course.Changes.Select(c => c.Figure).Distinct().Count());
        Assert.Equal(14 - course.Changes.Count, course.Leader.FigureCount);
    }

    [Fact]
    public void CrowdRunIntoAWall_UntilNoneIsLeft_FailsTheLevel()
    {
        using var course = new CrowdCourse(12, CrowdCourse.Place("CrowdWall", 0f, 10f, scaleX: 8f));
        course.Start();
        Assert.True(course.Game.RunUntil(() => course.Controller.gameState == GAME_STATE.LEVEL_FAIL, 600));

        Assert.Equal(0, course.Leader.FigureCount);
        Assert.Equal(12, course.Changes.Count(c => c.What == "wall"));
        Assert.True(course.Game.RunUntil(() => course.Controller.gameState == GAME_STATE.LEVEL_FAILED_PANEL, 120));
    }

    /// <summary>
    /// Three figures fill a tile and the factor is the number of tiles reached, figures / 3 rounded
    /// up: 5 gives 2 and 20 gives 7. Exactly 12 fill four tiles and reach no fifth, so the factor
    /// is 4, and 30 fill all ten tiles of the row.
    /// </summary>
    public static TheoryData<int, int> CrowdsAndTheirFactors() => new()
    {
        { 1, 1 },
        { 5, 2 },
        { 12, 4 },
        { 20, 7 },
        { 30, 10 },
    };

    [Theory]
    [MemberData(nameof(CrowdsAndTheirFactors))]
    public void OnTheBonusRow_EachTileTakesThreeFigures_SoALargerCrowdClimbsFurther_AndTheFactorIsShownWithinTheSecond(int figures, int factor)
    {
        using var course = new CrowdCourse(figures,
            CrowdCourse.Place("Finish", 0f, 10f),
            CrowdCourse.Place("BonusRow", 0f, 11f));
        var row = course.Game.FindFirst<CrowdBonusRow>()!;
        course.Start();
        Assert.True(course.Game.RunUntil(() => course.Controller.gameState == GAME_STATE.LEVEL_BONUS, 300));
        // The march is timed from this frame; its upper limit of 55 lies below the 60 frames of
        // the controller's second.
        int finish = course.Game.Frame;
        Assert.True(course.Game.RunUntil(() => course.Controller.gameState != GAME_STATE.LEVEL_BONUS, 120));

        // Reported as the march ended, not by the controller's second running out.
        Assert.Equal(GAME_STATE.LEVEL_COMPLETE, course.Controller.gameState);
        Assert.InRange(course.Game.Frame - finish, 1, 55);
        Assert.Equal(figures, course.Changes.Count(c => c.What == "step"));
        Assert.Equal(factor - 1, course.Leader.HighestStep);
        Assert.Equal("x" + factor.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Shown);
        Assert.True(row.multiplierText!.GameObject.ActiveSelf);
        // Every tile still lies there with its label; the full ones let the crowd over.
        var tiles = course.Game.Engine.FindAll<Whirlback.Game.Collectibles.BonusStep>().OrderBy(s => s.index).ToArray();
        Assert.Equal(10, tiles.Length);
        Assert.All(tiles, t => Assert.Equal("x" + (t.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), t.textTop!.Text));
        // A full tile no longer has its solid child, so a null from Find marks it. With 20 figures
        // tiles 0 to 5 are full, while tile 6 holds two and keeps its child.
        var full = tiles.Where(t => t.Transform.Find(Whirlback.Content.Modes.Crowd.CrowdCourseTemplates.SolidName) is null).Select(t => t.index);
        Assert.Equal(Enumerable.Range(0, figures / 3), full);
        Assert.True(tiles[factor - 1].IsLit);
    }

    /// <summary>
    /// A row takes 30 figures, ten tiles of three, so even a crowd of 14 is used up on the first
    /// row and cannot reach the finish.
    /// </summary>
    public static TheoryData<int, string> CrowdsUsedUpOnSteps() => new()
    {
        { 1, "tap" },
        { 4, "tap" },
        { 14, "tap" },
        { 14, "drag and hold" },
    };

    [Theory]
    [MemberData(nameof(CrowdsUsedUpOnSteps))]
    public void ACrowdUsedUpOnStepsBeforeTheFinish_FailsTheLevel_AndSaysWhy(int figures, string player)
    {
        // A designer's level with the bonus row laid across the course before its finish.
        using var course = new CrowdCourse(figures,
            CrowdCourse.Place("BonusRow", 0f, 8f),
            CrowdCourse.Place("BonusRow", 0f, 18f),
            CrowdCourse.Place("Finish", 0f, 33f));
        var game = course.Game;
        if (player == "tap")
        {
            course.Start();
        }
        else
        {
            // The pointer moves from 275 to 320 and is never released, so the crowd runs out while
            // the touch is still held.
            game.Press();
            for (int i = 1; i <= 10; i++) game.MoveTo(270f + 5f * i, 480f);
        }
        Assert.True(game.RunUntil(() => course.Controller.gameState == GAME_STATE.LEVEL_FAILED_PANEL, 60 * 6),
            $"the level did not end: {course.Controller.gameState}, {course.Leader.FigureCount} figures");

        Assert.Equal(0, course.Leader.FigureCount);
        Assert.Equal(figures, course.Changes.Count(c => c.What == "step"));
        Assert.Equal(CrowdLeader.UsedUpHint, course.Controller.levelFailedPanel!.GetComponent<Whirlback.Game.UI.LevelFailedPanel>()!.score!.Text);
        Assert.Equal(Whirlback.Game.Combat.PLAYER_STATE.IDLE, course.Player.playerState);
    }
}

public class CrowdLevelTests
{
    /// <summary>
    /// Goes through the levels of the library and keeps the index of those whose prefab carries a
    /// CrowdSetup, each with seeds 0, 1 and 2; a level without a prefab is passed over. Only
    /// numbers leave the method, so the engine can be disposed at its end.
    /// </summary>
    public static TheoryData<int, int> CrowdLevels()
    {
        using var engine = new Whirlback.Platform.Core.Engine(0, new Whirlback.Platform.Diagnostics.EngineLog(TextWriter.Null));
        var levels = Whirlback.Content.ContentLibrary.Of(engine).LoadLevels(TextWriter.Null);
        var data = new TheoryData<int, int>();
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].levelPrefab?.GetComponent<CrowdSetup>() is null) continue;
            data.Add(i, 0);
            data.Add(i, 1);
            data.Add(i, 2);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CrowdLevels))]
    public void Autoplay_PlaysACrowdLevelToTheEnd_TakingFigures_LosingSomeToPolice_AndUsingTheBonusRow(int level, int seed)
    {
        using var dir = new TempFolder();
        var trace = dir.File("trace.jsonl");
        // This block ends the scenario before the trace is read below, so the run is over by the
        // time the file is opened.
        using (var s = new Scenario("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay", "--trace", trace))
        {
            Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, 60 * 45),
                $"crowd level {level} was not finished; state {GameController.instance?.gameState}");
            Assert.Equal("", s.Errors.ToString());
        }
        // Each trace line is parsed as JSON of its own and must have an "event", since GetProperty
        // throws where a property is missing; "what" is asked of crowd events only.
        var crowd = File.ReadLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "crowd")
            .Select(e => e.GetProperty("what").GetString()).ToList();
        Assert.Contains("joined", crowd);
        Assert.Contains("police", crowd);
        Assert.Contains("bonus", crowd);
    }
}
