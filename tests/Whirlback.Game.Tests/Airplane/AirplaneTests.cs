/*
 * Checks the airplane component's flight rules on a bare plane in a small headless course:
 * waiting, steering, the pitch limit, crashing and freezing. Each test gets its course and plane
 * from Fly, then drives them with Press, MoveTo, Release and Step. The three pointer calls queue
 * one input and run one frame themselves, so they count in the arithmetic of steps. A frame is
 * exactly one 0.02 s physics step, which lets the tests compare angles and distances after a known
 * number of steps.
 */
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Plane = Whirlback.Game.Airplane.Airplane;

namespace Whirlback.Game.Tests.Airplane;

/// <summary>
/// Angles are in degrees: pitch (X) is positive with the nose down, yaw (Y) grows to the right, and
/// bank (Z) is negative with the right wing down.
/// </summary>
public class AirplaneTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Folds angles above 180 down by a full turn, so a bank read as 315 becomes -45 and can be
    /// compared with a signed limit.
    /// </summary>
    private static Vector3 SignedEuler(Plane plane)
    {
        var e = Rotation.ToEuler(plane.Transform.Rotation);
        static float S(float d) => d > 180f ? d - 360f : d;
        return new Vector3(S(e.X), S(e.Y), S(e.Z));
    }

    /// <summary>
    /// Puts the plane 30 units up, facing +z unless euler turns it, and lets furnish add obstacles
    /// to the same course template. The plane returned is the copy in the running scene, not the
    /// one in the template. The caller owns the course and must dispose it.
    /// </summary>
    private static (FlightCourse Course, Plane Plane) Fly(Vector3 euler = default, Action<Transform>? furnish = null)
    {
        var course = new FlightCourse(c =>
        {
            FlightCourse.Plane(c, new Vector3(0f, 30f, 0f), euler);
            furnish?.Invoke(c);
        });
        return (course, course.Find("Plane").GetComponent<Plane>()!);
    }

    [Fact]
    public void BeforeTheFirstTouch_ThePlaneWaitsInTheAir_ThenFliesAlongItsNoseAtFifty()
    {
        var (c, plane) = Fly(new Vector3(0f, 30f, 0f));
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the engine when the test ends.
        using var _ = c;
        var speedLines = c.Find("Plane/Speed Lines");
        // Long enough for a still body to fall asleep: the engine's pull must wake it.
        c.RunSeconds(4f);
        Assert.Equal(new Vector3(0f, 30f, 0f), plane.Transform.Position);
        Assert.False(speedLines.ActiveSelf);
        // The blurred propeller spins from the first frame; the still one hides.
        Assert.True(plane.propBlured!.ActiveSelf);
        Assert.False(plane.prop!.ActiveSelf);

        c.Press();
        c.Step(2);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, c.Game.gameState);
        Assert.True(speedLines.ActiveSelf);
        var v = plane.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(50f, v.Length(), 0.01f);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), plane.Transform.Forward) > 0.9999f);
        // Press, Step(2) and these 0.2 s make 1 + 2 + 10 = 13 frames, but the distance below is 12
        // units: the frame of the press moves nothing.
        c.RunSeconds(0.2f);
        Assert.Equal(12f, Vector3.Distance(plane.Transform.Position, new Vector3(0f, 30f, 0f)), 0.05f); // 12 steps of 1 unit
    }

    [Fact]
    public void HeldStillPress_LeavesYawAndPitch_AndEasesTheBankToZero()
    {
        var (c, plane) = Fly(new Vector3(10f, 30f, 20f));
        using var _ = c;
        c.Press();
        // The frame run by Press has not eased the bank yet, so the series starts from the full
        // 20: 20 × 0.7 = 14, then 14 × 0.7 = 9.8.
        var start = SignedEuler(plane);
        Assert.Equal(10f, start.X, Tolerance);
        Assert.Equal(20f, start.Z, Tolerance);
        // Each step closes 15 × 0.02 = 30 % of the way to a bank of 0.
        c.Step();
        Assert.Equal(14f, SignedEuler(plane).Z, Tolerance);
        c.Step();
        Assert.Equal(9.8f, SignedEuler(plane).Z, Tolerance);
        // Twenty more steps leave 9.8 × 0.7^20, about 0.008, which is just inside the 0.01 allowed
        // below.
        c.Step(20);
        var e = SignedEuler(plane);
        Assert.Equal(10f, e.X, Tolerance);
        Assert.Equal(30f, e.Y, Tolerance);
        Assert.InRange(MathF.Abs(e.Z), 0f, 0.01f);
        Assert.Equal(Vector3.Zero, plane.direction);
    }

    [Fact]
    public void DragRight_TurnsRightEveryStep_BanksRightWingDown_AndReleaseDecaysTheBankFivePercentAStep()
    {
        var (c, plane) = Fly();
        using var _ = c;
        c.Press(270f, 480f);
        c.Step();
        c.MoveTo(620f, 480f); // 350 pixels right of where the drag began
        // Read after the frame that MoveTo runs, so that the next difference covers a single step
        // at the full drag.
        float yaw = SignedEuler(plane).Y;
        c.Step();
        Assert.Equal(yaw + 1.5f, SignedEuler(plane).Y, Tolerance);
        Assert.Equal(new Vector3(350f, 0f, 0f), plane.direction);
        // Long enough for the bank to settle at its -45 limit.
        c.Step(40);
        var e = SignedEuler(plane);
        Assert.Equal(-45f, e.Z, 0.05f);
        Assert.Equal(0f, e.X, Tolerance);

        c.Release();
        // Taken after the frame that Release runs; from here each step is compared with the one
        // before it, so the check follows the decay rate and not one end value.
        var before = SignedEuler(plane);
        Assert.Equal(Vector3.Zero, plane.direction);
        for (int i = 0; i < 5; i++)
        {
            c.Step();
            var now = SignedEuler(plane);
            Assert.Equal(before.Z * 0.95f, now.Z, 0.01f);
            Assert.Equal(before.Y, now.Y, Tolerance);
            Assert.Equal(before.X, now.X, Tolerance);
            before = now;
        }
    }

    [Theory]
    [InlineData(-300f, 80f)] // finger below its start: nose down
    [InlineData(300f, -80f)] // finger above: nose up
    public void Pitch_StopsAtEighty_WhileTheFingerIsHeld(float dy, float limit)
    {
        var (c, plane) = Fly();
        using var _ = c;
        c.Press(270f, 480f);
        c.Step();
        c.MoveTo(270f, 480f + dy);
        c.Step(5);
        // MoveTo ran one frame and Step five, hence the 6. A drag of 300 pixels pitches 300 × 1.5
        // / 350, about 1.29 degrees a step, so this is about 7.7; limit / 80 only supplies the
        // sign.
        Assert.Equal(limit / 80f * 6f * 300f * 1.5f / 350f, SignedEuler(plane).X, 0.05f);
        // At that rate 100 more steps would pass 130 degrees, so a reading of 80 can only come
        // from the limit.
        c.Step(100);
        Assert.Equal(limit, SignedEuler(plane).X, 0.01f);
        c.Step(10);
        Assert.Equal(limit, SignedEuler(plane).X, 0.01f);
        Assert.False(plane.damaged);
    }

    [Fact]
    public void Crash_StopsTheEngine_TrailsSmoke_SwitchesToAWideShotOfTheFallingPlane_AndFailsTheLevel()
    {
        var (c, plane) = Fly(furnish: course =>
        {
            // The wall's near face is at z = 19 and the plane's sphere has a radius of 1, so they
            // touch with the plane's centre near z = 18.
            FlightCourse.Block(course, "Wall", "Untagged", new Vector3(0f, 30f, 20f), new Vector3(40f, 40f, 2f));
            FlightCourse.Block(course, "Ground", "Floor", new Vector3(0f, -1f, 0f), new Vector3(200f, 2f, 200f));
        });
        using var _ = c;
        var rb = plane.GetComponent<Rigidbody>()!;
        c.Press();
        Assert.True(c.Crosshair.GameObject.ActiveSelf);
        // 50 units a second covers the 18 units to the wall in well under a second; the body sweeps, so it cannot pass through.
        for (int i = 0; i < 60 && !plane.damaged; i++) c.Step();
        Assert.True(plane.damaged);
        Assert.False(plane.engineOn);
        Assert.True(rb.UseGravity);
        Assert.True(plane.Transform.Position.Z < 20f, "it stopped at the wall");
        Assert.True(c.Find("Plane/SmokeDarkSoftTrail").ActiveSelf);
        Assert.False(c.Find("Plane/SmokeDarkSoft").ActiveSelf);
        Assert.False(c.Crosshair.GameObject.ActiveSelf);
        Assert.Equal(GAME_STATE.LEVEL_FAIL, c.Game.gameState);
        // The course starts with camera 0 active, priorities 1 and 0; the crash swaps them.
        Assert.Equal([0, 1], c.Cameras.cams.Select(cam => cam.Priority));
        // The failure cleared every camera's targets; the crash camera looks at the plane again.
        var crash = c.Cameras.cams[1];
        Assert.Same(plane.Transform, crash.LookAt);
        Assert.Null(c.Cameras.cams[0].LookAt);

        // The propellers are checked one frame later, whereas the state above is already set when
        // the crash is first seen.
        c.Step();
        Assert.True(plane.prop!.ActiveSelf);
        Assert.False(plane.propBlured!.ActiveSelf);
        float y = plane.Transform.Position.Y;
        // The second smoke, still hidden at the moment of the crash, must have appeared by now.
        c.RunSeconds(1.05f);
        Assert.True(c.Find("Plane/SmokeDarkSoft").ActiveSelf);
        Assert.True(plane.Transform.Position.Y < y - 2f, "it falls");

        // It lands on the ground: a second collision, which changes nothing (a second crash would place the
        // crash camera again, behind the plane where it is then).
        var shot = c.Cameras.cams[1].Transform.Position;
        c.RunSeconds(3f);
        Assert.True(plane.Transform.Position.Y < 3f, "it is down");
        Assert.Equal(shot, c.Cameras.cams[1].Transform.Position);
        Assert.Equal(GAME_STATE.LEVEL_FAILED_PANEL, c.Game.gameState);
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    [Fact]
    public void ACollisionBeforeTheFirstTouch_IsIgnored()
    {
        var (c, plane) = Fly(furnish: course =>
        {
            // A box that drops onto the waiting plane.
            var box = FlightCourse.Block(course, "Box", "Untagged", new Vector3(0f, 33f, 0f), new Vector3(1f, 1f, 1f));
            // The body makes the box fall; other blocks have only a collider and stay where they
            // are.
            box.AddComponent<Rigidbody>();
        });
        using var _ = c;
        c.RunSeconds(1.5f);
        // The sphere's top is at 31 and the box is 1 unit high, so first contact has the box's
        // centre near 31.5. A centre below 31 proves that they met.
        Assert.True(c.Find("Box").Transform.Position.Y < 31f, "the box reached the plane");
        Assert.False(plane.damaged);
        Assert.True(plane.engineOn);
        Assert.False(plane.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(GAME_STATE.LEVEL_START, c.Game.gameState);
        Assert.Equal([1, 0], c.Cameras.cams.Select(cam => cam.Priority));
    }

    [Fact]
    public void ACollisionAfterTheLevelHasEnded_IsIgnored()
    {
        var (c, plane) = Fly(furnish: course =>
            FlightCourse.Block(course, "Wall", "Untagged", new Vector3(0f, 30f, 20f), new Vector3(40f, 40f, 2f)));
        using var _ = c;
        c.Press();
        c.Step(2);
        // Won (as by the last Giant's death): the plane is no longer driven and coasts into the wall ahead.
        c.Game.OnLevelEnd();
        var rb = plane.GetComponent<Rigidbody>()!;
        // The plane coasts at about 50 units a second, so a forward speed of 1 or less shows that
        // the wall stopped it.
        for (int i = 0; i < 60 && rb.Velocity.Z > 1f; i++) c.Step();
        Assert.True(rb.Velocity.Z <= 1f, "it reached the wall");
        // Gives a late reaction to the collision time to show before its absence is checked.
        c.Step(5);
        Assert.False(plane.damaged);
        Assert.True(plane.engineOn);
        Assert.False(rb.UseGravity);
        Assert.True(c.Crosshair.GameObject.ActiveSelf);
        Assert.NotEqual(GAME_STATE.LEVEL_FAIL, c.Game.gameState);
        Assert.Equal([1, 0], c.Cameras.cams.Select(cam => cam.Priority));
    }

    [Fact]
    public void Freeze_StopsThePlane_AndHidesTheSpeedLines_Unfreeze_ShowsThem()
    {
        var (c, plane) = Fly();
        using var _ = c;
        c.Press();
        c.Step(3);
        var speedLines = c.Find("Plane/Speed Lines");
        Assert.True(speedLines.ActiveSelf);
        // No frame runs between the calls and the checks, so both must take effect at once.
        plane.Freeze();
        Assert.Equal(Vector3.Zero, plane.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(speedLines.ActiveSelf);
        plane.Unfreeze();
        Assert.True(speedLines.ActiveSelf);
    }
}
