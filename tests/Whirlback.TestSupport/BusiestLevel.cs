using Whirlback.Content;
using Whirlback.Content.Scenes;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Rendering;

namespace Whirlback.TestSupport;

/// <summary>
/// For measuring: the shipped level that costs the most to draw, engines on a level, and the bot's pointer over a
/// level recorded once, so benchmarks and tests replay the same play without the bot's own cost.
/// </summary>
public static class BusiestLevel
{
    public const int Seed = 7;

    /// <summary>
    /// The level whose first frames show the most draws and triangles (by their software-rendering cost), of those
    /// <paramref name="include"/> takes (all by default).
    /// </summary>
    public static int Find(Func<LevelData, bool>? include = null)
    {
        bool[] included;
        using (var probe = Open(-1, null))
        {
            probe.MakeCurrent();
            included = ContentLibrary.Of(probe).Levels.Select(l => include?.Invoke(l) ?? true).ToArray();
        }
        int busiest = -1;
        double most = -1;
        for (int level = 0; level < included.Length; level++)
        {
            if (!included[level]) continue;
            using var engine = Open(level, null);
            for (int i = 0; i < 5; i++) engine.Step(1f / 60f);
            double cost = DrawLoad.Of(RenderWorld.Of(engine)).EstimatedMilliseconds;
            if (cost > most)
            {
                most = cost;
                busiest = level;
            }
        }
        return busiest >= 0 ? busiest : throw new InvalidOperationException("no shipped level is of the kind asked for");
    }

    /// <summary>The engine on the level's "Main", fed by <paramref name="pointer"/> (the bot when null).</summary>
    public static Engine Open(int level, IPointerSource? pointer)
    {
        var engine = new Engine(Seed, new EngineLog(TextWriter.Null));
        GameContent.Register(engine);
        if (level < 0) return engine;
        ContentLibrary.Of(engine).EditorLevel = level;
        engine.PointerSource = pointer ?? new AutoPlayer(engine, 540, 960);
        engine.LoadScene("Main");
        return engine;
    }

    /// <summary>
    /// Plays the bot for <paramref name="frames"/> frames, calling <paramref name="atFrame"/> after each, and returns
    /// its pointer as a script: replayed with the same calls, the run is the same without the bot's own cost.
    /// </summary>
    public static InputScript Record(int level, int frames, Action<Engine, int>? atFrame = null)
    {
        using var engine = Open(level, null);
        var recorder = new InputRecorder(engine.PointerSource);
        engine.PointerSource = recorder;
        for (int frame = 1; frame <= frames; frame++)
        {
            engine.Step(1f / 60f);
            atFrame?.Invoke(engine, frame);
        }
        return recorder.ToScript();
    }
}
