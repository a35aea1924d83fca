/*
 * Places single course templates in a ThrowerCourse and checks how the boomerang and a loose piece
 * behave against them. The two boomerang tests go through Throw, which returns with the outbound
 * flight under way, and then count frames until the boomerang turns back. The third test throws
 * nothing and lets a box fall beside the scenery.
 */
using System.Numerics;
using Whirlback.Content.Course;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Tests.Combat;

/// <summary>The real course pieces against the boomerang and the pieces it makes.</summary>
public class CourseTemplateTests
{
    /// <summary>
    /// A drag needs the 16 steps before the release, because the runner turns only while the
    /// pointer is held; with a drag of 0 the throw goes straight along z.
    /// </summary>
    private static void Throw(ThrowerCourse c, float drag = 0f)
    {
        c.Press();
        if (drag != 0f)
        {
            c.Drag(drag);
            c.Step(16);
        }
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
    }

    [Fact]
    public void FinishLine_IsNoWall_TheBoomerangFliesItsFullTimeThroughIt()
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, CourseTemplates.Finish, "Finish", new Vector3(0f, 0f, 8f)));
        Throw(c);
        int outbound = c.RunUntil(() => !c.Boomerang.IsForward, 90);
        // Frames times the frame length give seconds. A flight cut short by a hit would fall below
        // the lower bound.
        Assert.InRange(outbound * ThrowerCourse.Frame, c.Boomerang.forwardTime - 0.05f, c.Boomerang.forwardTime + 0.05f);
        Assert.Empty(c.Loose("SparkParticles"));
        Assert.True(c.Boomerang.Transform.Position.Z > 12f);
    }

    [Fact]
    public void SidewaysThrow_TurnsBackAtTheSideWall_WithSparks()
    {
        using var c = new ThrowerCourse(course =>
        {
            // The walls stand at z 5, 15 and 25.
            for (int i = 0; i < 3; i++) ThrowerCourse.Place(course, CourseTemplates.SideWall, "Wall" + i, new Vector3(4.25f, 0f, 5f + 10f * i));
        });
        Throw(c, drag: 40f);
        Assert.True(c.Yaw > 30f, $"aimed right: {c.Yaw}");
        int outbound = c.RunUntil(() => !c.Boomerang.IsForward, 90);
        Assert.True(outbound * ThrowerCourse.Frame < 0.6f, $"turned back after {outbound} frames");
        Assert.InRange(c.Boomerang.Transform.Position.X, 2f, 4.25f);
        var sparks = Assert.Single(c.Loose("SparkParticles"));
        Assert.InRange(sparks.Transform.Position.X, 3.8f, 4.3f);
        Assert.InRange(sparks.Transform.Position.Y, 1f, 2f);
    }

    [Theory]
    [InlineData(GameLayers.Dead)]
    [InlineData(GameLayers.Broken)]
    public void PieceThrownOffTheCourse_LandsOnTheGrass_AndLiesThere(int layer)
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, CourseTemplates.Scenery, "Scenery", new Vector3(0f, 0f, 0f)));
        var piece = new GameObject("Piece") { Layer = layer };
        piece.Transform.Position = new Vector3(14f, 1f, 0f);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        piece.AddComponent<Rigidbody>();
        c.RunSeconds(3f);
        // The box comes to rest with its centre half its 0.5 height above a surface at -2.2, so at
        // about -1.95.
        Assert.Equal(-2.2f + 0.25f, piece.Transform.Position.Y, 0.08f);
    }
}
