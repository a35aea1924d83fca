using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

// The physics calls of a thrown boomerang, in their order: held kinematically under a running body, thrown with an
// impulse, turned back by a trigger contact, flown home by position, caught again, with a layer for each phase.
public class ThrowAndCatchTests
{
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
            lines.Add($"{other.Name}{(returning ? " on the way back" : "")}");
            if (other.Name != "Wall") return;
            returning = true;
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
            SetLayer(GameObject, TestLayers.BoomerangReturning);
        }

        protected internal override void FixedUpdate()
        {
            if (!returning) return;
            var position = Transform.Position;
            Transform.Position = position + (hand.Position - position) * 0.1f;
            if (Vector3.Distance(Transform.Position, hand.Position) > 0.3f) return;
            returning = false;
            Transform.SetParent(hand.Parent);
            SetLayer(GameObject, TestLayers.BoomerangInactive);
            lines.Add("caught");
        }
    }

    [Fact]
    public void ThrownBody_TurnsBackOnATrigger_FliesHomeByPosition_AndMeetsWhatItsLayerAllows()
    {
        using var s = new PhysicsScene();
        var matrix = s.World.LayerCollisions;
        for (int layer = 0; layer < 32; layer++) matrix.IgnoreLayerCollision(TestLayers.BoomerangInactive, layer);
        matrix.IgnoreLayerCollision(TestLayers.Player, TestLayers.Boomerang);
        matrix.IgnoreLayerCollision(TestLayers.Player, TestLayers.BoomerangReturning);
        var lines = new List<string>();
        s.Floor();

        var player = s.Object("Player", new Vector3(0f, 1f, 0f), layer: TestLayers.Player);
        player.AddComponent<CapsuleCollider>();
        var body = player.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        player.AddComponent<ContactLog>().lines = lines;
        var handParent = s.Object("Arm", new Vector3(0.5f, 1.5f, 0f), player.Transform, TestLayers.Player);
        var hand = s.Object("Hand", new Vector3(0.5f, 1.5f, 0.3f), handParent.Transform, TestLayers.Player);

        var boomerang = s.Object("Boomerang", new Vector3(0.5f, 1.5f, 0.3f), handParent.Transform);
        var rb = boomerang.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        s.Collider<SphereCollider>("Collider", boomerang.Transform.Position, trigger: true, parent: boomerang.Transform);
        var flight = boomerang.AddComponent<Flight>();
        flight.rb = rb;
        flight.hand = hand.Transform;
        flight.lines = lines;
        SetLayer(boomerang, TestLayers.BoomerangInactive);

        var enemy = s.Body<BoxCollider>("Enemy", new Vector3(0.5f, 1.5f, 4f), gravity: false);
        enemy.Constraints = RigidbodyConstraints.FreezeAll;
        s.Collider<BoxCollider>("Wall", new Vector3(0.5f, 1.5f, 9f)).Size = new Vector3(4f, 3f, 0.2f);

        s.Steps(30);
        lines.Clear(); // the player landing on the floor
        Assert.Same(rb, boomerang.GetComponentInChildren<SphereCollider>()!.AttachedRigidbody);

        rb.IsKinematic = false;
        boomerang.Transform.SetParent(null);
        boomerang.Transform.Rotation = Quaternion.Identity;
        SetLayer(boomerang, TestLayers.Boomerang);
        rb.AddForce(new Vector3(0f, 0f, 18f), ForceMode.Impulse);
        s.Steps(120);

        Assert.Equal(new[] { "Enemy", "Wall", "Enemy on the way back", "caught" }, lines);
        Assert.Same(handParent.Transform, boomerang.Transform.Parent);
        Assert.True(Vector3.Distance(boomerang.Transform.Position, hand.Transform.Position) < 0.3f);
        Assert.Equal(new Vector3(0.5f, 1.5f, 4f), enemy.Position); // a trigger never pushes
        Assert.Equal("", s.Log);
    }
}
