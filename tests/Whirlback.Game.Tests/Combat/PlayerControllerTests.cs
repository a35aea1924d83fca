/*
 * Drives the runner through press, drag and release on a ThrowerCourse and checks its run,
 * steering, throws, death and finish. A press starts the level, a held drag turns the runner, and
 * a release throws the boomerang along the facing of that moment. Most tests then step the course
 * to a state or for a set time and compare positions, yaw, velocity and animator states. The order
 * of pointer calls matters: a drag or release means something only after a press, and a new throw
 * waits until the boomerang has been caught.
 */
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Combat;

public class PlayerControllerTests
{
    /// <summary>
    /// For values that should match but for rounding. Distances covered in a timed run get wider
    /// limits, since a run can end a little before or after the exact moment.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Run_StartsWithTheFirstPress_AndGoesAlongZAtSpeed()
    {
        using var c = new ThrowerCourse();
        // Thirty steps without a touch show that the level waits for the press and does not start
        // by itself.
        c.Step(30);
        Assert.Equal(GAME_STATE.LEVEL_START, c.Game.gameState);
        Assert.Equal(PLAYER_STATE.IDLE, c.Player.playerState);
        Assert.Equal(0f, c.Position.Z, Tolerance);

        c.Press();
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, c.Game.gameState);
        Assert.Equal(PLAYER_STATE.PLAYING, c.Player.playerState);
        Assert.Equal(CharacterAnimatorController.RunState, c.BodyState);

