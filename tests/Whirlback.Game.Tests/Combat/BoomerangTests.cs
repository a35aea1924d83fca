/*
 * Flies the boomerang on a small thrower course and follows its cycle from hand to outbound
 * flight, return and catch. The flight tests start from Thrown, which presses and releases, waits
 * for the outbound flight and attaches a FlightLog that counts fixed steps and records heights.
 * From there they run the course until a state is reached and compare layers, physics mode, poses
 * and growth. The last two tests use a course directly: one calls Upsize by hand, the other never
 * throws and watches the held boomerang tuck away from a fence.
 */
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Combat;

public class BoomerangTests
{
    /// <summary>
    /// Slack for positions, weights and alphas that come out of float blending; values expected to
    /// be exact are compared without it.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>Watches the boomerang in every fixed step, right after the boomerang's own step (it became live later).</summary>
    private sealed class FlightLog : Behaviour
    {
        public Boomerang? boomerang;
        public int outboundSteps;
        public int returnSteps;
        public float lowest = float.MaxValue;
        public float highest = float.MinValue;

        protected override void FixedUpdate()
        {
            // Steps in the hand are left out, so the counts cover flight time alone and the
            // heights aren't disturbed by the swinging arm.
            if (boomerang is null || boomerang.IsHeld) return;
            if (boomerang.IsForward) outboundSteps++;
            else returnSteps++;
            float y = boomerang.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
    }

    /// <summary>
    /// Returns with the boomerang already outbound, and the caller disposes the course. The
    /// optional callback furnishes the course with walls or items before the throw. Release doesn't
    /// launch at once, hence the wait for IsForward.
    /// </summary>
    private static (ThrowerCourse Course, FlightLog Log) Thrown(Action<Transform>? furnish = null)
    {
        var c = new ThrowerCourse(furnish);
        var log = new GameObject("Flight Log").AddComponent<FlightLog>();
        log.boomerang = c.Boomerang;
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
        return (c, log);
    }

    [Fact]
    public void Throw_FliesOutForForwardTimeAtFlightHeight_ThenComesBackAndIsCaught()
    {
        var (c, log) = Thrown();
        using var _ = c;
        var boomerang = c.Boomerang;
        var rb = boomerang.GetComponent<Rigidbody>()!;
        // The root and the collider child are checked separately because each has its own layer; a
        // switch of the root alone would leave the collider on the old one.
        Assert.Equal(GameLayers.Boomerang, c.BoomerangLayer);
        Assert.Equal(GameLayers.Boomerang, boomerang.Transform.Find(Boomerang.ColliderChildName)!.GameObject.Layer);
        Assert.False(rb.IsKinematic);
        Assert.True(boomerang.spinEffect!.ActiveSelf);
        Assert.Equal(18f, rb.Velocity.Length(), 0.01f); // the impulse 18 on a mass of 1

        c.RunUntil(() => boomerang.IsReturning, 120);
        // A fixed step lasts 0.02 s, so a forwardTime of 1 s is about 50 steps. The slack of 0.021
        // lets the count be off by one step.
        Assert.Equal(boomerang.forwardTime, log.outboundSteps * 0.02f, 0.021f);
        Assert.Equal(GameLayers.BoomerangReturning, c.BoomerangLayer);
        // On the way back the body is kinematic with zero velocity, so the return is driven by the
        // boomerang's own movement and not by an impulse.
        Assert.True(rb.IsKinematic);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // About 18 units are flown in the second, and the margin of 10 leaves room for the
        // distance the runner covers meanwhile.
        Assert.True(boomerang.Transform.Position.Z > c.Position.Z + 10f);

        bool caught = false;
        boomerang.onCatched.Add(() => caught = true);
        c.RunUntil(() => boomerang.IsHeld, 120);
        Assert.True(caught);
        // Homing closes in fast enough to be caught near the hand, well before the longest return.
        Assert.InRange(log.returnSteps * 0.02f, 0.1f, boomerang.returnTime - 0.2f);
        // Lowest and highest together pin the height for both legs, because the log has run
        // through the whole flight out and back.
        Assert.Equal(Boomerang.FlightHeight, log.lowest, Tolerance);
        Assert.Equal(Boomerang.FlightHeight, log.highest, Tolerance);

        var armR = boomerang.hand!.Parent;
        // It hangs on the hand's parent, beside the hand and not under it, so the resting pose is
        // local to the arm.
        Assert.Same(armR, boomerang.Transform.Parent);
        Assert.Equal(GameLayers.BoomerangInactive, c.BoomerangLayer);
        Assert.False(boomerang.spinEffect.ActiveSelf);
        Assert.Equal(CharacterAnimatorController.CatchState, c.ArmState);

        // The frame after, it sits in the resting pose in the hand, and it goes on running with the character.
        c.Step();
        Assert.Equal(boomerang.initTrans1!.LocalPosition, boomerang.Transform.LocalPosition);
        c.RunSeconds(0.5f);
        Assert.Equal(CharacterAnimatorController.EmptyState, c.ArmState);
        // This compares world positions after half a second, so it fails if the boomerang lags
        // behind the moving arm.
        Assert.True(Vector3.Distance(boomerang.initTrans1.Position, boomerang.Transform.Position) < Tolerance);
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    [Fact]
    public void ReleaseWhileAway_ThrowsNothing_NotEvenAfterTheCatch()
    {
        var (c, _) = Thrown();
        using var _ = c;
        // Ten steps put the second press and release well inside the flight.
        c.Step(10);
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsHeld, 150);
        // The extra second gives a release remembered from the flight time to fire; still being
        // held afterwards shows that it was dropped, not queued.
        c.RunSeconds(1f);
        Assert.True(c.Boomerang.IsHeld);

        // Once it is back in the hand, a release throws again.
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
    }

