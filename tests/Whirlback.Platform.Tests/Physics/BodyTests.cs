/*
 * Checks how rigid bodies answer to forces, constraints, teleports and drag, and how their
 * colliders decide mass properties and resting height. A test builds bodies in a PhysicsScene,
 * pushes them or edits their transforms, advances in fixed steps of 0.02 s and compares the
 * outcome with a value worked out by hand. FreeBox supplies a body that only the test's own push
 * moves, and BodyOnTheFloor one standing on a floor whose contact messages are gathered in a list.
 * Some asserts come before any step on purpose, because they check that a change takes effect at
 * once.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// For comparing single components; AssertNear has its own, looser default.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // A free unit box: no gravity, no drag, nothing to touch.
    private static Rigidbody FreeBox(PhysicsScene s, float mass = 1f, Vector3 position = default)
    {
        var rb = s.Body<BoxCollider>("Box", position, gravity: false);
        // Mass is set after the body and its collider exist, so the inertia has to follow it; the
        // angular impulse test with mass 3 depends on that.
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 3f)]
    [InlineData(0.25f, -1f)]
    public void Impulse_ChangesVelocityByImpulseOverMass(float mass, float impulse)
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s, mass);
        rb.Velocity = new Vector3(1f, 0f, 0f);

        rb.AddForce(new Vector3(impulse, 0f, 2f * impulse), ForceMode.Impulse);
        var expected = new Vector3(1f + (impulse / mass), 0f, 2f * impulse / mass);
        // The velocity must change at once, before any step. Mass 0.25 and impulse -1 give X = 1 -
        // 4 = -3 and Z = -8.
        AssertNear(expected, rb.Velocity);
        s.Steps(10);
        AssertNear(expected, rb.Velocity);
        // Ten steps are 0.2 s at constant velocity, starting from the origin.
        AssertNear(expected * 10f * PhysicsScene.Step, rb.Position);
    }

    /// <summary>
    /// The same push of 10 on mass 2 is read four ways: Force 10 / 2 × 0.02 = 0.1, Acceleration 10
    /// × 0.02 = 0.2, Impulse 10 / 2 = 5, and VelocityChange 10 as it is.
    /// </summary>
    [Theory]
    // mode, mass, push, expected velocity change after one step
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    public void ForceModes_ScaleByMassAndStep_AsNamed(ForceMode mode, float mass, float push, float change)
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s, mass);
        rb.AddForce(new Vector3(0f, 0f, push), mode);
        s.Steps();
        Assert.Equal(change, rb.Velocity.Z, 1e-4f);
        s.Steps();
        Assert.Equal(change, rb.Velocity.Z, 1e-4f); // a force lasts one step
    }

    [Fact]
    public void AngularImpulse_TurnsByInverseInertia()
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s, mass: 3f);
        // A unit cube of mass m has inertia m/6 about each axis through its centre.
        rb.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        // Inertia 3 / 6 = 0.5, so an impulse of 0.5 gives 1 radian a second, with no step needed.
        AssertNear(new Vector3(0f, 0.5f * 6f / 3f, 0f), rb.AngularVelocity);
    }

    [Fact]
    public void AngularImpulse_RightAfterTheBodyIsAdded_UsesTheInertiaOfItsColliders()
    {
        // No step runs between adding the body and pushing it, so the inertia must come from the
        // collider already on the object. 8 / 12 = 2/3 turns an impulse of 1 into 1.5; the 1/6 of
        // a unit cube would give 6.
        using var s = new PhysicsScene();
        var obj = s.Object("Piece", Vector3.Zero);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // A cube of edge 2 and mass 1 has inertia (4 + 4) / 12 about each axis.
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        AssertNear(new Vector3(0f, 1.5f, 0f), rb.AngularVelocity);
    }

    [Fact]
    public void AngularSpeed_IsHeldToItsLimit()
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s);
        rb.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
        // The limit is 7 unless set, and it is applied as the push arrives rather than at the next
        // step.
        Assert.Equal(7f, rb.AngularVelocity.Length(), 1e-3f);
        rb.MaxAngularVelocity = 50f;
        // The spin was cut to 7, so it takes a new push to reach the raised limit: 7 + 100 is held
        // to 50.
        rb.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
        s.Steps();
        Assert.Equal(50f, rb.AngularVelocity.Length(), 1e-2f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY)]
    public void FrozenRotation_StaysFrozen_UnderAnOffCentreImpulse(RigidbodyConstraints constraints)
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s);
        rb.Constraints = constraints;
        // At the middle of a top edge, pushing along X: a free box would spin about Y and Z.
        rb.AddForceAtPosition(new Vector3(2f, 0f, 0f), new Vector3(0f, 0.5f, 0.5f), ForceMode.Impulse);
        s.Steps(20);

        // Freezing the rotation must not swallow the linear part: impulse 2 on mass 1 still gives
        // 2 along X.
        AssertNear(new Vector3(2f, 0f, 0f), rb.Velocity);
        // Despite its name this holds a quaternion. Its W is 1 or -1 when nothing has turned,
        // since q and -q are the same rotation, hence the Abs below.
        var euler = rb.Rotation;
        var w = rb.AngularVelocity;
        Assert.Equal(0f, w.X, Tolerance);
        Assert.Equal(0f, w.Y, Tolerance);
        if (constraints == RigidbodyConstraints.FreezeRotation)
        {
            Assert.Equal(0f, w.Z, Tolerance);
            Assert.True(MathF.Abs(euler.W) > 1f - Tolerance);
        }
        else
        {
            // The impulse has a turning part of -1 about Z; over an inertia of 1/6 that is about
            // -6 radians a second, far beyond the threshold.
            Assert.True(MathF.Abs(w.Z) > 0.1f); // the free axis still turns
        }
    }

    [Fact]
    public void FrozenPosition_StaysPut_OnThatAxis()
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s);
        rb.Constraints = RigidbodyConstraints.FreezePositionZ;
        rb.AddForce(new Vector3(1f, 0f, 1f), ForceMode.VelocityChange);
        s.Steps(10);
        Assert.Equal(0f, rb.Position.Z, Tolerance);
        // 1 unit a second for 0.2 s: the free axis moves in full while the frozen one takes
        // nothing from the same push.
        Assert.Equal(0.2f, rb.Position.X, Tolerance);
    }

    [Fact]
    public void SettingThePosition_TeleportsTheBody_AndTheSimulationMovesTheTransform()
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s);
        rb.Velocity = new Vector3(0f, 1f, 0f);
        s.Steps(5);
        Assert.Equal(0.1f, rb.Transform.Position.Y, Tolerance);

        // Writing the transform between steps moves the body itself, so the next steps go on from
        // the new pose: 5 + 5 × 0.02 = 5.1. If the body kept its old pose, the simulation would
        // write that back over the edit.
        rb.Transform.Position = new Vector3(5f, 5f, 5f);
        rb.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        s.Steps(5);
        AssertNear(new Vector3(5f, 5.1f, 5f), rb.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), rb.Transform.Rotation) < 0.01f);
        AssertNear(new Vector3(0f, 1f, 0f), rb.Velocity); // a teleport keeps the velocity
    }

    [Fact]
    public void KinematicChild_FollowsItsMovingParent_AndReparentingKeepsItRight()
    {
        using var s = new PhysicsScene();
        var hand = s.Object("Hand", new Vector3(0f, 1f, 0f));
        var held = s.Body<SphereCollider>("Held", new Vector3(0f, 1f, 1f), kinematic: true);
        // Parenting keeps the world pose, so the ball now hangs one unit along Z from the hand.
        held.Transform.SetParent(hand.Transform);
        s.Steps();

        hand.Transform.Position = new Vector3(3f, 1f, 0f);
        // No step runs between moving the hand and casting the ray, so the query itself must see
        // the child's new pose.
        Assert.True(s.World.Raycast(new Vector3(3f, 5f, 1f), -Vector3.UnitY, out var hit));
        Assert.Same(held.GetComponent<SphereCollider>(), hit.Collider);

        held.Transform.SetParent(null);
        // The hand moves only after letting go; a leftover link would drag the ball along with it.
        hand.Transform.Position = Vector3.Zero;
        s.Steps(10);
        AssertNear(new Vector3(3f, 1f, 1f), held.Position); // kinematic: no gravity, stays where it was let go
    }

    [Fact]
    public void ColliderMovedUnderABody_BecomesPartOfIt_AndStaticAgainWhenTakenOut()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Body<BoxCollider>("Cart", new Vector3(0f, 0.5f, 0f));
        var load = s.Collider<SphereCollider>("Load", new Vector3(5f, 3f, 0f));
        s.Steps(5);
        Assert.Null(load.AttachedRigidbody);

        load.Transform.SetParent(rb.Transform);
        load.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The owner follows the hierarchy at once, without a step, both here and when the load is
        // taken out again.
        Assert.Same(rb, load.AttachedRigidbody);
        rb.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        s.Steps(10);
        Assert.True(load.Transform.Position.X > 0.05f); // rides with the cart
        // The offset is taken along world Y, so the wider tolerance also covers a slight tilt of
        // the cart.
        AssertNear(rb.Position + new Vector3(0f, 1f, 0f), load.Transform.Position, 0.05f);

        load.Transform.SetParent(null);
        Assert.Null(load.AttachedRigidbody);
        var where = load.Transform.Position;
        s.Steps(10);
        Assert.Equal(where, load.Transform.Position); // static again: it stays in the air
    }

    [Fact]
    public void DisablingAndEnabling_TakesTheBodyOut_AndBackAtItsNewPose()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Body<BoxCollider>("Box", new Vector3(0f, 3f, 0f));
        rb.GameObject.SetActive(false);
        s.Steps(20);
        // Compared exactly: 20 steps of gravity must not touch a body that is out of the
        // simulation.
        Assert.Equal(3f, rb.Position.Y);
        // The ray may still meet the floor, so only a hit on the box counts as failure. The &&
        // keeps hit from being read when there was none.
        Assert.False(s.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit) && hit.Collider.Name == "Box");

        // The move happens while the body is out, so enabling has to pick up this pose and not the
        // one it left with. Half a unit is the resting height of a unit box, so it should then
        // stay there.
        rb.Transform.Position = new Vector3(2f, 0.5f, 0f);
        rb.GameObject.SetActive(true);
        s.Steps(20);
        AssertNear(new Vector3(2f, 0.5f, 0f), rb.Position, 0.02f);
    }

    [Fact]
    public void Kinematic_IgnoresGravityAndVelocity_AndSwitchingClearsVelocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Body<SphereCollider>("Ball", new Vector3(0f, 5f, 0f));
        s.Steps(10);
        Assert.True(rb.Velocity.Y < -1f);

        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        float y = rb.Position.Y;
        // Neither this velocity nor the impulse below may move a kinematic body, and neither may
        // be stored up: an upward impulse of 100 released on the switch back would beat gravity
        // and fail the last assert.
        rb.Velocity = new Vector3(3f, 0f, 0f);
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        s.Steps(10);
        Assert.Equal(y, rb.Position.Y);
        Assert.Equal(0f, rb.Position.X);

        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(10);
        Assert.True(rb.Position.Y < y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GravityFlag_DecidesWhetherTheBodyFalls(bool gravity)
    {
        using var s = new PhysicsScene();
        var rb = s.Body<SphereCollider>("Ball", Vector3.Zero, gravity: gravity);
        s.Steps(50);
        // The library adds each step's gravity at the end of the step before, so one second gives 49 steps of it.
        Assert.Equal(gravity ? -9.81f * 0.98f : 0f, rb.Velocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Drag_ShrinksVelocityPerSecond(float drag)
    {
        using var s = new PhysicsScene();
        var rb = FreeBox(s);
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 4f, 0f);
        s.Steps(50);
        // Each step divides the speed by 1 + drag × step. Drag 2 gives 1.04, and after 50 steps 4
        // / 1.04^50 ≈ 0.563; a smooth decay, 4 × e^-2 ≈ 0.541, would miss the tolerance. Drag 0
        // leaves the factor at 1.
        float expected = 4f * MathF.Pow(1f / (1f + (drag * PhysicsScene.Step)), 50);
        Assert.Equal(expected, rb.Velocity.X, 1e-3f);
        Assert.Equal(expected, rb.AngularVelocity.Y, 1e-3f);
    }

    [Fact]
    public void BodyTurns_AboutTheCentreOfItsSolidColliders_AndKeepsItsMass()
    {
        using var s = new PhysicsScene();
        var root = s.Object("Half", Vector3.Zero);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Mass = 2f;
        var piece = s.Collider<BoxCollider>("Piece", new Vector3(2f, 0f, 0f), parent: root.Transform);
        s.Collider<SphereCollider>("Sense", new Vector3(-5f, 0f, 0f), trigger: true, parent: root.Transform);

        // The centre sits on the solid piece alone; had the trigger at -5 counted, it would be
        // pulled towards it.
        AssertNear(new Vector3(2f, 0f, 0f), rb.WorldCenterOfMass);
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        s.Steps(25);
        AssertNear(new Vector3(2f, 0f, 0f), piece.Transform.Position, 1e-3f); // spins in place
        // 1 radian a second for 25 steps is 0.5 radian, about 29 degrees. The root swings round
        // the piece, which stays where it is.
        Assert.True(Rotation.Angle(Quaternion.Identity, root.Transform.Rotation) > 20f);
        rb.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Impulse);
        // Impulse 2 over mass 2. The mass stays as set, even though the colliders came later.
        Assert.Equal(1f, rb.Velocity.X, Tolerance);
    }

    // A body that cannot turn, standing on the floor on one box ("Still"); the floor's messages go to lines.
    private static (GameObject Root, Rigidbody Body) BodyOnTheFloor(PhysicsScene s, List<string> lines)
    {
        s.Floor().Listen(lines);
        var root = s.Object("Pair", new Vector3(0f, 0.5f, 0f));
        var rb = root.AddComponent<Rigidbody>();
        // Keeps the body upright however its colliders shift, so its own axes stay lined up with
        // the world's and centres of mass can be compared directly.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Collider<BoxCollider>("Still", new Vector3(0f, 0.5f, 0f), parent: root.Transform);
        return (root, rb);
    }

    [Fact]
    public void ColliderSlidingOnItsBody_MovesTheCentreOfMass_AndTheShape_AndKeepsItsContact()
    {
        // Two feet on the floor under one body, one walking out step by step (a part sliding to its place).
        using var s = new PhysicsScene();
        var lines = new List<string>();
        var (root, rb) = BodyOnTheFloor(s, lines);
        var walker = s.Collider<BoxCollider>("Walker", new Vector3(0f, 0.5f, 0f), parent: root.Transform);
        s.Steps(50);
        for (int i = 1; i <= 20; i++)
        {
            // Twenty moves of 0.2 take the walker from the same place as Still out to X 4, with a
            // step after each, so the contact has to survive every move.
            walker.Transform.LocalPosition = new Vector3(0.2f * i, 0f, 0f);
            s.Steps();
        }
        s.Steps(10);

        // Two equal boxes at X 0 and X 4 balance at 2.
        AssertNear(new Vector3(2f, 0f, 0f), rb.CenterOfMass, 1e-3f);
        Assert.Equal(0.5f, rb.Position.Y, 0.03f); // still standing on the floor
        Assert.True(s.World.Raycast(new Vector3(4f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(walker, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 0.03f);
        // From Y 5 the ray reaches down to 0.6, below the tops of the boxes at 1 and above the
        // floor, so a hit at X 1 could only be a shape left behind on the way.
        Assert.False(s.World.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out hit, 4.4f)); // nothing left between them
        Assert.Equal(new[] { "Floor:Collision:Still", "Floor:Collision:Walker" }, lines.OrderBy(l => l)); // each begun once
    }

    [Fact]
    public void ColliderJoiningAndLeavingABody_MovesItsCentreOfMass_AndLeavesTheOtherContactsAlone()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        var (root, rb) = BodyOnTheFloor(s, lines);
        s.Steps(50);

        var joiner = s.Collider<BoxCollider>("Joiner", new Vector3(2f, 0.5f, 0f), parent: root.Transform);
        s.Steps(20);
        // Equal boxes at X 0 and X 2 balance at 1.
        AssertNear(new Vector3(1f, 0f, 0f), rb.CenterOfMass, 0.01f); // the joiner was put down where the resting body had sunk a little
        Assert.True(s.World.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(joiner, hit.Collider);

        // Switching off the child's object takes its collider out of the body while the body
        // itself goes on, so the centre returns to Still.
        joiner.GameObject.SetActive(false);
        s.Steps(20);
        AssertNear(Vector3.Zero, rb.CenterOfMass, 0.01f);
        Assert.False(s.World.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out _, 4.4f));
        Assert.Equal(0.5f, rb.Position.Y, 0.03f);
        Assert.Equal(new[] { "Floor:Collision:Joiner", "Floor:Collision:Still" }, lines.OrderBy(l => l)); // Still's contact never began again
    }

    [Fact]
    public void ScaledCollider_RestsAtItsScaledSize()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Body<SphereCollider>("Ball", new Vector3(0f, 3f, 0f));
        rb.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        s.Steps(100);
        // The ball has radius 0.5, which a scale of 2 makes 1, so its centre rests one unit up.
        Assert.Equal(1f, rb.Position.Y, 0.03f);
    }

    [Fact]
    public void ResizingACollider_TakesEffectAtTheNextStep()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Body<SphereCollider>("Ball", new Vector3(0f, 0.5f, 0f));
        s.Steps(50);
        // The ball already rests at 0.5, so doubling the radius leaves it half a unit deep in the
        // floor. The following steps must push it up to 1.
        rb.GetComponent<SphereCollider>()!.Radius = 1f;
        s.Steps(50);
        Assert.Equal(1f, rb.Position.Y, 0.03f);
    }

    [Fact]
    public void Copies_OfABodyTemplate_SimulateOnTheirOwn_WithTheTemplatesSettings()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var template = GameObject.CreateTemplate("Crate");
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.Drag = 0.5f;
        template.AddComponent<SphereCollider>().Radius = 0.25f;

        var a = s.Engine.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        var b = s.Engine.Instantiate(template, new Vector3(3f, 4f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // 3 s is enough for both copies to fall from their different heights and settle at their
        // radius of 0.25.
        s.Steps(150);

        Assert.Equal(4f, b.Mass);
        Assert.Equal(0.5f, b.Drag);
        Assert.Equal(0.25f, a.Position.Y, 0.03f);
        Assert.Equal(0.25f, b.Position.Y, 0.03f);
        Assert.Equal(3f, b.Position.X, 0.05f);
        // The floor has no rigid body and the template takes no part in the simulation, so just
        // the two copies count.
        Assert.Equal(2, s.World.BodyCount);
    }

    [Fact]
    public void ConvexPieces_FromLargeVertexSets_RestOnTheFloor()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var random = new RandomSource(7);
        var points = new Vector3[2000];
        // The fixed seed gives the same cloud every run. Y runs from 0 to 0.6, which puts the
        // lowest points near the body's origin and the centre of mass near 0.3.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(random.Range(-0.5f, 0.5f), random.Range(0f, 0.6f), random.Range(-0.5f, 0.5f));
        var obj = s.Object("Half", new Vector3(0f, 1f, 0f));
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.Convex = true;
        mesh.SetMesh(points, null);
        var rb = obj.AddComponent<Rigidbody>();
        s.Steps(150);

        Assert.InRange(rb.Position.Y, -0.05f, 0.1f); // its lowest points (y ≈ 0 in its own space) on the floor
        Assert.InRange(rb.CenterOfMass.Y, 0.2f, 0.4f);
    }

    [Fact]
    public void ConvexPyramid_HasItsCentreOfMassAQuarterUp_NotAtTheMeanOfItsCorners()
    {
        using var s = new PhysicsScene();
        var obj = s.Object("Pyramid", new Vector3(0f, 5f, 0f));
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.Convex = true;
        mesh.SetMesh([new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f), new(0f, 2f, 0f)], null);
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        s.Steps(1);

        // A solid pyramid of height 2 has its centre at 2 / 4 = 0.5. The mean of its five corners
        // lies at 2 / 5 = 0.4, well outside the tolerance.
        AssertNear(new Vector3(0f, 0.5f, 0f), rb.CenterOfMass, 0.02f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // Measures the distance between the points, so the tolerance bounds the whole offset and
        // not each component. A NaN in either vector fails too, since the comparison is then
        // false.
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
