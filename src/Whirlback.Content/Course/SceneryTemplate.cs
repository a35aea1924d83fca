using System.Numerics;
using Whirlback.Game;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Course;

/// <summary>
/// "Scenery": a 20-unit stretch of the world beside the course: grass below, a fence along each side, bushes and
/// trees behind it. Each row is one prop drawer whose children mark where its props stand, so the
/// whole stretch is a handful of instanced draws; move, hide or add markers to change a row.
/// </summary>
public static class SceneryTemplate
{
    public const float Length = 20f;
    /// <summary>The grass lies this far below the top of the course.</summary>
    public const float GrassDepth = 2.2f;
    public const float FenceOffset = 7.8f;
    public const float FenceSegment = 2.5f;

    public static GameObject Build(LevelArt art)
    {
        var root = GameObject.CreateTemplate(CourseTemplates.Scenery);
        var ground = new GameObject("Grass", root.Transform);
        ground.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(new Vector2(70f, Length), 1, 1, "Grass");
        ground.Transform.LocalPosition = new Vector3(0f, -GrassDepth, 0f);
        var g = ground.AddComponent<MeshRenderer>();
        g.SharedMaterial = art["grass"];
        g.CastShadows = false;
        g.DrawOutline = false;
        // Halves and shards thrown off the course land on the grass and lie there.
        ground.Layer = GameLayers.Floor;
        var soil = ground.AddComponent<BoxCollider>();
        soil.Size = new Vector3(70f, 1f, Length);
        soil.Center = new Vector3(0f, -0.5f, 0f);

        var random = new RandomSource(41);
        var trees = Row(root, "Trees", TreeMesh());
        var treeDrawer = trees.AddComponent<PropDrawerMulti>();
        treeDrawer.meshFilter = trees.GetComponent<MeshFilter>();
        treeDrawer.meshMaterials = [art["bark"], art["leaves"]];
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            Marker(trees, "Tree", new Vector3(side * random.Range(10.2f, 13f), -GrassDepth, -9f + i * 3.3f + random.Range(-0.8f, 0.8f)),
                random.Range(0f, 360f), random.Range(0.9f, 1.4f));
        }

        var bushes = Row(root, "Bushes", BushMesh());
        var bushDrawer = bushes.AddComponent<PropDrawer>();
        bushDrawer.meshFilter = bushes.GetComponent<MeshFilter>();
        bushDrawer.meshMaterial = art["leaves"];
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            Marker(bushes, "Bush", new Vector3(side * random.Range(8.9f, 9.6f), -GrassDepth, -7f + i * 4.6f + random.Range(-1f, 1f)),
                random.Range(0f, 360f), random.Range(0.8f, 1.2f));
        }

        // Both sides' fences in one row of one mesh and one material: one draw for the stretch's fences. The mesh is
        // the right side's length; the left side's marker turns it half round. Each length is its own placement,
        // so its blob shadow lies at its own foot (a mesh holding both sides laid one disc the course's width
        // between them).
        var fences = Row(root, "Fences", FenceMesh());
        var fenceDrawer = fences.AddComponent<PropDrawer>();
        fenceDrawer.meshFilter = fences.GetComponent<MeshFilter>();
        fenceDrawer.meshMaterial = art["fence"];
        int count = (int)(Length / FenceSegment);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(0f, -GrassDepth, -Length / 2f + (i + 0.5f) * FenceSegment);
            Marker(fences, "Segment", at, 0f, 1f);
            Marker(fences, "Segment", at, 180f, 1f);
        }
        return root;
    }

    // The row's object holds the shared mesh for its drawer; without a renderer it draws nothing itself.
    private static GameObject Row(GameObject root, string name, Mesh mesh)
    {
        var row = new GameObject(name, root.Transform);
        row.AddComponent<MeshFilter>().Mesh = mesh;
        return row;
    }

    private static void Marker(GameObject row, string name, Vector3 position, float yaw, float scale)
    {
        var marker = new GameObject(name, row.Transform).Transform;
        marker.LocalPosition = position;
        marker.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        marker.LocalScale = new Vector3(scale);
    }

    // The trunk's caps stand in the ground and in the crown, so it has none; the crown is seen from 25 units and more.
    private static Mesh TreeMesh()
    {
        var trunk = MeshTrim.Without(MeshShapes.Cylinder(0.2f, 1.4f, 8), (_, n) => MathF.Abs(n.Y) > 0.9f);
        trunk = MeshShapes.Transformed(trunk, Matrix4x4.CreateTranslation(0f, 0.7f, 0f));
        var crown = MeshShapes.Transformed(MeshShapes.Sphere(0.95f, 10), Matrix4x4.CreateScale(1f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0f, 2.1f, 0f));
        return MeshShapes.Combine([trunk, crown], "Tree", [0, 1]);
    }

    // The bush's bottom cap lies under the grass.
    private static Mesh BushMesh() =>
        MeshTrim.Without(
            MeshShapes.Transformed(MeshShapes.Sphere(0.7f, 10), Matrix4x4.CreateScale(1.3f, 0.8f, 1.1f) * Matrix4x4.CreateTranslation(0f, 0.35f, 0f)),
            (centre, _) => centre.Y < -0.1f, "Bush");

    // One length of fence along z on the course's right side: a post at its start (the next length's post closes it)
    // and two rails. The cameras stay between the fences and above the rails: faces turned outward, undersides and the
    // rails' near ends (inside the post) are never seen, and are left out. Turned half round about the course's
    // middle it is the left side's length, outward faces still outward.
    private static Mesh FenceMesh()
    {
        static bool Unseen(Vector3 n) => n.Y < -0.5f || n.X > 0.5f;
        var parts = new List<Mesh>();
        var post = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.2f, 1.3f, 0.2f)), Matrix4x4.CreateTranslation(FenceOffset, 0.65f, -FenceSegment / 2f));
        parts.Add(MeshTrim.Without(post, (_, n) => Unseen(n)));
        foreach (float y in new[] { 0.5f, 1.02f })
        {
            var rail = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.1f, 0.22f, FenceSegment)), Matrix4x4.CreateTranslation(FenceOffset, y, 0f));
            parts.Add(MeshTrim.Without(rail, (_, n) => Unseen(n) || n.Z < -0.5f));
        }
        return MeshShapes.Combine(parts, "Fence");
    }
}