    [Fact]
    public void Wall_TurnsTheBoomerangBackEarly()
    {
        // The wall is 0.5 deep around z = 8, so its near face is at 7.75.
        var (c, log) = Thrown(course => ThrowerCourse.Block(course, "Wall", "Untagged", new Vector3(0f, 1.5f, 8f), new Vector3(6f, 3f, 0.5f)));
        using var _ = c;
        c.RunUntil(() => c.Boomerang.IsReturning, 60);
        Assert.InRange(log.outboundSteps * 0.02f, 0.2f, 0.6f); // 8 units at 18 a second, not the full second
        Assert.InRange(c.Boomerang.Transform.Position.Z, 6f, 8f);
        c.RunUntil(() => c.Boomerang.IsHeld, 120);
    }

    [Fact]
    public void GrowthItemHitInFlight_GrowsTheBoomerang_WithoutTurningItBack()
    {
        var (c, _) = Thrown(course => ThrowerCourse.GrowthItem(course, "Growth", new Vector3(0f, 1.54f, 7f)));
        using var _ = c;
        var boomerang = c.Boomerang;
        // The item is looked up before the hit, so that its IsDestroyed flag can be watched
        // through the reference.
        var item = c.Find("Growth")!;
        c.RunUntil(() => item.IsDestroyed, 60);

        Assert.True(boomerang.IsForward);
        // One item adds 1 to the power (18 to 19) and 0.01 s to the forward time (1 to 1.01).
        Assert.Equal(19f, boomerang.throwPower);
        Assert.Equal(1.01f, boomerang.forwardTime);
        // TargetWeight jumps at the hit, while weight follows over the next frames and is checked
        // further down.
        Assert.Equal(0.05f, boomerang.TargetWeight);
        // The collider widens in the flight plane by 0.2 and keeps its height.
        Assert.Equal(new Vector3(1.2f, 1f, 1.2f), boomerang.Transform.Find(Boomerang.ColliderChildName)!.LocalScale);

        // The pulse: a copy that swells to 5 and fades out, with no collider left to be collected again.
        var pulse = c.Engine.ActiveScene.RootObjects.Single(o => o.Name == "Growth" && !o.IsDestroyed);
        Assert.Null(pulse.GetComponent<SphereCollider>());
        var material = pulse.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The pulse fades a material of its own. Fading upsizeMaterial itself would leave later
        // pulses transparent, so its alpha is checked to be still 0.8 once the pulse has gone.
        Assert.NotSame(boomerang.upsizeMaterial, material);
        c.RunSeconds(0.45f);
        Assert.InRange(pulse.Transform.LocalScale.X, 4f, Boomerang.PulseScale);
        Assert.InRange(material.Color.A, 0f, 0.2f);
        c.RunSeconds(0.15f);
        Assert.True(pulse.IsDestroyed, "the faded pulse copy goes");
        Assert.Equal(0.8f, boomerang.upsizeMaterial!.Color.A, Tolerance);

        // The mesh swelled by one step; caught, the resting pose has moved toward the grown one.
        Assert.Equal(0.05f, boomerang.weight, Tolerance);
        // Blend shape weights run from 0 to 100, so a weight of 0.05 shows as 5.
        Assert.Equal(5f, boomerang.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0), Tolerance);
        // The spin effect grows from 0.2 by 0.6 times the weight: 0.2 + 0.05 × 0.6 = 0.23.
        Assert.Equal(0.2f + 0.05f * 0.6f, boomerang.spinEffect!.Transform.LocalScale.X, Tolerance);
        c.RunUntil(() => boomerang.IsHeld, 150);
        c.Step();
        // The hand pose is a blend between the small and the full-grown resting pose, here 5% of
        // the way.
        var expected = Vector3.Lerp(boomerang.initTrans1!.LocalPosition, boomerang.initTrans2!.LocalPosition, 0.05f);
        Assert.True(Vector3.Distance(expected, boomerang.Transform.LocalPosition) < Tolerance);