        // Held still: no turn, so the run is straight along z at 5 units a second.
        float z0 = c.Position.Z;
        c.RunSeconds(1f);
        Assert.Equal(c.Player.speed, c.Position.Z - z0, 0.1f);
        Assert.Equal(0f, c.Position.X, Tolerance);
        Assert.Equal(0f, c.Yaw, Tolerance);
        Assert.Equal(new Vector3(0f, 0f, c.Player.speed), c.Body.Velocity);
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(-50f, -1f)]
    public void HeldDrag_KeepsTurning_UntilTheYawStopsAtEighty(float pixels, float side)
    {
        using var c = new ThrowerCourse();
        c.Press();
        c.Drag(pixels);
        Assert.Equal(side * 5f, c.Player.XAxis, Tolerance); // 50 pixels times the 0.1 sensitivity

        // The move event came once; the held pointer keeps turning by 0.8 × 5 = 4 degrees a fixed step.
        c.Step(6);
        float early = c.Yaw;
        // At least one step's turn has been made, but the limit is not reached yet, so the check
        // after the next second sees the yaw arrive there.
        Assert.InRange(side * early, 4f, 79f);
        // At 4 degrees a fixed step, 80 degrees take 20 steps, which fit in this second; the
        // further 0.3 s shows that the yaw holds there and does not run past.
        c.RunSeconds(1f);
        Assert.Equal(side * PlayerController.MaxYaw, c.Yaw, Tolerance);
        c.RunSeconds(0.3f);
        Assert.Equal(side * PlayerController.MaxYaw, c.Yaw, Tolerance);

        // Sideways at 7 × sin 80°, forward still at the full speed.
        var v = c.Body.Velocity;
        Assert.Equal(side * 7f * MathF.Sin(80f * MathF.PI / 180f), v.X, Tolerance);
        Assert.Equal(c.Player.speed, v.Z, Tolerance);

        // Letting go leaves the heading where it is and the drift goes on.
        c.Release();
        Assert.Equal(0f, c.Player.XAxis);
        float x = c.Position.X;
        c.RunSeconds(0.5f);
        Assert.Equal(side * PlayerController.MaxYaw, c.Yaw, Tolerance);
        // Half a second at the sideways speed of 7 × sin 80° = 6.89 makes about 3.45 units.
        Assert.Equal(side * 6.89f * 0.5f, c.Position.X - x, 0.15f);
    }

    [Fact]
    public void SteeredIntoTheSideWall_TheRunnerSlidesAlongIt_AtFullSpeed()
    {
        using var c = new ThrowerCourse(course =>
        {
            // The walls stand at z 5, 15, 25 and 35, beyond the 15 or so units the runner covers
            // in these three seconds.
            for (int i = 0; i < 4; i++) ThrowerCourse.Place(course, "SideWall", $"Wall{i}", new Vector3(1.5f, 0f, 5f + (i * 10f)));
        });
        c.Press();
        c.Drag(50f);
        c.RunSeconds(2f);
        Assert.InRange(c.Position.X, 0.7f, 1.3f); // held at the fence
        float z = c.Position.Z;
        c.RunSeconds(1f);
        // The pointer is still held, so the runner keeps pressing against the wall while its
        // forward speed is measured.
        Assert.Equal(c.Player.speed, c.Position.Z - z, 0.15f);
    }

    [Theory]
    [InlineData("Crate", 20f)]
    [InlineData("Crate", 60f)]
    public void SteeredIntoARowOfProps_TheRunnerSlidesAlongThem_AtFullSpeed(string prop, float drag)
    {
        using var c = new ThrowerCourse(course =>
        {
            // Forty props 0.6 apart reach from z 2 to z 25.4, so the runner still has the row
            // beside it when the last second is measured.
            for (int i = 0; i < 40; i++) ThrowerCourse.Place(course, prop, $"Prop{i}", new Vector3(2f, 0f, 2f + (i * 0.6f)));
        });
        c.Press();
        c.Drag(drag);
        c.RunSeconds(2f);
        Assert.InRange(c.Position.X, 0.5f, 1.6f); // held off by the props, not through them
        float z = c.Position.Z;
        c.RunSeconds(1f);
        Assert.Equal(c.Player.speed, c.Position.Z - z, 0.2f);
    }

    [Fact]
    public void RunnerBrushingARoundProp_IsPushedAside_AndKeepsItsForwardSpeed()
    {
        // Set off centre to the right, so that the contact pushes the runner to the left, towards
        // negative x.
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, "Barrel", "Barrel", new Vector3(0.55f, 0f, 4f)));
        c.Press();
        c.RunSeconds(2f);
        Assert.True(c.Position.X < -0.1f, $"pushed aside: {c.Position.X}");
        // Passing round its curve costs a little of the way; its grip once cost a fifth of it.
        Assert.InRange(c.Position.Z, c.Player.speed * 2f - 0.6f, c.Player.speed * 2f + 0.1f);
    }

    [Fact]
    public void Release_ThrowsAlongTheFacing_AndOnlyWhilePlaying()
    {
        using var c = new ThrowerCourse();
        c.Press();
        // Turns the runner first: facing straight ahead, a throw that ignored the facing and went
        // along z would pass as well.
        c.Drag(25f);
        c.Step(5);
        c.Release();
        Assert.Equal(CharacterAnimatorController.ThrowState, c.ArmState);
        float yaw = c.Yaw;

        c.RunUntil(() => c.Boomerang.IsForward, 30);
        var heading = Vector3.Normalize(c.Boomerang.GetComponent<Platform.Physics.Rigidbody>()!.Velocity);
        var facing = c.Player.Transform.Forward;
        // Both vectors have length 1, so a dot product of 1 means they point the same way.
        Assert.Equal(1f, Vector3.Dot(heading, facing), Tolerance);
        Assert.Equal(yaw, c.Yaw, Tolerance);
        // In flight it has no parent, so the runner's later movement does not carry it along.
        Assert.Null(c.Boomerang.Transform.Parent);
    }

    /// <summary>
    /// Seconds between the catch and the next press; the limit on the wind-up is the same for all
    /// of them.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    public void ReleaseAfterTheCatch_ThrowsAtOnce_AlongTheFacingAtTheRelease(float afterCatch)
    {
        using var c = new ThrowerCourse();
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
        c.RunUntil(() => c.Boomerang.IsHeld, 150);
        c.RunSeconds(afterCatch);

        c.Press();
        c.Drag(20f);
        c.Step(3);
        c.Release();
        // Kept now because the runner turns on during the wind-up. The last check makes sure that
        // it did; without a turn, the old and new facing would agree and the heading would prove
        // nothing.
        var aimed = c.Player.Transform.Forward;
        // Pressed again and dragged the other way during the wind-up: that steers the runner, not the throw.
        c.Press();
        c.Drag(-60f);
        int frames = c.RunUntil(() => c.Boomerang.IsForward, 60);
        Assert.InRange(frames, 1, 20); // the wind-up to the release moment, 0.25 s, not the rest of the catch
        var heading = Vector3.Normalize(c.Boomerang.GetComponent<Platform.Physics.Rigidbody>()!.Velocity);
        Assert.Equal(1f, Vector3.Dot(heading, aimed), Tolerance);
        Assert.True(Vector3.Dot(c.Player.Transform.Forward, aimed) < 0.999f, "the runner did turn meanwhile");
    }

    [Fact]
    public void Obstacle_KillsTheRunner_FreezesIt_AndFailsTheLevel()
    {
        using var c = new ThrowerCourse(course =>
            ThrowerCourse.Block(course, "Crate", GameTags.Obstacle, new Vector3(0f, 0.5f, 4f), new Vector3(2f, 1f, 1f)).Layer = GameLayers.Obstacle);
        c.Press();
        c.RunUntil(() => c.Player.playerState == PLAYER_STATE.DEAD, 120);

        Assert.Equal(GAME_STATE.LEVEL_FAIL, c.Game.gameState);
        Assert.True(c.Body.IsKinematic);
        Assert.Equal(Vector3.Zero, c.Body.Velocity);
        Assert.Equal(0f, c.Animator.GetLayerWeight(PlayerController.ThrowLayer));
        // Level 0 is recorded as failed. The default of -1 tells a missing entry from level 0.
        Assert.Equal(0, c.Engine.Settings.GetInt(GameController.FailedLevelKey, -1));
        // The animator needs a further step before it reports the die state.
        c.Step();
        Assert.Equal(CharacterAnimatorController.DieState, c.BodyState);

        // Dead is final: the body stays where it fell and a release throws nothing.
        var where = c.Position;
        c.Release();
        c.RunSeconds(1f);
        Assert.Equal(where, c.Position);
        Assert.True(c.Boomerang.IsHeld);
        Assert.Equal(PLAYER_STATE.DEAD, c.Player.playerState);
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Finish_EndsTheLevel_ThenTheRunnerCoastsHalfASecondAndIdles()
    {
        using var c = new ThrowerCourse(course =>
            ThrowerCourse.Block(course, "Finish", GameTags.Finish, new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 0.5f), trigger: true));
        c.Press();
        // The player state turns idle at the finish while the body is still moving, so the
        // coasting is measured from here.
        c.RunUntil(() => c.Player.playerState == PLAYER_STATE.IDLE, 120);
        Assert.Equal(GAME_STATE.LEVEL_BONUS, c.Game.gameState);

        float z = c.Position.Z;
        c.RunSeconds(0.4f);
        // Still inside the half second, so the runner has covered 0.4 s at full speed, about 2
        // units.
        Assert.Equal(z + 0.4f * c.Player.speed, c.Position.Z, 0.15f);
        // Now 0.6 s after the finish, past the end of the coasting.
        c.RunSeconds(0.2f);
        Assert.Equal(Vector3.Zero, c.Body.Velocity);
        float halted = c.Position.Z;
        c.RunSeconds(0.5f);
        Assert.Equal(halted, c.Position.Z, Tolerance);
        Assert.Equal(CharacterAnimatorController.IdleState, c.BodyState);

        // After the finish a release throws nothing.
        c.Release();
        c.RunSeconds(0.5f);
        Assert.True(c.Boomerang.IsHeld);
    }

    [Fact]
    public void ObstacleJustPastTheFinish_DoesNotKillTheCoastingRunner()
    {
        using var c = new ThrowerCourse(course =>
        {
            ThrowerCourse.Block(course, "Finish", GameTags.Finish, new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 0.5f), trigger: true);
            // The crate's near face is at z 4.6 - 0.5 = 4.1 and the finish begins at 3 - 0.25 =
            // 2.75. Half a second of coasting at 5 units a second covers 2.5, so the runner does
            // reach the crate.
            ThrowerCourse.Block(course, "Crate", GameTags.Obstacle, new Vector3(0f, 0.5f, 4.6f), new Vector3(2f, 1f, 1f)).Layer = GameLayers.Obstacle;
        });
        c.Press();
        c.RunUntil(() => c.Game.gameState == GAME_STATE.LEVEL_BONUS, 120);
        c.RunSeconds(1.5f);
        Assert.NotEqual(PLAYER_STATE.DEAD, c.Player.playerState);
        Assert.Equal(GAME_STATE.LEVEL_COMPLETE_PANEL, c.Game.gameState);
        // The default comes back, so no failed level was recorded.
        Assert.Equal(-1, c.Engine.Settings.GetInt(GameController.FailedLevelKey, -1));
        Assert.NotEqual(CharacterAnimatorController.DieState, c.BodyState);
    }

    [Fact]
    public void RunningThroughAGrowthItem_GrowsTheBoomerang_EvenWhileItIsAway()
    {
        // The runner needs about half a second to get to the item, which leaves time for the throw
        // to be well under way.
        using var c = new ThrowerCourse(course => ThrowerCourse.GrowthItem(course, "Growth", new Vector3(0f, 0.8f, 2.5f)));
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
        c.RunUntil(() => c.Find("Growth") is null, 60);
        // The boomerang must still be outbound at the pickup, or the grown values below would not
        // show that the item works while it is away.
        Assert.True(c.Boomerang.IsForward);
        Assert.Equal(19f, c.Boomerang.throwPower);
        Assert.Equal(1.01f, c.Boomerang.forwardTime);
    }
}
