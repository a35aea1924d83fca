using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Tests;

/// <summary>A fresh engine per test, stepping fixed 1/60 s frames, with its log captured.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public EngineFixture(int seed = 1)
    {
        LogText = new StringWriter();
        Engine = new Engine(seed, new EngineLog(LogText));
    }

    public Engine Engine { get; }

    public StringWriter LogText { get; }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(seconds);
    }

    public void Dispose() => Engine.Dispose();
}
