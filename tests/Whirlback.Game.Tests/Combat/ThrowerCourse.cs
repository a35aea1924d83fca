using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Services;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Combat;

/// <summary>
/// A headless level scene for the thrower: the game controller and input hub on one object, a course template of
/// a floor and whatever a test adds, and the real player template at the origin. The pointer is scripted.
/// </summary>
internal sealed class ThrowerCourse : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string CourseName = "Course";

    private readonly Queue<Action<PointerInput>> _pending = new();

    public ThrowerCourse(Action<Transform>? furnish = null)
    {
        Engine = new Engine(seed: 3, new EngineLog(Log));
        Engine.PointerSource = new QueuedPointer(_pending);
        PhysicsLayers.Configure(Engine.Physics().LayerCollisions);

        var course = GameObject.CreateTemplate(CourseName);
        var floor = Block(course.Transform, "Floor", "Floor", new Vector3(0f, -0.5f, 40f), new Vector3(20f, 1f, 120f));
        floor.Layer = GameLayers.Floor;
        furnish?.Invoke(course.Transform);
        var playerTemplate = PlayerTemplate.Build();

        Engine.RegisterScene("Main", _ =>
        {
            var controller = new GameObject("Main Controller");
            controller.SetActive(false);
            Game = controller.AddComponent<GameController>();
            Game.levelData = [new LevelData { name = "Plain", levelPrefab = course }];
            Effects = controller.AddComponent<EffectController>();
            EffectTemplates.Fill(Effects);
            Game.effectsAudio = Game.cuesAudio = controller.AddComponent<AudioSource>();
            controller.AddComponent<InputController>();
            controller.SetActive(true);
            Player = Engine.Instantiate(playerTemplate).GetComponent<PlayerController>()!;
        });
        Engine.LoadScene("Main");
        Step();

        Boomerang = Player.boomerang!;
        Animator = Player.GetComponent<Animator>()!;
        Body = Player.GetComponent<Rigidbody>()!;
    }

    public StringWriter Log { get; } = new();

    public Engine Engine { get; }

    public GameController Game { get; private set; } = null!;

    public EffectController Effects { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    public Boomerang Boomerang { get; }

    public Animator Animator { get; }

    public Rigidbody Body { get; }

    public Vector3 Position => Player.Transform.Position;

    /// <summary>The character's heading in degrees, signed: positive to the right.</summary>
    public float Yaw
    {
        get
        {
            float y = Player.Transform.EulerAngles.Y;
            return y > 180f ? y - 360f : y;
        }
    }

    /// <summary>The throwing arm's state, or the one it fades into.</summary>
    public string ArmState => StateOf(1);

    public string BodyState => StateOf(0);

    private string StateOf(int layer) =>
        Animator.IsInTransition(layer) ? Animator.GetNextStateInfo(layer).Name : Animator.GetCurrentStateInfo(layer).Name;

    public int BoomerangLayer => Boomerang.GameObject.Layer;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames it took, or fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.Fail($"Still waiting after {maxFrames} frames.");
        return maxFrames;
    }

    public void Press(float x = 270f, float y = 480f)
    {
        _pending.Enqueue(p => p.PointerDown(new Vector2(x, y)));
        Step();
    }

    /// <summary>Drags the held pointer sideways by <paramref name="pixels"/> in one frame.</summary>
    public void Drag(float pixels)
    {
        _pending.Enqueue(p => p.PointerMove(new Vector2(p.MousePosition.X + pixels, p.MousePosition.Y)));
        Step();
    }

    public void Release()
    {
        _pending.Enqueue(p => p.PointerUp(new Vector2(p.MousePosition.X, p.MousePosition.Y)));
        Step();
    }

    /// <summary>The copy of a course object, by name, in the level scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in Engine.ActiveScene.RootObjects)
        {
            if (root.Name != CourseName || root.IsDestroyed) continue;
            return root.Transform.Find(name)?.GameObject is { IsDestroyed: false } found ? found : null;
        }
        return null;
    }

    /// <summary>The live objects at the scene's top level with that name: halves, shards, effects.</summary>
    public List<GameObject> Loose(string name) =>
        Engine.ActiveScene.RootObjects.Where(o => o.Name == name && !o.IsDestroyed && !o.IsDestroyPending).ToList();

    /// <summary>A static box on the course: a wall, an obstacle, a finish line (as a trigger).</summary>
    public static GameObject Block(Transform course, string name, string tag, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = new GameObject(name, course) { Tag = tag };
        obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>A copy of a real template (by its name in the content library) on the course, under a name of its own.</summary>
    public static GameObject Place(Transform course, string template, string name, Vector3 position)
    {
        var engine = course.GameObject.Engine;
        var copy = engine.Instantiate(ContentLibrary.Of(engine).Templates.Get(template), course);
        copy.Name = name;
        copy.Transform.LocalPosition = position;
        return copy;
    }

    /// <summary>A growth item: a sphere trigger tagged "Collectible" with a visible ball.</summary>
    public static GameObject GrowthItem(Transform course, string name, Vector3 position)
    {
        var obj = new GameObject(name, course) { Tag = GameTags.Collectible };
        obj.Transform.LocalPosition = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.4f;
        sphere.IsTrigger = true;
        obj.AddComponent<MeshFilter>().Mesh = MeshShapes.Sphere(0.4f, 8);
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(name: "Growth");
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
