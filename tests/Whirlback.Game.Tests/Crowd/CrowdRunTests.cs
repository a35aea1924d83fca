using Whirlback.Game.Crowd;
using Whirlback.Game.Flow;
using Whirlback.Platform.Cameras;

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

        Assert.NotEmpty(course.Changes);
        Assert.All(course.Changes, c => Assert.Equal(cause, c.What));
        Assert.Equal(course.Changes.Count, course.Changes.Select(c => c.Figure).Distinct().Count());
        Assert.Equal(14 - course.Changes.Count, course.Leader.FigureCount);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, course.Controller.gameState);
        Assert.Equal(Whirlback.Game.Combat.PLAYER_STATE.PLAYING, course.Player.playerState);
    }
}
