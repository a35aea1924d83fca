/*
 * Follows one projectile through a whole throw and checks the sequence of contacts it reports. The
 * test builds a character with an arm and a hand, a target body and a wall, then throws the
 * projectile by releasing its body and adding an impulse. Flight takes over at the wall: its
 * trigger callback stops the body, and its fixed update moves it back until it is parented to the
 * arm again. Both write to the list of lines shared with the character's contact log, so the order
 * of that list is the order of events.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

// The physics calls of a thrown projectile that comes back, in their order: held kinematically under a running
// body, thrown with an impulse, turned back by a trigger contact, flown home by position, caught again, with a layer
// for each phase.
public class ThrowAndCatchTests
{
    /// <summary>
    /// The projectile's collider sits on a child object, so a layer set on the root alone would not
    /// reach it.
    /// </summary>
    private static void SetLayer(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.GameObject, layer);
    }

    private sealed class Flight : Behaviour
    {
        public Rigidbody rb = null!;
        public Transform hand = null!;
        public List<string> lines = null!;
        public bool returning;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Written before the flag changes, so the wall that starts the return is logged
            // without the suffix.
            lines.Add($"{other.Name}{(returning ? " on the way back" : "")}");
            if (other.Name != "Wall") return;
            returning = true;
            // Clears the speed of the throw before the body turns kinematic; from here FixedUpdate
            // alone moves it.
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
            SetLayer(GameObject, TestLayers.ProjectileReturning);
        }

        protected internal override void FixedUpdate()
        {
            if (!returning) return;
            var position = Transform.Position;
            // Covers a tenth of the remaining gap each step, so the distance shrinks to 0.9 of
            // itself. From 8.6 away it takes 32 steps to come within 0.3, since it never quite
            // arrives without that limit.
            Transform.Position = position + (hand.Position - position) * 0.1f;
            if (Vector3.Distance(Transform.Position, hand.Position) > 0.3f) return;
            returning = false;
            // The hand's parent, not the hand, is where the projectile hung before the throw, so
            // it ends as the hand's sibling again.
            Transform.SetParent(hand.Parent);
            SetLayer(GameObject, TestLayers.ProjectileHeld);
            lines.Add("caught");
        }
    }

    [Fact]
    public void ThrownBody_TurnsBackOnATrigger_FliesHomeByPosition_AndMeetsWhatItsLayerAllows()
    {
        using var s = new PhysicsScene();
        var matrix = s.World.LayerCollisions;
        // A held projectile meets no layer at all, its own included, so nothing is logged while it
        // hangs on the character.
        for (int layer = 0; layer < 32; layer++) matrix.IgnoreLayerCollision(TestLayers.ProjectileHeld, layer);
        // The projectile starts next to its thrower and comes back to it; without these two pairs
        // the character would appear among the contacts.
        matrix.IgnoreLayerCollision(TestLayers.Character, TestLayers.Projectile);
        matrix.IgnoreLayerCollision(TestLayers.Character, TestLayers.ProjectileReturning);
        var lines = new List<string>();
        s.Floor();

        var character = s.Object("Character", new Vector3(0f, 1f, 0f), layer: TestLayers.Character);
        character.AddComponent<CapsuleCollider>();
        var body = character.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        character.AddComponent<ContactLog>().lines = lines;
        var handParent = s.Object("Arm", new Vector3(0.5f, 1.5f, 0f), character.Transform, TestLayers.Character);
        var hand = s.Object("Hand", new Vector3(0.5f, 1.5f, 0.3f), handParent.Transform, TestLayers.Character);

        var projectile = s.Object("Projectile", new Vector3(0.5f, 1.5f, 0.3f), handParent.Transform);
        var rb = projectile.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        s.Collider<SphereCollider>("Collider", projectile.Transform.Position, trigger: true, parent: projectile.Transform);
        var flight = projectile.AddComponent<Flight>();
        flight.rb = rb;
        flight.hand = hand.Transform;
        flight.lines = lines;
        // Comes after the collider child is added, because SetLayer reaches only the children
        // present at the time of the call.
        SetLayer(projectile, TestLayers.ProjectileHeld);

        var target = s.Body<BoxCollider>("Target", new Vector3(0.5f, 1.5f, 4f), gravity: false);
        target.Constraints = RigidbodyConstraints.FreezeAll;
        s.Collider<BoxCollider>("Wall", new Vector3(0.5f, 1.5f, 9f)).Size = new Vector3(4f, 3f, 0.2f);

        s.Steps(30);
        lines.Clear(); // the character landing on the floor
        // The trigger contact has to reach Flight on the parent object, which depends on the
        // child's collider belonging to the parent's body.
        Assert.Same(rb, projectile.GetComponentInChildren<SphereCollider>()!.AttachedRigidbody);

        // The body must be dynamic before the impulse, as forces do not move a kinematic one, and
        // off the arm so that the character no longer carries it.
        rb.IsKinematic = false;
        projectile.Transform.SetParent(null);
        projectile.Transform.Rotation = Quaternion.Identity;
        SetLayer(projectile, TestLayers.Projectile);
        rb.AddForce(new Vector3(0f, 0f, 18f), ForceMode.Impulse);
        s.Steps(120);

        // The target, at z 4, is passed on the way to the wall at z 9 and again on the way home,
        // so the returning layer must still meet it. The wall turns the projectile round only
        // once.
        Assert.Equal(new[] { "Target", "Wall", "Target on the way back", "caught" }, lines);
        Assert.Same(handParent.Transform, projectile.Transform.Parent);
        Assert.True(Vector3.Distance(projectile.Transform.Position, hand.Transform.Position) < 0.3f);
        Assert.Equal(new Vector3(0.5f, 1.5f, 4f), target.Position); // a trigger never pushes
        Assert.Equal("", s.Log);
    }
}
