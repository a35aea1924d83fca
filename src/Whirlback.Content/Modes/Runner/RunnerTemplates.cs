using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Content.Course;
using Whirlback.Content.Levels;
using Whirlback.Content.Templates;
using Whirlback.Game;
using Whirlback.Game.Runner;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Runner;

/// <summary>
/// The pieces of a wall-jump race: the rival and the player's runner, course segments (floor, block, thin wall
/// panel) with their <see cref="Surface"/> marker, hurdles, the finish platform with its volume, the kill volume
/// under the course and the level root.
/// </summary>
/// <remarks>
/// Segments are on layer "Surface" and tagged "Surface"; a level file sets each one's <c>{"Surface": {"index": n}}</c>
/// (rising along the course) and sizes blocks by <c>scale</c>. Segments and runners have no grip: a runner is driven by
/// its velocity, and its grounded step presses it into the surface. Runners pass through each other.
/// </remarks>
public static class RunnerTemplates
{
    public const string Rival = "Runner";
    public const string PlayerRunner = "PlayerRunner";
    public const string RunFloor = "RunFloor";
    public const string Block = "RunBlock";
    public const string Panel = "RunPanel";
    public const string Hurdle = "Hurdle";
    public const string FinishPlatform = "FinishPlatform";
    public const string KillVolume = "KillVolume";

    /// <summary>Width of the course across; room for ten runners side by side.</summary>
    public const float CourseWidth = 12f;
    public const float Radius = 0.32f;

    public static void Register(TemplateLibrary library, LevelArt art)
    {
        // Ten fit side by side on the course.
        library.Register(Rival, () => BuildRunner(Rival, player: false), maxPerLevel: 20);
        library.Register(PlayerRunner, () => BuildRunner(PlayerRunner, player: true));
        library.Register(RunFloor, () => Segment(RunFloor, MeshShapes.Box(new Vector3(CourseWidth, 2f, 10f)), new Vector3(0f, -1f, 0f), art["floor"], new Vector3(CourseWidth, 2f, 10f)));
        // A unit block standing on y = 0: scaled by the level file into steps and towers.
        library.Register(Block, () => BuildBlock(art));
        // An upright slab to run up, turned in the level file into the angled panels of a zig-zag.
        library.Register(Panel, () => Segment(Panel, MeshShapes.Box(new Vector3(5f, 6f, 0.5f)), new Vector3(0f, 3f, 0f), art["wall"], new Vector3(5f, 6f, 0.5f)));
        library.Register(Hurdle, () => BuildHurdle(art));
        library.Register(FinishPlatform, () => BuildFinishPlatform(art));
        library.Register(KillVolume, BuildKillVolume);
    }

