using System.Numerics;
using Whirlback.Game.Runner;
using Whirlback.Platform.Rendering;
using static Whirlback.Game.Tests.Runner.RunnerCourse;

namespace Whirlback.Game.Tests.Runner;

/// <summary>Telling your runner from the rivals: its arrow, and the room the others leave it at the finish.</summary>
public class RunnerFinishTests
{
    private static readonly object NoRandomHops = new { randomJumpChance = 0f };

    [Fact]
    public void AtTheFinish_RivalsDancingWhereYourRunnerStands_StepAside_AndItsArrowShowsOverIt()
    {
        // A gets there first in your lane; B comes in after you, almost in your lane.
        using var c = new RunnerCourse(PlayerRunner(10f), Rival("A", 0f, 14f, NoRandomHops), Rival("B", 0.4f, 5f, NoRandomHops), Finish(25f, 1));
        var you = c.Runner("You");
        var a = c.Runner("A");
        var b = c.Runner("B");
        c.Start();
        Assert.True(c.Game.RunUntil(() => b.state == NPC_STATE.DANCE, 60 * 6));
        Assert.Equal((2, 1, 3), (you.Place, a.Place, b.Place));
        c.Game.RunSeconds(1f);
        float x = you.Transform.Position.X;
        Assert.All(new[] { a, b }, r => Assert.True(MathF.Abs(r.Transform.Position.X - x) >= 1.35f, $"{r.Name} dances at x {r.Transform.Position.X}, yours at {x}"));
        Assert.All(new[] { a, b }, r => Assert.Equal(you.Transform.Position.Z, r.Transform.Position.Z, 0.6f));

        var arrow = you.Transform.Find(RunnerMarker.Arrow)!;
        Assert.True(arrow.GetComponent<MeshRenderer>()!.Enabled);
        float over = Vector3.Dot(arrow.Position - you.Transform.Position, you.Transform.Up);
        Assert.InRange(over, you.halfHeight + 0.2f, you.halfHeight + 0.8f); // its tip a little over the head
        Assert.Null(a.Transform.Find(RunnerMarker.Arrow));
    }
}