        // The next throw is harder.
        c.Press();
        c.Release();
        c.RunUntil(() => boomerang.IsForward, 90);
        Assert.Equal(19f, boomerang.GetComponent<Rigidbody>()!.Velocity.Length(), 0.01f);
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    [Fact]
    public void TwoItemsInOneFrame_GrowTheMeshOnce_ButThePowerAndTimeTwice()
    {
        // The items stand at the sides, far down the course, so nothing but the direct Upsize
        // calls below collects them.
        using var c = new ThrowerCourse(course =>
        {
            ThrowerCourse.GrowthItem(course, "First", new Vector3(-3f, 0.5f, 20f));
            ThrowerCourse.GrowthItem(course, "Second", new Vector3(3f, 0.5f, 20f));
        });
        var boomerang = c.Boomerang;
        boomerang.Upsize(c.Find("First")!);
        boomerang.Upsize(c.Find("Second")!);
        // Both calls come before a frame is stepped, so the target stays at one step of 0.05 and
        // doesn't reach 0.1, while the power rises twice: 18 + 1 + 1 = 20.
        Assert.Equal(0.05f, boomerang.TargetWeight);
        Assert.Equal(20f, boomerang.throwPower);
        Assert.Equal(1.02f, boomerang.forwardTime, 1e-6f);
        c.Step(3);
        // Compared without slack: the weight has to stop exactly on its target and not hover near
        // it.
        Assert.Equal(0.05f, boomerang.weight);
    }

    [Fact]
    public void HeldBoomerang_SwingsBackOutOfAFenceBesideTheRunner_AndOutAgainOnceItIsGone()
    {
        // A fence just right of the runner, inside the reach of the V in the right hand.
        using var c = new ThrowerCourse(course => ThrowerCourse.Block(course, "Fence", "Untagged", new Vector3(0.9f, 1.5f, 0f), new Vector3(0.5f, 3f, 6f)));
        var boomerang = c.Boomerang;
        var hand = boomerang.hand!;
        c.Step(15);
        // Tuck runs from 0 (normal hold) to 1 (fully swung back), and 15 steps are enough for the
        // whole way in either direction.
        Assert.Equal(1f, boomerang.Tuck);
        var middle = boomerang.Transform.Position;
        // The fence is 0.5 wide around x = 0.9, so its near face is at 0.65.
        Assert.True(middle.X < 0.65f, $"the held V's middle {middle} is in the fence");
        Assert.True(middle.Z < hand.Position.Z - 0.2f, $"the held V {middle} points back, behind the hand at {hand.Position}");

        // Switching the fence off stands in for running past it: the tuck must undo itself without
        // a throw or a catch.
        c.Find("Fence")!.SetActive(false);
        c.Step(15);
        Assert.Equal(0f, boomerang.Tuck);
        Assert.True(Vector3.Distance(boomerang.initTrans1!.Position, boomerang.Transform.Position) < Tolerance);
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }
}
