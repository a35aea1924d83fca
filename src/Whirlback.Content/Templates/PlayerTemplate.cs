using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Templates;

/// <summary>
/// Builds the thrower template: a capsule-bodied stand-in with a throwing arm, the boomerang in its hand, a
/// standing body with frozen rotation, and the animator whose throw clip releases the boomerang.
/// </summary>
/// <remarks>
/// The tree, feet at the origin, facing +z:
/// <code>
/// Player            PlayerController, Rigidbody, CapsuleCollider, Animator (tag and layer "Player")
///   Body            hips; the base layer bobs and fells it
///     Torso, Head, EyeL, EyeR
///     ArmL
///     ArmR          the throwing arm, driven by layer 1
///       Hand        the point the boomerang homes on, about 1.5 above the ground when reaching forward
///       BoomerangRest, BoomerangRestGrown
///       Boomerang
/// </code>
/// </remarks>
public static class PlayerTemplate
{
    public const string Name = "Player";
    public const string HandName = "Hand";

    public const float Height = 1.8f;
    public const float Radius = 0.35f;
    public const float ArmLength = 0.55f;

    public static readonly Vector3 ShoulderR = new(0.42f, 0.5f, 0f);
    public static readonly Vector3 ShoulderL = new(-0.42f, 0.5f, 0f);

    public static readonly Color Suit = new(0.18f, 0.52f, 0.96f);
    public static readonly Color Skin = new(1f, 0.8f, 0.64f);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = CombatTags.Player;
        root.Layer = Layers.Player;

        var suit = Lit("PlayerSuit", Suit);
        var skin = Lit("PlayerSkin", Skin);
        var eyes = Lit("PlayerEyes", new Color(0.08f, 0.08f, 0.12f));

        var body = Part("Body", root.Transform, new Vector3(0f, 0.9f, 0f));
        Shape("Torso", body, MeshShapes.Capsule(0.33f, 1.05f, 16, "Torso"), suit, new Vector3(0f, 0.12f, 0f));
        Shape("Head", body, MeshShapes.Sphere(0.27f, 16, "Head"), skin, new Vector3(0f, 0.86f, 0f));
        var eye = MeshShapes.Sphere(0.05f, 8, "Eye");
        Shape("EyeL", body, eye, eyes, new Vector3(-0.1f, 0.9f, 0.24f)).DrawOutline = false;
        Shape("EyeR", body, eye, eyes, new Vector3(0.1f, 0.9f, 0.24f)).DrawOutline = false;

        // Arms run along their bone's +z, so a pitch of the bone swings them up or down.
        var arm = MeshShapes.Transformed(MeshShapes.Capsule(0.09f, ArmLength + 0.1f, 10, "Arm"),
            Matrix4x4.CreateFromQuaternion(Rotation.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, 0f, ArmLength * 0.5f), "Arm");
        var armL = Part("ArmL", body, ShoulderL);
        Shape("ArmLMesh", armL, arm, suit, Vector3.Zero);
        var armR = Part("ArmR", body, ShoulderR);
        Shape("ArmRMesh", armR, arm, suit, Vector3.Zero);
        var hand = Part(HandName, armR, new Vector3(0f, 0f, ArmLength));
        Shape("Fist", hand, MeshShapes.Sphere(0.11f, 10, "Fist"), skin, Vector3.Zero);

        // The grip stands the flat boomerang up along the forearm; grown, it sits further out to clear the fist.
        var rest = Part("BoomerangRest", armR, new Vector3(0f, 0.02f, ArmLength + 0.08f));
        rest.LocalRotation = Rotation.Euler(0f, 0f, 80f);
        var restGrown = Part("BoomerangRestGrown", armR, new Vector3(0f, 0.02f, ArmLength + 0.45f));
        var boomerang = BoomerangTemplate.Build(armR, hand, rest, restGrown);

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

        root.AddComponent<Animator>().Controller = PlayerAnimations.BuildController();
        var player = root.AddComponent<PlayerController>();
        player.boomerang = boomerang;
        return root;
    }

    private static Material Lit(string name, Color color)
    {
        var material = new Material(name: name);
        material.SetColor(Material.BaseColor, color);
        material.SetColor(Material.OutlineColor, Color.Black);
        return material;
    }

    private static Transform Part(string name, Transform parent, Vector3 localPosition)
    {
        var t = new GameObject(name, parent) { Layer = Layers.Player }.Transform;
        t.LocalPosition = localPosition;
        return t;
    }

    private static MeshRenderer Shape(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new GameObject(name, parent) { Layer = Layers.Player };
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