    private static GameObject Segment(string name, Mesh mesh, Vector3 meshOffset, Material material, Vector3 size)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = NPCController.SurfaceTag;
        root.Layer = GameLayers.Surface;
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(mesh, Matrix4x4.CreateTranslation(meshOffset));
        root.AddComponent<MeshRenderer>().SharedMaterial = material;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = meshOffset;
        box.Material = PhysicsMaterial.Frictionless;
        root.AddComponent<Surface>();
        return root;
    }

    // Its faces in the wall's colour, its top in the floor's, so each step of a tower reads as ground to run on.
    private static GameObject BuildBlock(LevelArt art)
    {
        var size = new Vector3(CourseWidth, 1f, 1f);
        var root = Segment(Block, TopApart(MeshShapes.Box(size, Block)), new Vector3(0f, 0.5f, 0f), art["wall"], size);
        root.GetComponent<MeshRenderer>()!.SharedMaterials = [art["wall"], art["floor"]];
        return root;
    }

    // The box's sides in sub-mesh 0, its top face in sub-mesh 1.
    private static Mesh TopApart(Mesh box)
    {
        var all = box.Triangles;
        var normals = box.Normals;
        var sides = new List<int>();
        var top = new List<int>();
        for (int i = 0; i < all.Length; i += 3)
        {
            var list = normals[all[i]].Y > 0.5f ? top : sides;
            list.Add(all[i]);
            list.Add(all[i + 1]);
            list.Add(all[i + 2]);
        }
        box.SubMeshCount = 2;
        box.SetTriangles(sides.ToArray(), 0);
        box.SetTriangles(top.ToArray(), 1);
        return box;
    }

    // A bar across the whole course on two posts: hop it or die on it.
    private static GameObject BuildHurdle(LevelArt art)
    {
        var size = new Vector3(CourseWidth, 1.3f, 0.35f);
        var root = GameObject.CreateTemplate(Hurdle);
        root.Tag = NPCController.ObstacleTag;
        root.Layer = GameLayers.Obstacle;
        var bar = MeshShapes.Transformed(MeshShapes.Box(new Vector3(CourseWidth, 0.35f, 0.35f), "HurdleBar"), Matrix4x4.CreateTranslation(0f, 1.12f, 0f));
        var meshes = new List<Mesh> { bar };
        for (float x = -CourseWidth / 2f + 0.3f; x <= CourseWidth / 2f; x += 2.85f)
            meshes.Add(MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.16f, 1f, 0.16f)), Matrix4x4.CreateTranslation(x, 0.5f, 0f)));
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine(meshes, "Hurdle");
        root.AddComponent<MeshRenderer>().SharedMaterial = art["obstacle"];
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return root;
    }

    // The last segment: a checkered platform (top at y = 0) with an arch; its volume, a little way in, is where runners stop and dance.
    private static GameObject BuildFinishPlatform(LevelArt art)
    {
        var root = GameObject.CreateTemplate(FinishPlatform);
        root.Tag = NPCController.FinishTag;
        root.Layer = GameLayers.Surface;
        var top = MeshShapes.Transformed(MeshShapes.Box(new Vector3(CourseWidth, 0.3f, 12f), "FinishTop"), Matrix4x4.CreateTranslation(0f, -0.15f, 6f));
        var side = MeshShapes.Transformed(MeshShapes.Box(new Vector3(CourseWidth - 0.02f, 1.7f, 11.98f)), Matrix4x4.CreateTranslation(0f, -1.15f, 6f));
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine([top, side], "FinishPlatform", subMeshOf: [0, 1]);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [art["finish"], art["floorSide"]];
        renderer.DrawOutline = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(CourseWidth, 2f, 12f);
        box.Center = new Vector3(0f, -1f, 6f);
        box.Material = PhysicsMaterial.Frictionless;
        root.AddComponent<Surface>();

        var posts = new List<Mesh>();
        foreach (float x in new[] { -CourseWidth / 2f + 0.3f, CourseWidth / 2f - 0.3f })
            posts.Add(MeshShapes.Transformed(MeshShapes.Cylinder(0.2f, 3.6f, 12), Matrix4x4.CreateTranslation(x, 1.8f, 0f)));
        posts.Add(MeshShapes.Transformed(MeshShapes.Box(new Vector3(CourseWidth - 0.3f, 0.8f, 0.25f)), Matrix4x4.CreateTranslation(0f, 3.5f, 0f)));
        var arch = new GameObject("Arch", root.Transform);
        arch.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine(posts, "FinishArch");
        arch.AddComponent<MeshRenderer>().SharedMaterial = art["finishPost"];

        // Off the "Surface" layer, so no runner's probe takes it for ground.
        var volume = new GameObject("Volume", root.Transform) { Tag = NPCController.FinishTag, Layer = Layers.IgnoreRaycast };
        volume.Transform.LocalPosition = new Vector3(0f, 1.5f, 4f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(CourseWidth, 3f, 2f);
        return root;
    }

    // Under the whole course: whoever falls into it has missed the course.
    private static GameObject BuildKillVolume()
    {
        var root = GameObject.CreateTemplate(KillVolume);
        root.Tag = NPCController.ObstacleTag;
        root.Layer = Layers.IgnoreRaycast;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(120f, 4f, 600f);
        return root;
    }

    /// <summary>A runner, its origin in the middle of its body: figure, capsule, body without gravity (it has its own), trail and dust.</summary>
    private static GameObject BuildRunner(string name, bool player)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = GameLayers.Player;
        if (player) root.Tag = GameTags.Player;
        var figure = new GameObject("Figure", root.Transform);
        var model = player ? CharacterFactory.Build(CharacterVariant.Runner, figure) : CharacterFactory.Build(CharacterStyle.Rival, figure);
        if (!player) model.Body.SharedMesh = RivalBody.Mesh;
        float height = model.Body.SharedMesh!.Bounds.Max.Y;
        figure.Transform.LocalPosition = new Vector3(0f, -height * 0.5f, 0f);
        AddDeathSlide(model.Clips.Die);

        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.AngularDrag = 0f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = height;
        capsule.Material = PhysicsMaterial.Frictionless;

        var npc = root.AddComponent<NPCController>();
        npc.animator = model.Animator;
        npc.trailParticles = Trail(root, player);
        npc.dustTrailParticles = Dust(root, height);
        // Template values for a snappy race: a hop about 2.8 high and 1.1 s long (a hurdle is cleared by a tap from
        // 1.4 to 5.2 units before it, so a tap a third of a second off still makes it), a hurdle hop started close
        // enough to land past it, rivals hopping now and then, wall jumps of a third to two thirds of a second
        // (the near end is the "max" end of the mapping).
        npc.gravity = 18f;
        npc.jumpSpeed = 10f;
        npc.obstacleJumpDistance = 2.2f;
        npc.randomJumpChance = 0.25f;
        npc.intelligence = 0.8f;
        npc.jumpLandingSpeedMax = 0.35f;
        npc.jumpLandingSpeedMin = 0.6f;

        if (player)
        {
            root.AddComponent<RunnerPlayer>();
            AddMarker(root, height);
        }
        else
        {
            var look = root.AddComponent<RunnerLook>();
            look.body = model.Body;
        }
        return root;
    }

    /// <summary>The player's runner's colour on its arrow and ring, as on its leap's trail.</summary>
    public static readonly Color MarkerColor = Color.FromHex("#FFD34D");

    // A gold arrow bobbing over the head and a ring at the feet: yours among racers of one build. Both lie in the
    // runner's own frame, so on a wall the ring is flat on the wall and the arrow still points at the head.
    private static void AddMarker(GameObject root, float height)
    {
        root.AddComponent<RunnerMarker>();
        var glow = new Material("Lit", "You marker") { Color = MarkerColor };
        glow.SetColor(Material.EmissionColor, (MarkerColor * 0.45f).WithAlpha(1f));
        glow.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));

        var arrow = new GameObject(RunnerMarker.Arrow, root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        arrow.AddComponent<MeshFilter>().Mesh = ArrowMesh();
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.SharedMaterial = glow;
        arrowRenderer.CastShadows = false;

        var ring = new GameObject("Ring", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, -height * 0.5f + 0.05f, 0f);
        ring.AddComponent<MeshFilter>().Mesh = RingMesh(0.5f, 0.68f, 28);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.SharedMaterial = new Material("Unlit", "You ring") { Color = MarkerColor };
        ringRenderer.CastShadows = false;
        ringRenderer.ReceiveShadows = false;
        ringRenderer.DrawOutline = false;
    }

    // Pointing down: a cone with its tip at the origin under a short shaft.
    private static Mesh ArrowMesh()
    {
        const int sides = 14;
        const float radius = 0.3f, coneHeight = 0.42f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, mid = (a0 + a1) * 0.5f;
            // The side's normal leans down and out; smooth round the cone, so the outline has no gaps.
            static Vector3 Side(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a) * coneHeight, -radius, MathF.Sin(a) * coneHeight));
            int n = vertices.Count;
            vertices.AddRange([Vector3.Zero, new Vector3(MathF.Cos(a1) * radius, coneHeight, MathF.Sin(a1) * radius), new Vector3(MathF.Cos(a0) * radius, coneHeight, MathF.Sin(a0) * radius)]);
            normals.AddRange([Side(mid), Side(a1), Side(a0)]);
            triangles.AddRange([n, n + 1, n + 2]);
        }
        var cone = new Mesh("You arrow tip") { Vertices = vertices.ToArray(), Normals = normals.ToArray() };
        cone.Triangles = FacingOut(vertices, triangles, new Vector3(0f, coneHeight * 0.5f, 0f));
        var cap = MeshShapes.Transformed(MeshShapes.Cylinder(radius, 0.01f, sides), Matrix4x4.CreateTranslation(0f, coneHeight, 0f));
        var shaft = MeshShapes.Transformed(MeshShapes.Cylinder(0.12f, 0.36f, 10), Matrix4x4.CreateTranslation(0f, coneHeight + 0.18f, 0f));
        var mesh = MeshShapes.Combine([cone, cap, shaft], "You arrow");
        mesh.RecalculateBounds();
        return mesh;
    }

    // A flat ring in the runner's ground plane, facing up.
    private static Mesh RingMesh(float inner, float outer, int segments)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices.Add(dir * inner);
            vertices.Add(dir * outer);
            int next = (i + 1) % segments;
            triangles.AddRange([i * 2, i * 2 + 1, next * 2, i * 2 + 1, next * 2 + 1, next * 2]);
        }
        var mesh = new Mesh("You ring") { Vertices = vertices.ToArray(), Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray() };
        mesh.Triangles = FacingOut(vertices, triangles, new Vector3(0f, -1f, 0f), up: true);
        mesh.RecalculateBounds();
        return mesh;
    }

    // Winds every triangle so that cross(b − a, c − a) points away from <paramref name="inside"/> (or straight up), as
    // the engine's own shapes are wound.
    private static int[] FacingOut(List<Vector3> vertices, List<int> triangles, Vector3 inside, bool up = false)
    {
        var result = triangles.ToArray();
        for (int i = 0; i < result.Length; i += 3)
        {
            var (a, b, c) = (vertices[result[i]], vertices[result[i + 1]], vertices[result[i + 2]]);
            var outward = up ? Vector3.UnitY : ((a + b + c) / 3f) - inside;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (result[i + 1], result[i + 2]) = (result[i + 2], result[i + 1]);
        }
        return result;
    }

    // Falling back, the figure slides a little along the ground, as hit by what it ran into.
    private static void AddDeathSlide(AnimationClip die)
    {
        if (die.HasRootMotion) return;
        die.SetRootMotion(new Vector3Curve([(0f, Vector3.Zero), (0.25f, new Vector3(0f, 0f, -0.6f)), (0.6f, new Vector3(0f, 0f, -0.9f))]));
    }

    private static ParticleSystem Trail(GameObject root, bool player)
    {
        var obj = new GameObject("Trail", root.Transform);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.RateOverDistance = 14f;
        ps.MaxParticles = 120;
        ps.StartLifetime = new ParticleRange(0.35f, 0.5f);
        ps.StartSpeed = 0f;
        ps.StartSize = new ParticleRange(0.45f, 0.6f);
        ps.StartColor = player ? Color.FromHex("#FFD34D") : Color.FromHex("#9FE8FF");
        ps.Shape = EffectParticles.Sphere(0.15f);
        ps.ColorOverLifetime = EffectParticles.FadeOut(0.2f);
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (1f, 0.15f));
        EffectParticles.Billboards(ps, EffectTextures.SparkleStar, additive: true);
        return ps;
    }

    private static ParticleSystem Dust(GameObject root, float height)
    {
        var obj = new GameObject("Dust", root.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, -height * 0.5f + 0.1f, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 90f;
        ps.MaxParticles = 24;
        ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
        ps.StartSpeed = new ParticleRange(0.8f, 2f);
        ps.StartSize = new ParticleRange(0.35f, 0.6f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.StartColor = new ParticleColor(Color.FromHex("#F2EBDD"), Color.FromHex("#D6CBB8"));
        ps.Drag = 3f;
        ps.Shape = EffectParticles.Cone(70f, 0.25f);
        ps.ColorOverLifetime = EffectParticles.FadeOut(0.3f);
        ps.SizeOverLifetime = new ParticleCurve((0f, 0.6f), (1f, 1.4f));
        EffectParticles.Billboards(ps, EffectTextures.SmokePuff, additive: false);
        return ps;
    }
}
