using Jitter2.Dynamics;

namespace Whirlback.Platform.Physics;

// Materials: the library keeps one friction and one restitution per body and mixes a pair by taking the larger.
// Our colliders each carry a material, so every new shape contact gets the mix of its two colliders, written into
// the library's contact record before the step solves it. The body values only matter for the very first
// contact points of a new arbiter (their bounce is set up before we hear of it), so a body carries the bounciest
// of its colliders, which is what the default "Maximum" bounce rule gives.
public sealed partial class PhysicsWorld
{
    private static void SetBodyMaterial(RigidBody body, in PhysicsMaterial material)
    {
        body.Friction = material.Friction;
        body.Restitution = material.Bounciness;
    }

    private static PhysicsMaterial BodyMaterial(List<Collider> colliders)
    {
        var result = PhysicsMaterial.Default;
        bool first = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger) continue;
            var m = collider.Material;
            if (first || m.Bounciness > result.Bounciness) result = m;
            first = false;
        }
        return result;
    }

    private static void MixMaterials(Arbiter arbiter, Collider first, Collider second)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = first.Material;
        var b = second.Material;
        data.Friction = PhysicsMaterial.CombineFriction(a, b);
        data.Restitution = PhysicsMaterial.CombineBounciness(a, b);
    }

    /// <summary>A collider's material changed: its body and the contacts it has now take the new values at once.</summary>
    internal void MaterialChanged(Collider collider)
    {
        if (collider.Attached is { Body: { } body } rb) SetBodyMaterial(body, BodyMaterial(rb.Colliders));
        else if (collider.StaticBody is { } staticBody) SetBodyMaterial(staticBody, collider.Material);
        foreach (var (arbiter, entry) in _arbiters)
        {
            if (entry.Key.Has(collider)) MixMaterials(arbiter, entry.Key.A, entry.Key.B);
        }
    }
}
