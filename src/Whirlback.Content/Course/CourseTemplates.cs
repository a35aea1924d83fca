using System.Numerics;
using Whirlback.Content.Levels;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Course;

/// <summary>The pieces a course is laid out from: floor, side walls, obstacles and the finish line.</summary>
public static class CourseTemplates
{
    /// <summary>
    /// These constants are the keys in the library. The builders write object names and tags as
    /// their own literals, so changing a constant changes the lookup key alone.
    /// </summary>
    public const string Floor = "Floor";
    public const string SideWall = "SideWall";
    public const string Obstacle = "Obstacle";
    public const string Finish = "Finish";
    public const string Scenery = "Scenery";

    /// <summary>Width of a floor tile across the course and its length along it.</summary>
    public const float FloorWidth = 8f;
    /// <summary>
    /// Floor and side wall both take their length from here and so stay matched. The scenery's 20
    /// is a separate number, equal to two floor lengths.
    /// </summary>
    public const float FloorLength = 10f;

    public static void Register(TemplateLibrary library, LevelArt art)
    {
        library.Register(Floor, () => BuildFloor(art));
        library.Register(SideWall, () => BuildSideWall(art));
        library.Register(Obstacle, () => BuildObstacle(art));
        library.Register(Finish, () => BuildFinish(art));
        library.Register(Scenery, () => SceneryTemplate.Build(art));
    }

    /// <summary>
    /// The collider is given apart from the mesh and is not derived from it, so a caller that
    /// resizes or shifts one must do the same to the other.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material, string tag, int layer, Vector3 colliderSize, Vector3 colliderCenter, bool castShadows = true)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = tag;
        root.Layer = layer;
        root.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = castShadows;
        var box = root.AddComponent<BoxCollider>();
        box.Size = colliderSize;
        box.Center = colliderCenter;
        return root;
    }

    // A floor tile: the walking surface on top and striped sides, the top at y = 0.
    private static GameObject BuildFloor(LevelArt art)
    {
        var top = MeshShapes.Transformed(MeshShapes.Box(new Vector3(FloorWidth, 0.2f, FloorLength)), Matrix4x4.CreateTranslation(0, -0.1f, 0));
        var side = MeshShapes.Transformed(MeshShapes.Box(new Vector3(FloorWidth - 0.02f, 1.8f, FloorLength - 0.02f)), Matrix4x4.CreateTranslation(0, -1.1f, 0));
        var mesh = MeshShapes.Combine([top, side], "Floor", subMeshOf: [0, 1]);
        var floor = Solid("Floor", mesh, art["floor"], "Floor", GameLayers.Floor, new Vector3(FloorWidth, 2f, FloorLength), new Vector3(0, -1f, 0), castShadows: false);
        floor.GetComponent<MeshRenderer>()!.SharedMaterials = [art["floor"], art["floorSide"]];
        floor.GetComponent<MeshRenderer>()!.DrawOutline = false;
        return floor;
    }

    /// <summary>Height of the side walls: above the boomerang's flight, so that a sideways throw is turned back.</summary>
    public const float SideWallHeight = 2f;

    private static GameObject BuildSideWall(LevelArt art)
    {
        var size = new Vector3(0.5f, SideWallHeight, FloorLength);
        var body = MeshShapes.Transformed(MeshShapes.Box(size), Matrix4x4.CreateTranslation(0, size.Y / 2f, 0));
        // A rail along the top in one plank's colour: the planks laid across the narrow top read as dashed dark
        // lines. It stands a little proud of the fence, so the top it covers never fights it for the same depth.
        var rail = MeshShapes.Transformed(MeshShapes.Box(new Vector3(size.X + 0.1f, 0.1f, size.Z)), Matrix4x4.CreateTranslation(0, size.Y + 0.05f, 0));
        Array.Fill(rail.Uv, new Vector2(0.125f, 0.3f));
        var mesh = MeshShapes.Combine([body, rail], "SideWall");
        var wall = Solid("SideWall", mesh, art["fence"], "Untagged", Layers.Default, size, new Vector3(0, size.Y / 2f, 0));
        // A character steered into the fence slides along it instead of being braked by its grip.
        wall.GetComponent<BoxCollider>()!.Material = PhysicsMaterial.Frictionless;
        return wall;
    }

    // A low barrier with hazard stripes: touching it ends the run.
    private static GameObject BuildObstacle(LevelArt art)
    {
        var size = new Vector3(2f, 1.4f, 0.6f);
        var mesh = MeshShapes.Transformed(MeshShapes.Box(size, "Obstacle"), Matrix4x4.CreateTranslation(0, size.Y / 2f, 0));
        return Solid("Obstacle", mesh, art["obstacle"], "Obstacle", GameLayers.Obstacle, size, new Vector3(0, size.Y / 2f, 0));
    }

    // A checkered strip across the course between two posts with a banner; its trigger ends the level.
    private static GameObject BuildFinish(LevelArt art)
    {
        var root = GameObject.CreateTemplate("Finish");
        root.Tag = GameTags.Finish;
        var strip = new GameObject("Line", root.Transform);
        strip.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(MeshShapes.Box(new Vector3(FloorWidth, 0.04f, 1.2f), "FinishLine"), Matrix4x4.CreateTranslation(0, 0.02f, 0));
        var stripRenderer = strip.AddComponent<MeshRenderer>();
        stripRenderer.SharedMaterial = art["finish"];
        stripRenderer.CastShadows = false;
        stripRenderer.DrawOutline = false;

        var posts = new List<Mesh>();
        foreach (float x in new[] { -FloorWidth / 2f + 0.3f, FloorWidth / 2f - 0.3f })
            posts.Add(MeshShapes.Transformed(MeshShapes.Cylinder(0.18f, 3.2f, 12), Matrix4x4.CreateTranslation(x, 1.6f, 0)));
        posts.Add(MeshShapes.Transformed(MeshShapes.Box(new Vector3(FloorWidth - 0.3f, 0.7f, 0.2f)), Matrix4x4.CreateTranslation(0, 3.1f, 0)));
        var arch = new GameObject("Arch", root.Transform);
        arch.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine(posts, "FinishArch");
        arch.AddComponent<MeshRenderer>().SharedMaterial = art["finishPost"];

        // The finish is no wall: the flying boomerang passes it, only the player reads it.
        root.Layer = Layers.IgnoreRaycast;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(FloorWidth, 3f, 1f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        return root;
    }
}
