using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Demo;

/// <summary>
/// The scene "debug-aids": each debugging aid on a block, with the debug overlay switched on. Levels never carry
/// these aids; this scene is where they are looked at.
/// </summary>
public static class DebugAidsScene
{
    public const string SceneName = "debug-aids";

    public static void Register(Engine engine) => engine.RegisterScene(SceneName, Build);

    private static void Build(Scene scene)
    {
        var engine = Engine.Current!;
        RenderWorld.Of(engine).Debug.Enabled = true;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 7f, -9f);
        camera.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        var floor = Block("Floor", new Vector3(0f, -0.1f, 8f), new Vector3(14f, 0.2f, 30f), new Color(0.78f, 0.84f, 0.72f));
        floor.GetComponent<MeshRenderer>()!.DrawOutline = false;

        // A line ahead of a block turned to the right.
        var pointer = Block("Line", new Vector3(-3f, 0.5f, 0f), Vector3.One, new Color(0.95f, 0.75f, 0.3f));
        pointer.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        pointer.AddComponent<DebugDrawLine>();

        // A wire sphere round a block that walks forward.
        var walker = Block("Walker", new Vector3(0f, 0.5f, -1f), Vector3.One, new Color(0.4f, 0.7f, 1f));
        walker.AddComponent<DebugDrawWireSphere>().radius = 1.2f;
        walker.AddComponent<TransformTest>();

        // A block on its side, logging how upright it stands (0 here).
        var tipped = Block("Tipped", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 2f, 1f), new Color(0.9f, 0.45f, 0.6f));
        tipped.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        tipped.AddComponent<DebugRotation>();

        // The solid sphere has radius 20: it stands far off, as a red hill behind the blocks.
        var far = new GameObject("FarSphere");
        far.Transform.Position = new Vector3(0f, -12f, 60f);
        far.AddComponent<DebugDrawSphere>();
    }

    private static GameObject Block(string name, Vector3 position, Vector3 size, Color color)
    {
        var block = new GameObject(name);
        block.Transform.Position = position;
        block.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(size, name);
        block.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", name) { Color = color };
        return block;
    }
}
