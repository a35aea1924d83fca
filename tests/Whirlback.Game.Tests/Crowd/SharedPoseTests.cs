using Whirlback.Platform.Animation;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Crowd;

public class SharedPoseTests
{
    private static SkinnedMeshRenderer Skin(Whirlback.Game.Crowd.Character figure) =>
        figure.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)[0];

    [Fact]
    public void CrowdFigures_ShareAFewPoses_FollowersStandInTheirLeadersPose_AndAnHeirTakesOverWhenALeaderGoes()
    {
        using var course = new CrowdCourse(20);
        course.Start();
        course.Game.RunSeconds(0.5f);
        var crowd = course.Leader.Crowd.ToList();

        // Five leaders per hand at most; every other figure is drawn with a live leader's pose.
        Assert.InRange(course.Leader.PoseLeaders, 6, 10);
        var owners = crowd.Select(f => Skin(f).PoseOwner).Distinct().ToList();
        Assert.Equal(course.Leader.PoseLeaders, owners.Count);
        foreach (var figure in crowd)
        {
            var skin = Skin(figure);
            var owner = skin.PoseOwner;
            Assert.False(owner.IsDestroyed);
            Assert.Null(owner.PoseSource);
            if (owner == skin) continue;
            Assert.False(figure.GetComponent<Animator>()!.Enabled);
            // The bones follow too, so what hangs from them (the sign) moves with the drawn pose.
            for (int b = 0; b < skin.Bones.Length; b++)
                Assert.Equal(owner.Bones[b].LocalRotation, skin.Bones[b].LocalRotation);
        }

        // The leaders stride at phases spread over the cycle, none near another.
        var phases = crowd.Where(f => Skin(f).PoseOwner == Skin(f)).Select(f => f.GetComponent<Animator>()!.GetFloat(Whirlback.Game.Crowd.Character.RunCycleOffset)).Order().ToList();
        var gaps = phases.Zip(phases.Skip(1), (a, b) => b - a).Append(phases[0] + 1f - phases[^1]);
        Assert.All(gaps, g => Assert.True(g >= 0.5f / phases.Count, $"phases {string.Join(", ", phases)}"));

        // A leader lost: one of its followers animates for itself again and the rest follow it.
        var leaderSkin = owners.First(o => crowd.Count(f => Skin(f).PoseOwner == o) > 2);
        var followers = crowd.Where(f => Skin(f) != leaderSkin && Skin(f).PoseOwner == leaderSkin).ToList();
        leaderSkin.GameObject.GetComponentInParent<Whirlback.Game.Crowd.Character>()!.GameObject.SetActive(false);
        course.Game.Step(2);

        Assert.Equal(owners.Count, course.Leader.PoseLeaders);
        var heir = Assert.Single(followers, f => Skin(f).PoseOwner == Skin(f));
        Assert.True(heir.GetComponent<Animator>()!.Enabled);
        Assert.All(followers, f => Assert.Equal(Skin(heir), Skin(f).PoseOwner));
    }
}
