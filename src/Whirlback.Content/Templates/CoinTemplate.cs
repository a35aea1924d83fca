using System.Numerics;
using Whirlback.Game;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Templates;

/// <summary>
/// The level's coin: a thick gold disc standing upright (its faces toward ±Z, so the spin about Y shows them),
/// with a raised face and a trigger sphere; and the invisible plane behind the gold icon that flying coins aim at.
/// </summary>
public static class CoinTemplate
{
    public const string Name = "Coin";

    /// <summary>The layer of the coin plane: ordinary ray casts leave it alone, only coins look for it.</summary>
    public const int CoinPlaneLayer = Layers.IgnoreRaycast;

    public const float Radius = 0.38f;

    public static readonly Color Gold = Color.FromHex("#FFC21F");

    private static readonly Lazy<Mesh> CoinMesh = new(BuildMesh);

    public static Mesh Mesh => CoinMesh.Value;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        // The boomerang passes through coins (and so picks them up) instead of turning back at the first of a row.
        root.Tag = GameTags.Sliceable;
        root.AddComponent<MeshFilter>().Mesh = Mesh;
        var renderer = root.AddComponent<MeshRenderer>();
        var material = new Material("Lit", "Coin gold") { Color = Gold };
        material.SetColor(Material.EmissionColor, new Color(0.42f, 0.24f, 0.02f));
        renderer.SharedMaterial = material;
        renderer.DrawOutline = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.55f;
        var coin = root.AddComponent<Coin>();
        coin.rotationSpeed = 180f;
        coin.coinPlaneLayer = 1 << CoinPlaneLayer;
        coin.duration = 0.5f;
        return root;
    }

    /// <summary>
    /// Puts the coin plane on the camera, <paramref name="distance"/> in front of it and larger than the view (wide
    /// enough for a landscape window too), as a trigger on <see cref="CoinPlaneLayer"/>: nothing bumps into it and ordinary rays pass through.
    /// </summary>
    public static GameObject AddCoinPlane(Camera camera, float distance = 4f)
    {
        var plane = new GameObject("CoinPlane", camera.Transform) { Layer = CoinPlaneLayer };
        plane.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        plane.Transform.LocalRotation = Quaternion.Identity;
        float height = 2.4f * distance * MathF.Tan(camera.FieldOfView * 0.5f * Scalar.Deg2Rad);
        var box = plane.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f * height, height, 0.05f);
        return plane;
    }

    // An outer rim, a face raised a touch on both sides in a deeper gold, and a bright bevel ring between them. A coin
    // is small on screen and rows of them are many: 16 sides read as round.
    private static Mesh BuildMesh()
    {
        const int segments = 16;
        var upright = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var rim = MeshShapes.Transformed(MeshShapes.Cylinder(Radius, 0.12f, segments), upright);
        var bevel = MeshShapes.Transformed(MeshShapes.Cylinder(Radius * 0.82f, 0.15f, segments), upright);
        var face = MeshShapes.Transformed(MeshShapes.Cylinder(Radius * 0.7f, 0.17f, segments), upright);
        return MeshShapes.Combine([rim, bevel, face], "Coin",
            colorOf: [Color.White, new Color(1f, 0.95f, 0.75f), new Color(0.93f, 0.78f, 0.55f)]);
    }
}
