/*
 * Checks which contacts between colliders are reported, to whom, how often and in what order.
 * Listen attaches a log that adds a line of the form receiver:Collision:other or
 * receiver:Trigger:other to a list, and the tests step a PhysicsScene of 0.02 s steps and compare
 * the lines. A line stands for the begin of a contact, so a second one for the same pair means
 * that the two parted and met again. Lines are sorted before comparing where the order of the
 * receivers does not matter. Make builds the static, kinematic and dynamic spheres for the tests
 * driven by tables of pairs.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CollisionBegin_IsSentOnce_WhileTouching_AndAgainAfterSeparating()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor().Listen(lines);
        var ball = s.Body<SphereCollider>("Ball", new Vector3(0f, 1f, 0f));
        ball.Listen(lines);

        s.Steps(150); // lands, rests and falls asleep on the floor
        Assert.True(ball.IsSleeping);
        Assert.Equal(new[] { "Ball:Collision:Floor", "Floor:Collision:Ball" }, lines.OrderBy(l => l));

        // Moving the sleeping ball must wake it and end the old contact. Its underside is now 1.5
        // units up, a fall of about 0.55 s, so 0.1 s later it is still in the air and the next 1.2
        // s are ample for landing.
        ball.Position = new Vector3(0f, 2f, 0f);
        s.Steps(5);
        Assert.Equal(2, lines.Count); // in the air: nothing new
        s.Steps(60);
        Assert.Equal(4, lines.Count);
        Assert.Equal(2, lines.Count(l => l == "Ball:Collision:Floor"));
    }

    [Fact]
    public void ContactsBegunInOneStep_AreSent_InTheOrderTheCollidersWereMade()
    {
        // The library's own pair order changes from one process to the next; a game that plays the same every run
        // needs one that does not.
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor().Listen(lines);
        // The places are shuffled against the order of creation, so an order taken from position
        // would fail. Equal heights make all the balls land in the same step, and a spacing of 2
        // keeps them from touching each other.
        float[] xs = [4f, -2f, 0f, 6f, -6f, 2f, -4f];
        for (int i = 0; i < xs.Length; i++) s.Body<SphereCollider>($"Ball{i}", new Vector3(xs[i], 1f, 0f));

        s.Steps(90);
        // Not sorted, because the order is what is being checked.
        Assert.Equal(Enumerable.Range(0, xs.Length).Select(i => $"Floor:Collision:Ball{i}"), lines);
    }

    [Fact]
    public void ABodyTurnedKinematicOnAWall_DoesNotSwallowTheNextBodysCollision()
    {
        // The library drops the first body's contact with its wall without a word and reuses the record for the
        // second body's; that one must still be announced.
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor();
        foreach (var (name, x) in new[] { ("WallA", -3f), ("WallB", 3f) })
        {
            var wall = s.Collider<BoxCollider>(name, new Vector3(x, 1f, 2f));
            wall.Size = new Vector3(1f, 2f, 0.5f);
        }
        var first = s.Body<SphereCollider>("First", new Vector3(-3f, 0.5f, 0f));
        var second = s.Body<SphereCollider>("Second", new Vector3(3f, 0.5f, -6f));
        first.Listen(lines);
        second.Listen(lines);
        for (int i = 0; i < 120 && !lines.Contains("First:Collision:WallA"); i++)
        {
            // Set again before each step, since friction slows the ball. Y is passed through so
            // that gravity and the floor still decide it.
            first.Velocity = new Vector3(0f, first.Velocity.Y, 4f);
            s.Steps();
        }
        Assert.Contains("First:Collision:WallA", lines);
        // The ball is still at the wall, so this ends a contact in mid-touch: the pair no longer
        // has a dynamic body.
        first.IsKinematic = true;
        // The second ball has 7.25 units to its wall and covers 0.08 a step, so it arrives after
        // about 91 steps, inside the limit of 120.
        for (int i = 0; i < 120 && !lines.Contains("Second:Collision:WallB"); i++)
        {
            second.Velocity = new Vector3(0f, second.Velocity.Y, 4f);
            s.Steps();
        }
        Assert.Contains("Second:Collision:WallB", lines);
    }

    [Fact]
    public void ResizingACollider_WhileItRestsOnTheFloor_BeginsNoNewContact()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor();
        var ball = s.Body<SphereCollider>("Ball", new Vector3(0f, 0.5f, 0f));
        ball.Listen(lines);
        s.Steps(100);
        Assert.True(ball.IsSleeping);

        // The floor and the ball overlap both before and after the change, so it is one unbroken
        // contact. Dropping the pair and finding it again would add a second line.
        ball.GetComponent<SphereCollider>()!.Radius = 0.55f;
        s.Steps(30);
        Assert.Equal(new[] { "Ball:Collision:Floor" }, lines);
    }

    [Fact]
    public void FastBody_WithSweeping_StopsAtAThinWall_AndReportsOneBegin()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        var wall = s.Collider<BoxCollider>("Wall", new Vector3(0f, 0f, 5f));
        wall.Size = new Vector3(4f, 4f, 0.05f);
        var bullet = s.Body<SphereCollider>("Bullet", Vector3.Zero, gravity: false);
        bullet.GetComponent<SphereCollider>()!.Radius = 0.1f;
        bullet.ContinuousCollision = true;
        bullet.Listen(lines);
        bullet.Velocity = new Vector3(0f, 0f, 100f); // 2 units per step: jumps the wall without sweeping

        s.Steps(20);
        Assert.Equal(new[] { "Bullet:Collision:Wall" }, lines);
        // A begin alone would not prove that the bullet was stopped, so its position is checked as
        // well.
        Assert.True(bullet.Position.Z < 5f);
    }

    [Fact]
    public void TriggerBegin_IsSentOnce_ForABodySleepingInside_AndAgainAfterItLeftAndCameBack()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor();
        var zone = s.Collider<BoxCollider>("Zone", new Vector3(0f, 1f, 0f), trigger: true);
        zone.Size = new Vector3(3f, 2f, 3f);
        zone.Listen(lines);
        var box = s.Body<BoxCollider>("Box", new Vector3(0f, 0.6f, 0f));
        box.Listen(lines);

        s.Steps(200);
        Assert.True(box.IsSleeping);
        // The box also logs its landing on the floor; those lines go, leaving the zone's.
        lines.RemoveAll(l => l.Contains("Collision"));
        Assert.Equal(new[] { "Box:Trigger:Zone", "Zone:Trigger:Box" }, lines.OrderBy(l => l));

        box.Position = new Vector3(10f, 0.5f, 0f);
        // Two steps outside are enough to end the overlap, so the return gives each side its
        // second line. The count looks at triggers only, because the moves may touch the floor
        // anew.
        s.Steps(2);
        box.Position = new Vector3(0f, 0.5f, 0f);
        s.Steps(2);
        Assert.Equal(4, lines.Count(l => l.Contains("Trigger")));
    }

    /// <summary>
    /// A body on either side is enough, even a kinematic one; two colliders without a body report
    /// nothing, whether one or both are triggers. The second name may end in " trigger", which the
    /// test splits off.
    /// </summary>
    public static TheoryData<string, string, bool> TriggerPairs => new()
    {
        // the trigger's side, the other side, whether a begin is reported
        { "static", "dynamic", true },
        { "static", "kinematic", true },
        { "static", "static", false },
        { "static", "static trigger", false },
        { "kinematic", "static", true },
        { "kinematic", "kinematic", true },
        { "kinematic", "dynamic", true },
        { "kinematic", "static trigger", true },
        { "dynamic", "static", true },
        { "dynamic", "dynamic", true },
    };

    [Theory]
    [MemberData(nameof(TriggerPairs))]
    public void TriggerBegin_NeedsABody_OnAtLeastOneSide(string triggerSide, string otherSide, bool reported)
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        Make(s, "Trigger", triggerSide, Vector3.Zero, trigger: true).Listen(lines);
        // "static trigger" becomes the kind "static" with the trigger flag set. The spheres have
        // radius 0.5 and stand 0.5 apart, so they overlap from the first step.
        Make(s, "Other", otherSide.Replace(" trigger", ""), new Vector3(0.5f, 0f, 0f), trigger: otherSide.EndsWith("trigger")).Listen(lines);

        s.Steps(3);
        Assert.Equal(reported ? new[] { "Other:Trigger:Trigger", "Trigger:Trigger:Other" } : [], lines.OrderBy(l => l));
    }

    /// <summary>
    /// Stricter than for triggers: a kinematic body is not enough here, and one side has to be
    /// dynamic.
    /// </summary>
    public static TheoryData<string, string, bool> CollisionPairs => new()
    {
        { "dynamic", "static", true },
        { "dynamic", "kinematic", true },
        { "dynamic", "dynamic", true },
        { "kinematic", "static", false },
        { "kinematic", "kinematic", false },
    };

    [Theory]
    [MemberData(nameof(CollisionPairs))]
    public void CollisionBegin_NeedsADynamicBody_InThePair(string first, string second, bool reported)
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        Make(s, "First", first, Vector3.Zero).Listen(lines);
        // Centres 0.9 apart with radii of 0.5 give an overlap of 0.1, so no motion is needed to
        // make contact.
        Make(s, "Second", second, new Vector3(0.9f, 0f, 0f)).Listen(lines);

        s.Steps(3);
        Assert.Equal(reported ? new[] { "First:Collision:Second", "Second:Collision:First" } : [], lines.OrderBy(l => l));
    }

    // A unit sphere: without a body (static), or on a body of the given kind that gravity leaves alone.
    private static Collider Make(PhysicsScene s, string name, string kind, Vector3 position, bool trigger = false)
    {
        var collider = s.Collider<SphereCollider>(name, position, trigger);
        // Static means having no body at all, so this returns before one is added. Of the other
        // kinds, only "kinematic" sets the flag; any other text gives a dynamic body.
        if (kind == "static") return collider;
        var rb = collider.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = kind == "kinematic";
        return collider;
    }

    [Fact]
    public void TriggerOnChildCollider_ReachesTheBehaviourOnTheBodysObject()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        var body = s.Object("Body", new Vector3(-3f, 1f, 0f));
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        body.AddComponent<ContactLog>().lines = lines;
        var volume = s.Collider<SphereCollider>("Collider", new Vector3(-3f, 1f, 0f), trigger: true, parent: body.Transform);
        volume.Listen(lines);
        s.Collider<BoxCollider>("Wall", new Vector3(0f, 1f, 0f)).Listen(lines);

        rb.Velocity = new Vector3(5f, 0f, 0f);
        // 5 units a second for 0.8 s carries the body from X -3 to about 1, into the wall's space
        // and past its centre.
        s.Steps(40);

        Assert.Same(rb, volume.AttachedRigidbody);
        // The body's object has no collider of its own, yet hears of the wall as the child does.
        // The wall gets a single line, naming the collider and not the body.
        Assert.Equal(new[] { "Body:Trigger:Wall", "Collider:Trigger:Wall", "Wall:Trigger:Collider" }, lines.OrderBy(l => l));
        Assert.True(body.Transform.Position.X > 0f); // a trigger does not stop the body
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    public void KinematicTrigger_MovedByPosition_ThroughAnotherCollider_ReportsItsBegin(string otherKind)
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        var mover = Make(s, "Mover", "kinematic", new Vector3(-4f, 0f, 0f), trigger: true);
        mover.Listen(lines);
        var other = s.Collider<BoxCollider>("Block", Vector3.Zero);
        if (otherKind == "kinematic") other.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        s.Steps(60); // both fall asleep apart

        for (int i = 0; i < 40; i++)
        {
            // The mover is asleep and has no velocity, so the change of position alone has to wake
            // it and let the overlap be found. 40 moves of 0.2 take it from X -4 to 4, right
            // through the block.
            mover.Transform.Position += new Vector3(0.2f, 0f, 0f);
            s.Steps();
        }

        // Only the mover listens, hence one line, and passing through must not begin the contact
        // twice.
        Assert.Equal(new[] { "Mover:Trigger:Block" }, lines);
        Assert.True(mover.Transform.Position.X > 3f);
    }

    [Theory]
    // ignore the pair of layers?, the falling box is a trigger?
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void LayerMatrix_DecidesWhetherLayersMeet(bool ignore, bool trigger)
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        // Set before either collider exists. The cases that do not ignore make the same call with
        // false, which leaves the layers meeting.
        s.World.LayerCollisions.IgnoreLayerCollision(TestLayers.Dead, TestLayers.Floor, ignore);
        s.Floor(layer: TestLayers.Floor).Listen(lines);
        var box = s.Body<BoxCollider>("Box", new Vector3(0f, 1f, 0f), layer: TestLayers.Dead);
        box.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        box.Listen(lines);

        s.Steps(60);

        bool meets = !ignore;
        Assert.Equal(meets ? 2 : 0, lines.Count);
        if (meets) Assert.All(lines, l => Assert.Contains(trigger ? "Trigger" : "Collision", l));
        // A trigger reports the floor but is not held up by it, so meeting and resting are
        // separate outcomes. A resting box stands at Y 0.5, while 1.2 s of free fall would take it
        // about 7 units down.
        bool restsOnFloor = meets && !trigger;
        Assert.Equal(restsOnFloor, box.Position.Y > 0f);
    }

    [Fact]
    public void ChangingALayer_ToOneThatIgnoresTheFloor_DropsTheRestingBody()
    {
        using var s = new PhysicsScene();
        s.World.LayerCollisions.IgnoreLayerCollision(TestLayers.Broken, TestLayers.Floor);
        s.Floor(layer: TestLayers.Floor);
        var box = s.Body<BoxCollider>("Box", new Vector3(0f, 0.5f, 0f));
        s.Steps(100);
        Assert.True(box.Position.Y > 0.4f);

        // The matrix stays as it was; only the box's layer changes. That must drop the contact it
        // rests on and wake it if it sleeps, after which 0.6 s of falling takes it well below 0.
        box.GameObject.Layer = TestLayers.Broken;
        s.Steps(30);
        Assert.True(box.Position.Y < 0f);
    }

    public static TheoryData<string, bool> Removals => new()
    {
        // what happens to the box mid-contact, whether a trigger is involved
        { "deactivate object", false },
        { "deactivate object", true },
        { "disable collider", false },
        { "disable collider", true },
        { "destroy collider", false },
        { "destroy object", true },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ColliderLeavingMidContact_LeavesThePairQuietly_AndABeginFollowsItsReturn(string removal, bool trigger)
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        var zone = s.Floor();
        zone.IsTrigger = trigger;
        zone.Listen(lines);
        // In the trigger cases the floor is the zone, so the box starts half sunk into it, with
        // gravity off to stay there. In the others it starts at its resting height.
        var box = s.Body<BoxCollider>("Box", new Vector3(0f, trigger ? 0f : 0.5f, 0f), gravity: !trigger);
        var collider = box.GetComponent<BoxCollider>()!;
        s.Steps(10);
        // Only the floor listens, so a begun contact is one line, not two.
        Assert.Single(lines);

        switch (removal)
        {
            case "deactivate object": box.GameObject.SetActive(false); break;
            case "disable collider": collider.Enabled = false; break;
            case "destroy collider": s.Engine.Destroy(collider); break;
            default: s.Engine.Destroy(box.GameObject); break;
        }
        s.Steps(10);
        Assert.Equal("", s.Log);
        // Leaving sends nothing of its own: the single line is still the first begin.
        Assert.Single(lines);

        // What was destroyed cannot come back. For the other cases both switches are turned on,
        // whichever of them was off; the next overlap then counts as a new begin.
        if (removal.StartsWith("destroy")) return;
        box.GameObject.SetActive(true);
        collider.Enabled = true;
        s.Steps(10);
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void CollisionMessage_NamesTheOtherSide_WithContactsFacingTheReceiver_AndTheirClosingSpeed()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.Listen(new List<string>());
        var ball = s.Body<SphereCollider>("Ball", new Vector3(0f, 1.5f, 0f));
        var ballLog = ball.Listen(new List<string>());
        // The ball's underside falls one unit, which takes about 0.45 s or 23 steps, so 40 steps
        // include the landing.
        s.Steps(40);

        var onBall = Assert.Single(ballLog.collisions);
        Assert.Same(floor, onBall.Collider);
        // The floor is a collider without a body, so the message names its collider and object but
        // no rigid body.
        Assert.Null(onBall.Rigidbody);
        Assert.Same(floor.GameObject, onBall.GameObject);
        Assert.True(onBall.ContactCount > 0);
        var contact = onBall.GetContact(0);
        // The normal points towards the receiver: up for the ball, down for the floor further on.
        Assert.True(Vector3.Distance(Vector3.UnitY, contact.Normal) < 1e-3f);
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        // Negative separation is overlap; the sides may have sunk in by up to 0.2 when the contact
        // is recorded.
        Assert.InRange(contact.Separation, -0.2f, 0f);
        Assert.InRange(onBall.RelativeVelocity.Y, 3f, 6f); // about √(2·9.81·1) as it landed

        var onFloor = Assert.Single(floorLog.collisions);
        Assert.Same(ball, onFloor.Rigidbody);
        Assert.True(Vector3.Distance(-Vector3.UnitY, onFloor.GetContact(0).Normal) < 1e-3f);
        // Both sides hear of the same contact, each from its own view, so the closing speed only
        // changes sign.
        Assert.Equal(-onBall.RelativeVelocity, onFloor.RelativeVelocity);
    }

    [Fact]
    public void FailingHandler_IsReported_AndTheOtherReceiversStillHearOfTheContact()
    {
        using var s = new PhysicsScene();
        var lines = new List<string>();
        s.Floor().GameObject.AddComponent<FailingHandler>();
        s.Floor().Listen(lines);
        var ball = s.Body<SphereCollider>("Ball", new Vector3(0f, 0.5f, 0f));
        ball.Listen(lines);
        // An exception that escaped the handler would surface from this call and end the test
        // here.
        s.Steps(5);

        // The report names the method and the object, which is enough to find the failing handler.
        Assert.Contains("OnCollisionEnter of Floor", s.Log);
        Assert.Contains("Ball:Collision:Floor", lines);
    }

    /// <summary>
    /// Throws as soon as a collision is delivered to it, so that the test can see delivery to the
    /// others go on.
    /// </summary>
    private sealed class FailingHandler : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
