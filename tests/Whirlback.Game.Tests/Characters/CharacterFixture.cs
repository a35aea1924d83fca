using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Characters;

/// <summary>A bare engine with its log captured, stepped at the headless frame time.</summary>
public sealed class CharacterFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public CharacterFixture()
    {
        Log = new StringWriter();
        Engine = new Engine(1, new EngineLog(Log));
    }

    public Engine Engine { get; }

    public StringWriter Log { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Stands in for the player's controller: receives the throw's release.</summary>
public sealed class ThrowReceiver : Behaviour
{
    public readonly List<int> releases = new();

    public void ThrowBoomerang() => releases.Add(Engine.Time.FrameCount);
}

/// <summary>Moves its object forward at a fixed speed every frame, as the running controllers do.</summary>
public sealed class Mover : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Position += new System.Numerics.Vector3(0f, 0f, speed * Engine.Time.DeltaTime);
}
