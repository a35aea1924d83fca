using System.Numerics;
using Whirlback.Content.Course;
using Whirlback.Content.Interface;
using Whirlback.Content.Levels;
using Whirlback.Content.Modes.Thrower;
using Whirlback.Game;
using Whirlback.Game.BallList;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Ball;

/// <summary>
/// The ball mode's pieces: the bouncing head that leads the tail (with the tail's count over it), the tail ball it
/// copies, the gems the tail picks up, the numbered wall that only a long enough tail smashes through, the bridge
/// that drops a too-long tail, and the bonus steps after the finish.
/// </summary>
public static class BallTemplates
{
    public const string Head = "BallHead";
    public const string TailBall = "TailBall";
    public const string Gem = "Gem";
    public const string Gate = "BallGate";
    public const string Bridge = "BallBridge";
    public const string Bonus = "BallBonus";

    public const float Radius = 0.4f;
    public const float GateWidth = 8f;
    public const float GateHeight = 3.2f;

    public static readonly Color HeadColor = Color.FromHex("#FF5C8A");

    public static void Register(TemplateLibrary library)
    {
        library.Register(TailBall, BuildTailBall);
        library.Register(Head, () => BuildHead(library.Get(TailBall)));
        library.Register(Gem, BuildGem);
        library.Register(Gate, BuildGate);
        library.Register(Bridge, BuildBridge);
        library.Register(Bonus, BuildBonus);
    }

    private static Material Shiny(string name, Color color, float glow = 0.12f)
    {
        var material = new Material("Lit", name) { Color = color };
        material.SetColor(Material.EmissionColor, (color * glow).WithAlpha(1f));
        material.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        return material;
    }

    /// <summary>
    /// A physical ball on the "Player" layer, rotation frozen, that bounces back to the same height after every
    /// contact; it carries the tail and the rules of the run.
    /// </summary>
    private static GameObject BuildHead(GameObject tailBall)
    {
        var root = GameObject.CreateTemplate(Head);
        root.Tag = GameTags.Player;
        root.Layer = GameLayers.Player;
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Sphere(Radius, 20, "Ball");
        root.AddComponent<MeshRenderer>().SharedMaterial = Shiny("Ball head", HeadColor);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.ContinuousCollision = true;
        root.AddComponent<SphereCollider>().Radius = Radius;

        // The bounce first, then the run, which puts the forward speed back into the velocity the bounce reset.
        root.AddComponent<Game.BallList.Ball>().jumpSpeed = 5f;
        var list = root.AddComponent<BallListController>();
        list.fakeBallPrefab = tailBall;
        list.head = root.Transform;
        root.AddComponent<BallRun>();

        var count = new GameObject("Count", root.Transform);
        var text = count.AddComponent<WorldText>();
        text.CharacterSize = 1.1f;
        text.OutlineWidth = 0.1f;
        text.OutlineColor = Ui.Ink;
        text.AlwaysOnTop = true;
        var goal = new GameObject(BallCountLabel.GoalName, count.Transform);
        goal.Transform.LocalPosition = new Vector3(0f, -0.85f, 0f);
        var goalText = goal.AddComponent<WorldText>();
        goalText.CharacterSize = 0.5f;
        goalText.OutlineWidth = 0.06f;
        goalText.OutlineColor = Ui.Ink;
        goalText.AlwaysOnTop = true;
        count.AddComponent<BallCountLabel>();
        return root;
    }

    /// <summary>Only a picture: no collider, or the tail would overlap and set off the head's bounce again.</summary>
    private static GameObject BuildTailBall()
    {
        var root = GameObject.CreateTemplate(TailBall);
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Sphere(Radius * 0.92f, 14, "Tail ball");
        root.AddComponent<MeshRenderer>().SharedMaterial = Shiny("Tail ball", Color.FromHex("#FFD04A"));
        return root;
    }

    private static GameObject BuildGem()
    {
        var root = GameObject.CreateTemplate(Gem);
        root.AddComponent<MeshFilter>().Mesh = GemMesh();
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Shiny("Gem", Color.FromHex("#3FE0FF"), glow: 0.45f);
        root.AddComponent<Gem>();
        return root;
    }

