using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// Builds the thrower template: the player figure with the boomerang in its right hand, a standing body with
/// frozen rotation, and the figure's animator, whose throw clip releases the boomerang through the controller.
/// </summary>
/// <remarks>
/// The boomerang homes on the right grip (the middle of the fist) and, caught, hangs from the hand bone, beside
/// its two rest poses. Feet at the origin, facing +z; tag and layer "Player" on the root, which carries the
/// controller, the body, the capsule and the animator.
/// </remarks>
public static class PlayerTemplate
{
    public const string Name = "Player";
    public const string RestName = "BoomerangRest";
    public const string GrownRestName = "BoomerangRestGrown";

    public const float Height = 1.8f;
    public const float Radius = 0.35f;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = GameTags.Player;
        root.Layer = GameLayers.Player;
        var model = CharacterFactory.Build(CharacterVariant.Player, root);

        // Held flat by one tip, the V reaches out beside the fist, where the chase camera sees its shape; grown
        // three times as big, its middle sits three times as far out.
        var hand = model.RightGrip;
        var holder = hand.Parent!;
        var grip = hand.LocalPosition;
        var reach = -BoomerangMesh.GripTip * 0.85f;
        var rest = new GameObject(RestName, holder).Transform;
        rest.LocalPosition = grip + reach;
        var restGrown = new GameObject(GrownRestName, holder).Transform;
        restGrown.LocalPosition = grip + reach * (1f + BoomerangMesh.GrowFactor);
        var boomerang = BoomerangTemplate.Build(holder, hand, rest, restGrown);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        // The run forces the vertical speed to 0 every step, so gravity would only press the body into the floor
        // and let floor friction eat into the running speed.
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        // The run sets the speed anew every step; any grip at a wall or prop would work against it and brake the
        // thrower at a glancing touch, so the thrower slides along whatever it brushes.
        capsule.Material = PhysicsMaterial.Frictionless;

        var player = root.AddComponent<PlayerController>();
        player.boomerang = boomerang;
        return root;
    }
}
