/*
 * Drops a ball onto a floor and checks that it settles and reports one contact.
 */
using System.Numerics;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void Ball_FallsOntoFloor_AndReportsOneCollision()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor();
        var ball = s.Body<SphereCollider>("Ball", new Vector3(0, 2, 0));
        ball.Listen(lines);
        s.Steps(100);
        // A ball of radius 0.5 rests with its centre at y = 0.5.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "Ball:Collision:Floor" }, lines);
        Assert.Equal("", s.Log);
    }
}
