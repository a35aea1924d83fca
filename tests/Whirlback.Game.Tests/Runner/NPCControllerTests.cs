/*
 * Drives runners frame by frame in a headless game to check their running, hops, wall jumps,
 * finish and deaths. Each test lays out a RunnerCourse, fetches its runners by name, calls Start
 * to begin the race and then steps frames, reading the NPCController's public state between them.
 * Frame counts assume 60 frames a second, and RunUntil only returns whether its condition came
 * true, so its result has to be asserted. The course is disposed after each test because the game
 * is reached through the static GameController.instance.
 */
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Game.Flow;
using Whirlback.Game.Runner;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Physics;
using static Whirlback.Game.Tests.Runner.RunnerCourse;

namespace Whirlback.Game.Tests.Runner;

public class NPCControllerTests
{
    /// <summary>
    /// Passed as a rival's field overrides. A hop rolled by chance would upset the positions and
    /// timings the tests measure.
    /// </summary>
    private static readonly object NoRandomHops = new { randomJumpChance = 0f };

    /// <summary>
    /// During a blend the current state is still the one being left, so the state being entered is
    /// reported instead.
    /// </summary>
    private static string BodyState(NPCController runner)
    {
        var animator = runner.animator!;
        return animator.IsInTransition(0) ? animator.GetNextStateInfo(0).Name : animator.GetCurrentStateInfo(0).Name;
    }

    [Fact]
    public void BeforeThePress_RunnersStandStill_AndCountNoHopTime_ThenAllRun()
    {
        using var c = new RunnerCourse(Rival("A", -2f, 0f), Rival("B", 2f, 0f));
        var a = c.Runner("A");
        var start = a.Transform.Position;
        // Two seconds without a press: the timer must still read zero afterwards, or the wait
        // would count towards the first random hop.
        c.Game.Step(120);
        Assert.Equal(start, a.Transform.Position);
        Assert.Equal(0f, a.randomJumpTimer);
        Assert.Equal(GAME_STATE.LEVEL_START, c.Controller.gameState);

        c.Start();
        c.Game.Step(10);
        Assert.All(new[] { a, c.Runner("B") }, r => Assert.Equal(CharacterAnimatorController.RunState, BodyState(r)));
        float z = a.Transform.Position.Z;
        c.Game.RunSeconds(1f);
        // Over one second the distance covered equals the speed, so it can be compared with
        // moveSpeed directly.
        Assert.Equal(a.moveSpeed, a.Transform.Position.Z - z, 0.2f); // frictionless: the full speed on the floor
        Assert.True(a.randomJumpTimer > 0.9f);
    }