    // A cut stone: eight-sided crown over a deeper point.
    private static Mesh GemMesh()
    {
        const int sides = 8;
        var mesh = new Mesh("Gem");
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var top = new Vector3(0f, 0.28f, 0f);
        var bottom = new Vector3(0f, -0.36f, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.32f, 0.08f, MathF.Sin(a0) * 0.32f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.32f, 0.08f, MathF.Sin(a1) * 0.32f);
            // Flat faces: each triangle gets its own corners, wound so that cross(b − a, c − a) points outward,
            // as the engine's own shapes are.
            foreach (var (a, b0, c0) in new[] { (top, p0, p1), (bottom, p0, p1) })
            {
                var (b, c) = (b0, c0);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0f) (b, c) = (c, b);
                int n = vertices.Count;
                vertices.Add(a);
                vertices.Add(b);
                vertices.Add(c);
                triangles.Add(n);
                triangles.Add(n + 1);
                triangles.Add(n + 2);
            }
        }
        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A wall of glassy blocks across the course with its number on a sign above; the trigger in front sees the head
    /// coming and lets the wall burst if the tail is long enough. The wall is an "Obstacle": hitting it fails.
    /// </summary>
    private static GameObject BuildGate()
    {
        var root = GameObject.CreateTemplate(Gate);
        var sense = root.AddComponent<BoxCollider>();
        sense.IsTrigger = true;
        sense.Size = new Vector3(GateWidth, 4f, 1f);
        sense.Center = new Vector3(0f, 2f, -1.6f);

        var wall = new GameObject(BallGate.WallName, root.Transform) { Tag = GameTags.Obstacle };
        wall.Layer = GameLayers.Obstacle;
        var blocks = new List<Mesh>();
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                float x = -GateWidth / 2f + 0.5f + col + ((row & 1) * 0.25f) - 0.125f;
                blocks.Add(MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.94f, 0.76f, 0.5f)), Matrix4x4.CreateTranslation(x, 0.4f + (row * 0.8f), 0f)));
            }
        }
        wall.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine(blocks, "Ball gate wall");
        var glass = new Material("Lit", "Ball gate glass") { Color = Color.FromHex("#7FD0FF").WithAlpha(0.8f), Transparent = true, RenderQueue = 3000 };
        glass.SetColor(Material.EmissionColor, new Color(0.05f, 0.15f, 0.25f));
        glass.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        wall.AddComponent<MeshRenderer>().SharedMaterial = glass;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(GateWidth, GateHeight, 0.5f);
        box.Center = new Vector3(0f, GateHeight / 2f, 0f);

        NumberSign(root.Transform, "Ball gate sign", BallGate.LabelName, new Vector3(0f, GateHeight + 0.9f, 0f), width: 2.6f, characterSize: 0.9f);

        root.AddComponent<BallGate>();
        return root;
    }

    /// <summary>Bridge planks and beams, and the pit a broken bridge leaves.</summary>
    public static readonly Color PlankColor = Color.FromHex("#C98A4B");
    public static readonly Color BeamColor = Color.FromHex("#7A4A2A");
    public static readonly Color PitColor = Color.FromHex("#2A2238");

    /// <summary>
    /// A plank bridge one floor tile long (it takes a tile's place in the course) over a dark pit, with its limit on a
    /// sign at the entry: "MAX 12". Its planks are the floor the head bounces on; they go when the bridge breaks.
    /// </summary>
    private static GameObject BuildBridge()
    {
        const float length = CourseTemplates.FloorLength;
        const float width = CourseTemplates.FloorWidth;
        var root = GameObject.CreateTemplate(Bridge);
        var bridge = root.AddComponent<BallBridge>();
        bridge.length = length;

        var pit = new GameObject("Pit", root.Transform);
        pit.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(MeshShapes.Box(new Vector3(width - 0.04f, 0.2f, length - 0.04f), "Bridge pit"), Matrix4x4.CreateTranslation(0f, -1.9f, 0f));
        var pitRenderer = pit.AddComponent<MeshRenderer>();
        pitRenderer.SharedMaterial = Shiny("Bridge pit", PitColor, glow: 0f);
        pitRenderer.DrawOutline = false;
        pitRenderer.CastShadows = false;

        var planks = new GameObject(BallBridge.PlanksName, root.Transform) { Tag = GameTags.Floor };
        planks.Layer = GameLayers.Floor;
        var boards = new List<Mesh>();
        const int count = 13;
        float pitch = length / count;
        for (int i = 0; i < count; i++)
        {
            float z = -length / 2f + (pitch * (i + 0.5f));
            boards.Add(MeshShapes.Transformed(MeshShapes.Box(new Vector3(width - 0.6f, 0.16f, pitch - 0.14f)), Matrix4x4.CreateTranslation(0f, -0.08f, z)));
        }
        var planksMesh = MeshShapes.Combine(boards, "Bridge planks");
        planks.AddComponent<MeshFilter>().Mesh = planksMesh;
        planks.AddComponent<MeshRenderer>().SharedMaterial = Shiny("Bridge planks", PlankColor, glow: 0.05f);
        var deck = planks.AddComponent<BoxCollider>();
        deck.Size = new Vector3(width, 2f, length);
        deck.Center = new Vector3(0f, -1f, 0f);

        var beams = new List<Mesh>();
        foreach (float x in new[] { -width / 2f + 0.2f, width / 2f - 0.2f })
            beams.Add(MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.34f, 0.3f, length)), Matrix4x4.CreateTranslation(x, -0.1f, 0f)));
        // The posts at the entry carry the sign; short posts along the beams read as a bridge's rail.
        foreach (float x in new[] { -width / 2f + 0.3f, width / 2f - 0.3f })
        {
            beams.Add(MeshShapes.Transformed(MeshShapes.Cylinder(0.16f, 4.2f, 10), Matrix4x4.CreateTranslation(x, 2.1f, -length / 2f)));
            for (int i = 1; i <= 3; i++)
                beams.Add(MeshShapes.Transformed(MeshShapes.Cylinder(0.1f, 0.9f, 8), Matrix4x4.CreateTranslation(x, 0.45f, -length / 2f + (i * length / 4f))));
        }
        var frame = new GameObject("Frame", root.Transform);
        frame.AddComponent<MeshFilter>().Mesh = MeshShapes.Combine(beams, "Bridge frame");
        frame.AddComponent<MeshRenderer>().SharedMaterial = Shiny("Bridge frame", BeamColor, glow: 0f);

        NumberSign(root.Transform, "Bridge sign", BallBridge.LabelName, new Vector3(0f, 3.9f, -length / 2f), width: 3.6f, characterSize: 0.8f);
        return root;
    }

    // A dark board whose white number its component sets: a wall's count, a bridge's limit.
    private static void NumberSign(Transform parent, string name, string labelName, Vector3 position, float width, float characterSize)
    {
        var sign = new GameObject("Sign", parent);
        sign.Transform.LocalPosition = position;
        sign.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(width, 1.3f, 0.15f), name);
        sign.AddComponent<MeshRenderer>().SharedMaterial = Shiny(name, Color.FromHex("#2D2A4A"), glow: 0f);
        var label = new GameObject(labelName, sign.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var text = label.AddComponent<WorldText>();
        text.CharacterSize = characterSize;
        text.Color = Color.White;
        text.OutlineWidth = 0.08f;
        text.OutlineColor = Ui.Ink;
    }

    public const int BonusSteps = 5;
    public const float BonusDepth = 1.6f;

    /// <summary>
    /// The bonus steps after the finish line: five flat coloured bands across the course, "x1" to "x5", each with the
    /// tail it takes. Placed with its origin on the floor where the row begins; the bands follow along +z.
    /// </summary>
    private static GameObject BuildBonus()
    {
        var root = GameObject.CreateTemplate(Bonus);
        var section = root.AddComponent<BonusSection>();
        section.stepPrefab = BuildBonusBand();
        section.stepDims = new Vector3(CourseTemplates.FloorWidth, 0f, BonusDepth);
        section.numSteps = BonusSteps;
        section.stepHeight = 0f;
        section.initialOffset = Vector3.Zero;
        section.gradient = BonusStairsTemplate.StepColors();
        root.AddComponent<BallBonusRow>();
        return root;
    }

    private static BonusStep BuildBonusBand()
    {
        var root = GameObject.CreateTemplate("BallBonusBand");
        var band = new GameObject(BonusStep.StepChildName, root.Transform);
        var size = new Vector3(CourseTemplates.FloorWidth - 0.1f, 0.05f, BonusDepth - 0.08f);
        band.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(MeshShapes.Box(size, "BallBonusBand"), Matrix4x4.CreateTranslation(0f, 0.025f, BonusDepth / 2f));
        var material = new Material("Lit", "Ball bonus band");
        material.SetColor(Material.EmissionColor, Color.Black);
        var renderer = band.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.DrawOutline = false;

        var step = root.AddComponent<BonusStep>();
        step.textTop = FlatLabel(root.Transform, "Factor", -1.6f, BonusDepth * 0.8f);
        FlatLabel(root.Transform, BallBonusRow.BallsLabelName, 1.8f, BonusDepth * 0.6f);
        return step;
    }

    // A text lying on the band, read from the chase camera behind the head.
    private static WorldText FlatLabel(Transform parent, string name, float x, float size)
    {
        var label = new GameObject(name, parent);
        label.Transform.SetLocalPositionAndRotation(new Vector3(x, 0.07f, BonusDepth / 2f), Rotation.Euler(90f, 0f, 0f));
        var text = label.AddComponent<WorldText>();
        text.CharacterSize = size;
        text.Color = Color.White;
        text.OutlineWidth = 0.04f;
        text.OutlineColor = Ui.Ink;
        return text;
    }
}
