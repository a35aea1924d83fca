using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Content.Course;
using Whirlback.Content.Levels;
using Whirlback.Game;
using Whirlback.Game.Airplane;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Airplane;

/// <summary>
/// The airplane's arena: wide ground, grassy hills and rock pillars to fly round, clouds, and its soft edge: striped
/// curtains that show as the plane nears them and a ceiling, which turn the plane back rather than end the flight.
/// </summary>
/// <remarks>
/// Hills, pillars and the bounds are unit shapes that level files size with their scale: a hill [40, 18, 40] is 40
/// across and 18 high; a pillar [7, 60, 7] is 7 thick and 60 tall; the bounds [600, 90, 1000] enclose that box above
/// their position (the ground at its bottom). Hills and pillars say what they are to the failed panel.
/// </remarks>
public static class ArenaTemplates
{
    public const string Ground = "ArenaGround";
    public const string Hill = "Hill";
    public const string Pillar = "Pillar";
    public const string Cloud = "Cloud";
    public const string Bounds = "ArenaBounds";

    public const float GroundSize = 2000f;

    /// <summary>The arena's pieces.</summary>
    public static void Register(TemplateLibrary library, LevelArt art)
    {
        library.Register(Ground, () => BuildGround(art));
        library.Register(Hill, BuildHill);
        library.Register(Pillar, BuildPillar);
        library.Register(Cloud, BuildCloud);
        library.Register(Bounds, BuildBounds);
    }

    private static Material Lit(string name, Color color, bool outline = true)
    {
        var material = new Material("Lit", name) { Color = color };
        if (outline) material.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        return material;
    }

    private static GameObject BuildGround(LevelArt art)
    {
        var root = GameObject.CreateTemplate(Ground);
        root.Tag = GameTags.Floor;
        root.Layer = GameLayers.Floor;
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(new Vector2(GroundSize, GroundSize), 1, 1, "Arena ground", tile: 60f);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = art["grass"];
        renderer.CastShadows = false;
        renderer.DrawOutline = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(GroundSize, 4f, GroundSize);
        box.Center = new Vector3(0f, -2f, 0f);
        return root;
    }

    // A dome, a convex shape, so its collider is its own hull.
    private static GameObject BuildHill()
    {
        var root = GameObject.CreateTemplate(Hill);
        root.Tag = GameTags.Obstacle;
        var dome = MeshShapes.Transformed(MeshShapes.Sphere(0.5f, 18, "Hill"), Matrix4x4.CreateScale(1f, 2f, 1f));
        root.AddComponent<MeshFilter>().Mesh = dome;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Lit("Hill", Color.FromHex("#5DBB55"));
        var hull = root.AddComponent<MeshCollider>();
        hull.SharedMesh = dome;
        hull.Convex = true;
        root.AddComponent<CrashCause>().hint = Game.Airplane.Airplane.HillHint;
        return root;
    }

    // A rock column with a lighter cap; its box sits between the column's inner and outer square.
    private static GameObject BuildPillar()
    {
        var root = GameObject.CreateTemplate(Pillar);
        root.Tag = GameTags.Obstacle;
        var column = MeshShapes.Transformed(MeshShapes.Cylinder(0.5f, 1f, 10), Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        var cap = MeshShapes.Transformed(MeshShapes.Cylinder(0.58f, 0.04f, 10), Matrix4x4.CreateTranslation(0f, 0.98f, 0f));
        var ring = MeshShapes.Transformed(MeshShapes.Cylinder(0.55f, 0.05f, 10), Matrix4x4.CreateTranslation(0f, 0.35f, 0f));
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine([column, cap, ring], "Pillar", subMeshOf: [0, 1, 1]);
        root.AddComponent<MeshRenderer>().SharedMaterials = [Lit("Pillar rock", Color.FromHex("#B48A6A")), Lit("Pillar cap", Color.FromHex("#E6C9A4"))];
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.82f, 1f, 0.82f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        root.AddComponent<CrashCause>().hint = Game.Airplane.Airplane.PillarHint;
        return root;
    }

    // A few soft white lumps; nothing to hit.
    private static GameObject BuildCloud()
    {
        var root = GameObject.CreateTemplate(Cloud);
        var random = new RandomSource(7);
        var parts = new List<Mesh>();
        for (int i = 0; i < 5; i++)
        {
            float r = random.Range(3f, 5.5f);
            var at = new Vector3(random.Range(-7f, 7f), random.Range(-1f, 1.5f), random.Range(-3f, 3f));
            parts.Add(MeshShapes.Transformed(MeshShapes.Sphere(r, 10), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(at)));
        }
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine(parts, "Cloud");
        var renderer = root.AddComponent<MeshRenderer>();
        var material = new Material("Lit", "Cloud") { Color = Color.White };
        material.SetColor(Material.EmissionColor, new Color(0.35f, 0.35f, 0.4f));
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.DrawOutline = false;
        return root;
    }

    // The soft edge: nothing solid, only the striped curtains its boundary hangs from the box's walls at start.
    private static GameObject BuildBounds()
    {
        var root = GameObject.CreateTemplate(Bounds);
        var boundary = root.AddComponent<ArenaBoundary>();
        boundary.curtainMaterial = new Material("Unlit", "Arena curtain") { Color = Color.FromHex("#FF3B5C").WithAlpha(0f), Transparent = true, RenderQueue = 3000 };
        return root;
    }
}