    /// <summary>
    /// The two ends of intelligence make the choice certain: 0 locks the jump and 1 hops. The floor
    /// has index 0 and the block 1, which makes the block the higher segment.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void LookAhead_AtAHigherSegment_HopsByIntelligence_ElseLocksASecond(float intelligence, bool hops)
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f, new { intelligence, randomJumpChance = 0f }), Block(9f, 20f, 3f, 1));
        var a = c.Runner("A");
        c.Start();
        // At 6 units a second the block's face comes within the look-ahead's 5 units after about half a second.
        Assert.True(c.Game.RunUntil(() => a.jumping || a.jumpLock, 90));
        if (hops)
        {
            // The hop only takes the runner off the floor; the wall seek then has to find the
            // block within five frames.
            Assert.True(c.Game.RunUntil(() => a.jumping, 5), "the hop turns into a wall jump at once");
        }
        else
        {
            Assert.False(a.jumping);
            Assert.True(a.isGrounded);
            c.Game.Step(30);
            Assert.True(a.jumpLock); // a second long
            // 1.08 is the height at which Rival places a runner on the floor, so this one never
            // left it.
            Assert.Equal(1.08f, a.Transform.Position.Y, 0.1f);
        }
    }

    [Fact]
    public void LookAhead_IgnoresALowerSegment_ButTheWallSeekLeapsToIt()
    {
        // The floor is index 5; the block ahead is 3.
        using var c = new RunnerCourse(5, Rival("A", 0f, 0f, NoRandomHops), Block(9f, 20f, 3f, 3));
        var a = c.Runner("A");
        c.Start();
        // Forty frames at 6 units a second is about 4 units, which brings the face at z 9 to the
        // edge of the look-ahead's 5 units.
        c.Game.Step(40);
        Assert.True(a.Transform.Position.Z > 3.5f);
        Assert.False(a.jumpLock);
        Assert.True(a.isGrounded);
        Assert.Equal(5, a.currSurfaceIndex);

        a.Jump();
        Assert.True(c.Game.RunUntil(() => a.jumping, 5), "airborne, the wall seek takes any other index");
    }

    [Fact]
    public void Hop_CloseToTheGround_GoesUpAtTheJumpSpeed_AndAHopInTheAirDoesNothing()
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f, NoRandomHops));
        var a = c.Runner("A");
        c.Start();
        // Gives the runner time to settle on the floor, since a hop needs ground under it.
        c.Game.Step(20);
        Assert.True(a.isGrounded);
        a.Jump();
        // Jump drops the grounded flag and takes the lock at once, before any frame runs; the
        // speed only shows after the next step.
        Assert.False(a.isGrounded);
        Assert.True(a.jumpLock);
        c.Game.Step();
        Assert.Equal(a.jumpSpeed, Vector3.Dot(a.Body!.Velocity, a.Transform.Up), 0.5f);

        // In the air: no new lock, no new impulse.
        c.Game.Step(10);
        Assert.False(a.jumpLock);
        float up = a.Body.Velocity.Y;
        a.Jump();
        Assert.False(a.jump);
        Assert.False(a.jumpLock);
        c.Game.Step(3);
        // A second impulse would have raised the upward speed; without one it has dropped three
        // frames later.
        Assert.True(a.Body.Velocity.Y < up);
    }

    [Theory]
    [InlineData(NPC_STATE.FINISH)]
    [InlineData(NPC_STATE.DANCE)]
    [InlineData(NPC_STATE.DEATH)]
    public void Hop_OutOfPlay_DoesNothing(NPC_STATE state)
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f, NoRandomHops));
        var a = c.Runner("A");
        c.Start();
        c.Game.Step(20);
        // Set by hand while the runner stands on the floor, so nothing but the state can refuse
        // the hop. That isGrounded stays true shows Jump gave up before changing anything.
        a.state = state;
        a.Jump();
        Assert.False(a.jump);
        Assert.False(a.jumpLock);
        Assert.True(a.isGrounded);
    }

    /// <summary>
    /// The mapping is linear and isn't clamped below 2. A length of 6 is halfway from 2 to 10,
    /// giving 0.35 + 0.5 × 0.25 = 0.475; a length of 0 lies a quarter of the range below 2, giving
    /// 0.35 − 0.25 × 0.25 = 0.2875.
    /// </summary>
    [Theory]
    // length, duration at the template's 0.35 s near end and 0.6 s far end (jumpRange 10)
    [InlineData(2f, 0.35f)]
    [InlineData(10f, 0.6f)]
    [InlineData(6f, 0.475f)]
    [InlineData(0f, 0.2875f)]
    public void WallJumpTime_MapsTwoToTheNearEndAndTheRangeToTheFarEnd(float length, float seconds)
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f));
        Assert.Equal(seconds, c.Runner("A").WallJumpTime(length), 1e-4f);
    }

    [Fact]
    public void WallJumpTime_WithAJumpRangeOfTwo_OrAZeroResult_IsReportedOnceAndKeptPositive()
    {
        // A's range runs from 2 to 2, so it has no width to map over and falls back to
        // jumpLandingSpeedMax. B has zero at both ends, so its time comes out at 0 and is raised
        // to MinWallJumpTime.
        using var c = new RunnerCourse(Rival("A", 0f, 0f, new { jumpRange = 2f }), Rival("B", 2f, 0f, new { jumpLandingSpeedMax = 0f, jumpLandingSpeedMin = 0f }));
        var a = c.Runner("A");
        Assert.Equal(a.jumpLandingSpeedMax, a.WallJumpTime(5f));
        Assert.Equal(a.jumpLandingSpeedMax, a.WallJumpTime(9f));
        Assert.Equal(NPCController.MinWallJumpTime, c.Runner("B").WallJumpTime(4f));
        var log = c.Game.Errors.ToString();
        // A was asked twice with different lengths, yet only one line may name it.
        Assert.Single(log.Split('\n'), l => l.Contains("A: a jumpRange of 2"));
        Assert.Contains("B: a wall jump of 4 units came out at 0 s", log);
    }

    [Fact]
    public void WallJump_LandsHalfAHeightOffTheSurface_StandingOnItsNormal_AndASecondOneReplacesTheFirst()
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f, NoRandomHops), Block(12f, 20f, 6f, 1));
        var a = c.Runner("A");
        c.Start();
        c.Game.Step(10);
        // The face at z 12 looks back towards the runner, so its normal points down the z axis.
        var normal = new Vector3(0f, 0f, -1f);
        a.JumpToWall(new Vector3(0f, 4f, 12f), normal);
        c.Game.Step(3);
        // A second leap in mid-flight: the first one's landing must not make the body dynamic before this one lands.
        var point = new Vector3(0f, 3f, 12f);
        a.JumpToWall(point, normal);
        // The flight ends half a height off the wall, so the length is measured to that spot and
        // not to the point itself. It must be taken before the next step moves the runner.
        float time = a.WallJumpTime(Vector3.Distance(a.Transform.Position, point + (normal * a.halfHeight)));
        int frames = 0;
        // The cap of 120 frames stops a leap that never lands from hanging the test.
        while (a.jumping && frames++ < 120)
        {
            Assert.True(a.Body!.IsKinematic);
            c.Game.Step();
        }
        Assert.InRange(frames / 60f, time - 0.05f, time + 0.05f);
        Assert.False(a.Body!.IsKinematic);
        // Compared exactly: the landing puts the runner on the spot, however the frames divided
        // the flight. The up direction below gets a small tolerance.
        Assert.Equal(point + (normal * a.halfHeight), a.Transform.Position);
        Assert.Equal(normal, a.myNormal);
        Assert.True(Vector3.Distance(normal, a.Transform.Up) < 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunnerThatBumpsAWall_LeapsOntoItWithItsNextHop(bool player)
    {
        // The rival never hops on sighting the wall, so it runs into it; its next random hop comes at 3 s.
        using var c = new RunnerCourse(player ? PlayerRunner() : Rival("You", 0f, 0f, new { intelligence = 0f, randomJumpChance = 1f }), Block(12f, 30f, 6f, 1));
        var you = c.Runner("You");
        c.Start();
        Assert.True(c.Game.RunUntil(() => you.Transform.Position.Z > 11f, 150));
        c.Game.RunSeconds(0.5f);
        Assert.InRange(you.Transform.Position.Z, 11.3f, 11.8f); // pressed against the face at z 12
        Assert.Equal(0, you.currSurfaceIndex); // a face run into is not the runner's segment
        Assert.Equal(NPC_STATE.PLAY, you.state);
        if (player)
        {
            c.Game.Press();
            c.Game.Release();
        }
        // The block is 6 high, so a height over 6.5 with an upright body means standing on top,
        // not clinging to the face.
        Assert.True(c.Game.RunUntil(() => you.Transform.Position.Y > 6.5f && you.Transform.Up.Y > 0.9f, 60 * 3), $"still at {you.Transform.Position}");
        Assert.Equal(1, you.currSurfaceIndex);
        Assert.Equal(NPC_STATE.PLAY, you.state);
    }

    [Fact]
    public void OverTheTopOfAFace_TheRunnerDropsOntoTheTop_AndDoesNotGlideTowardAFaceFarAhead()
    {
        // The next face stands 20 units behind the first one, as on "Tower Steps".
        using var c = new RunnerCourse(PlayerRunner(), Block(12f, 32f, 3f, 1), Block(32f, 45f, 6f, 2));
        var you = c.Runner("You");
        c.Start();
        // From z 2.5 the face at 12 is 9.5 units away, just under the template's jumpRange of 10.
        Assert.True(c.Game.RunUntil(() => you.Transform.Position.Z > 2.5f, 60));
        c.Game.Press();
        c.Game.Release();
        Assert.True(c.Game.RunUntil(() => you.currSurfaceIndex == 1, 60));
        float highest = 0f;
        // The condition runs before each frame, so it also records the highest point on the way.
        Assert.True(c.Game.RunUntil(() =>
        {
            highest = MathF.Max(highest, you.Transform.Position.Y);
            return you.Transform.Position.Z > 22f;
        }, 60 * 4));
        Assert.True(highest < 3f + you.halfHeight + 1f, $"rose to {highest} over a top at 3");
        Assert.True(you.isGrounded);
        Assert.True(you.Transform.Up.Y > 0.99f, $"up {you.Transform.Up}");
        Assert.Equal(3f + you.halfHeight, you.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void Finish_FirstArrivalDances_LaterOnesSulk_AndEachCountsOnce()
    {
        // A starts 4 units ahead of B at the same speed, which settles who arrives first.
        using var c = new RunnerCourse(Rival("A", -2f, 20f, NoRandomHops), Rival("B", 2f, 16f, NoRandomHops), Finish(25f, 1));
        var a = c.Runner("A");
        var b = c.Runner("B");
        c.Start();
        Assert.True(c.Game.RunUntil(() => b.state == NPC_STATE.DANCE, 300));
        Assert.Equal(NPC_STATE.DANCE, a.state);
        // The rank counts from 0, starting at −1 before anyone arrives, so two arrivals leave it
        // at 1, while Place counts from 1.
        Assert.Equal(1, c.Ranks.rank);
        Assert.Equal((1, 2), (a.Place, b.Place));
        c.Game.Step(20);
        Assert.Equal(CharacterAnimatorController.DanceState, BodyState(a));
        Assert.Equal(CharacterAnimatorController.SadState, BodyState(b));

        // Back out of the volume and in again, over the platform: nothing changes.
        float z = a.Transform.Position.Z;
        // Lifted to a height of 3 to leave the volume, then set back at the old z. A second count
        // would move the rank on to 2.
        a.Transform.Position = a.Transform.Position with { Z = 26f, Y = 3f };
        c.Game.Step(60);
        a.Transform.Position = a.Transform.Position with { Z = z, Y = 1.5f };
        c.Game.Step(60);
        Assert.Equal(NPC_STATE.DANCE, a.state);
        Assert.Equal(1, c.Ranks.rank);
        Assert.Equal(1, a.Place);
    }

    [Fact]
    public void Obstacle_KillsARunner_AlsoOnTheFinishPlatform()
    {
        // B hops nothing; A reaches the platform (FINISH) and meets a hurdle there before the volume.
        var noHops = new { randomJumpChance = 0f, obstacleJumpDistance = 0f };
        using var c = new RunnerCourse(Rival("A", 0f, 18f, noHops), Finish(25f, 1), Hurdle(27f), Rival("B", 3f, 0f, noHops), Hurdle(8f));
        var a = c.Runner("A");
        var b = c.Runner("B");
        c.Start();
        // Waits for the first state after PLAY, so a death before the platform would show up here
        // as DEATH instead of FINISH.
        Assert.True(c.Game.RunUntil(() => a.state != NPC_STATE.PLAY, 300));
        Assert.Equal(NPC_STATE.FINISH, a.state);
        Assert.True(c.Game.RunUntil(() => a.state == NPC_STATE.DEATH, 60), $"{a.Transform.Position} {a.state} {a.isGrounded} {a.Body!.Velocity}");
        Assert.True(c.Game.RunUntil(() => b.state == NPC_STATE.DEATH, 120), "B runs into its hurdle");
        Assert.True(b.Body!.IsKinematic);
        Assert.True(b.animator!.ApplyRootMotion);
        c.Game.Step(20);
        Assert.Equal(CharacterAnimatorController.DieState, BodyState(a));
        // Still the starting value: reaching the platform without touching the volume doesn't
        // count as an arrival.
        Assert.Equal(-1, c.Ranks.rank);
    }

    [Fact]
    public void ARunnerThatMissesTheCourse_Dies()
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f, NoRandomHops), new { template = "KillVolume", position = new[] { 0f, -3.5f, 40f } });
        var a = c.Runner("A");
        c.Start();
        // The floor ends at z 45.
        Assert.True(c.Game.RunUntil(() => a.state == NPC_STATE.DEATH, 60 * 12));
        Assert.True(a.Transform.Position.Z > 44f);
        Assert.True(a.Transform.Position.Y < 0f);
        Assert.Equal(RunnerDeath.Fall, a.KilledBy);
    }

    [Fact]
    public void Probes_IgnoreTriggers_OnTheSurfaceLayer()
    {
        using var c = new RunnerCourse(Rival("A", 0f, 0f, NoRandomHops));
        var a = c.Runner("A");
        var ghost = new Whirlback.Platform.Core.GameObject("Ghost") { Tag = NPCController.SurfaceTag, Layer = GameLayers.Surface };
        ghost.Transform.Position = new Vector3(0f, 2f, 8f);
        var box = ghost.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 4f, 1f);
        // As a solid wall of index 4 this would make a runner on index 0 lock or leap; as a
        // trigger it must go unnoticed.
        box.IsTrigger = true;
        ghost.AddComponent<Surface>().index = 4;
        c.Start();
        // Two seconds carry the runner about 12 units, clean through the ghost at z 8.
        c.Game.Step(120);
        Assert.False(a.jumpLock);
        Assert.False(a.jumping);
        Assert.True(a.isGrounded);
        Assert.True(a.Transform.Position.Z > 8f);
    }
}
