using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Services;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Airplane;

/// <summary>
/// A headless level scene for the airplane mode: the game controller with its effects, input hub and two
/// cameras, a screen canvas with the crosshair, a main camera, and a course template holding whatever a test
/// adds. Frames are one physics step long (0.02 s), so per-step rules can be checked frame by frame.
/// </summary>
internal sealed class FlightCourse : IDisposable
{
    public const float Frame = 0.02f;
    public const string CourseName = "Course";

    private readonly Queue<Action<PointerInput>> _pending = new();

    public FlightCourse(Action<Transform> furnish)
    {
        Engine = new Engine(seed: 5, new EngineLog(Log));
        Engine.PointerSource = new QueuedPointer(_pending);
        PhysicsLayers.Configure(Engine.Physics().LayerCollisions);
        var course = GameObject.CreateTemplate(CourseName);
        furnish(course.Transform);

        Engine.RegisterScene("Main", _ =>
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
            cameraObject.AddComponent<Camera>();
            cameraObject.Transform.Position = new Vector3(0f, 22f, -12f);

            var canvasObject = new GameObject("Canvas") { Layer = Layers.UI };
            var canvas = canvasObject.AddComponent<Canvas>();
            var crosshair = new GameObject("Crosshair", canvasObject.Transform).AddComponent<RectTransform>();
            Crosshair = crosshair;

            var controller = new GameObject("Main Controller");
            controller.SetActive(false);
            Game = controller.AddComponent<GameController>();
            Game.levelData = [new LevelData { name = "Flight", levelPrefab = course }];
            Game.canvas = canvas;
            Game.crosshair = crosshair;
            Cameras = controller.AddComponent<CameraController>();
            for (int i = 0; i < 2; i++) Cameras.cams.Add(new GameObject($"Cam {i}").AddComponent<VirtualCamera>());
            Cameras.SetActiveCamera(0);
            EffectTemplates.Fill(controller.AddComponent<EffectController>());
            controller.AddComponent<InputController>();
            controller.SetActive(true);
        });
        Engine.LoadScene("Main");
        Step();
    }

    public StringWriter Log { get; } = new();

    public Engine Engine { get; }

    public GameController Game { get; private set; } = null!;

    public CameraController Cameras { get; private set; } = null!;

    public RectTransform Crosshair { get; private set; } = null!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Press(float x = 270f, float y = 480f)
    {
        _pending.Enqueue(p => p.PointerDown(new Vector2(x, y)));
        Step();
    }

    /// <summary>Moves the pointer (held or not) to a screen position in one frame.</summary>
    public void MoveTo(float x, float y)
    {
        _pending.Enqueue(p => p.PointerMove(new Vector2(x, y)));
        Step();
    }

    public void Release()
    {
        _pending.Enqueue(p => p.PointerUp(new Vector2(p.MousePosition.X, p.MousePosition.Y)));
        Step();
    }

    /// <summary>The copy of a course object, by name, in the level scene.</summary>
    public GameObject Find(string name)
    {
        foreach (var root in Engine.ActiveScene.RootObjects)
        {
            if (root.Name == CourseName && !root.IsDestroyed && root.Transform.Find(name) is { } found) return found.GameObject;
        }
        throw new InvalidOperationException($"No course object \"{name}\".");
    }

    /// <summary>
    /// A plain plane: a dynamic sphere body without gravity that sweeps, the airplane and its gun, and the children
    /// the airplane looks for (both propellers, the two smokes hidden, the speed lines, a muzzle flash).
    /// </summary>
    public static GameObject Plane(Transform course, Vector3 position, Vector3 euler = default)
    {
        var plane = new GameObject("Plane", course);
        plane.Transform.LocalPosition = position;
        plane.Transform.Rotation = Rotation.Euler(euler);
        var rb = plane.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousCollision = true;
        plane.AddComponent<SphereCollider>().Radius = 1f;
        var airplane = plane.AddComponent<Whirlback.Game.Airplane.Airplane>();
        airplane.prop = new GameObject("Prop", plane.Transform);
        airplane.propBlured = new GameObject("PropBlur", plane.Transform);
        new GameObject("SmokeDarkSoft", plane.Transform).SetActive(false);
        new GameObject("SmokeDarkSoftTrail", plane.Transform).SetActive(false);
        new GameObject("Speed Lines", plane.Transform);
        var gun = plane.AddComponent<Whirlback.Game.Airplane.WeaponController>();
        var muzzle = new GameObject("Muzzle", plane.Transform);
        gun.weaponParticles = [muzzle];
        return plane;
    }

    /// <summary>A still gun on its own object, facing +z.</summary>
    public static GameObject Gun(Transform course, Vector3 position)
    {
        var obj = new GameObject("Gun", course);
        obj.Transform.LocalPosition = position;
        var gun = obj.AddComponent<Whirlback.Game.Airplane.WeaponController>();
        gun.weaponParticles = [new GameObject("Muzzle", obj.Transform)];
        return obj;
    }

    /// <summary>A static box with a tag; a "Giant" one carries a <see cref="Health"/> of 10.</summary>
    public static GameObject Block(Transform course, string name, string tag, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = new GameObject(name, course) { Tag = tag };
        obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (tag == Whirlback.Game.Airplane.WeaponController.GiantTag) obj.AddComponent<Health>();
        return obj;
    }

    public void Dispose() => Engine.Dispose();

    private sealed class QueuedPointer(Queue<Action<PointerInput>> pending) : IPointerSource
    {
        public void Feed(int frame, PointerInput input)
        {
            while (pending.Count > 0) pending.Dequeue()(input);
        }
    }
}
