using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Collectibles;

/// <summary>
/// A level scene for pick-ups: a main camera at the origin looking along +Z, the game controller (with its effect
/// controller and a coin sound) and a gold icon at a screen pixel. Frames are 1/60 s.
/// </summary>
public sealed class PickupWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Engine Engine = new(11, new EngineLog(TextWriter.Null));
    public readonly Camera Camera;
    public readonly GameController Controller;
    public readonly GameObject GoldIcon;
    public readonly AudioClip CoinSound = AudioClip.Synthesize("coin", 0.1f, t => MathF.Sin(t * 900f));
    public readonly List<AudioClip> Played = new();

    public PickupWorld(Vector2 goldIconPixel)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        Camera = cameraObject.AddComponent<Camera>();

        var controllerObject = new GameObject("Main Controller");
        controllerObject.SetActive(false); // filled in first, as scene data would be
        var sound = controllerObject.AddComponent<AudioSource>();
        Controller = controllerObject.AddComponent<GameController>();
        Controller.effectsAudio = Controller.cuesAudio = sound;
        controllerObject.AddComponent<EffectController>();
        Controller.levelData = [new LevelData { name = "Level 0", levelPrefab = GameObject.CreateTemplate("Level 0") }];
        Controller.coinSound = CoinSound;
        GoldIcon = new GameObject("GoldIcon");
        GoldIcon.AddComponent<RectTransform>();
        GoldIcon.Transform.Position = new Vector3(goldIconPixel, 0f);
        Controller.goldIcon = GoldIcon;
        controllerObject.SetActive(true);

        AudioWorld.Of(Engine).Played += (_, clip, _) => Played.Add(clip);
        Step();
    }

    /// <summary>Something that is not the player touching a pick-up: an untagged kinematic ball put where it is.</summary>
    public GameObject Touch(Vector3 at)
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        return ball;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the frames it took, or -1 after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (done()) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        PhysicsWorld.Of(Engine).Dispose();
        Engine.Dispose();
    }
}
