using System.Reflection;
using Whirlback.Content.Scenes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Sdk;
using Whirlback.Platform.Storage;

namespace Whirlback;

/// <summary>One run of the game: the engine with its content, settings, input and trace, stepped frame by frame.</summary>
/// <remarks>The headless runner and the scenario tests both drive the game through this.</remarks>
public sealed class GameSession : IDisposable
{
    public const float HeadlessFrameSeconds = 1f / 60f;
    public const string SettingsFileName = "settings.json";

    private readonly RunOptions _options;
    private readonly TraceWriter? _trace;

    private GameSession(RunOptions options, Engine engine, TraceWriter? trace)
    {
        _options = options;
        Engine = engine;
        _trace = trace;
    }

    public Engine Engine { get; }

    public RunOptions Options => _options;

    /// <summary>Builds the engine for a run. Bad input files throw <see cref="UsageException"/> or <see cref="InputScriptException"/>.</summary>
    public static GameSession Create(RunOptions options, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var script = options.InputPath is null ? null : InputScript.Load(options.InputPath);

        var engine = new Engine(options.Seed, new EngineLog(errors))
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Version = VersionText,
        };
        engine.PointerSource = options.Autoplay ? new Game.Services.AutoPlayer(engine, options.Width, options.Height) : script;
        if (options.RecordInputPath is not null) engine.PointerSource = new InputRecorder(engine.PointerSource);

        var dataDir = Platform.Storage.DataDirectory.Resolve(options.DataDir);
        try
        {
            Platform.Storage.DataDirectory.EnsureExists(dataDir);
            engine.DataDirectory = dataDir;
            engine.Settings = new SettingsStore(Path.Combine(dataDir, SettingsFileName), errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: cannot use the data folder {dataDir}: {e.Message}; progress will not be kept this run");
        }

        TraceWriter? trace = null;
        if (options.TracePath is not null)
        {
            try
            {
                var stream = new FileStream(options.TracePath, FileMode.Create, FileAccess.Write, FileShare.Read);
                trace = new TraceWriter(stream, () => engine.Time.FrameCount);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                engine.Dispose();
                throw new UsageException($"option --trace: cannot write {options.TracePath}: {e.Message}");
            }
            engine.Trace = trace;
            engine.Settings.Written += (key, value) => trace.Write("setting", w =>
            {
                w.WriteString("key", key);
                w.WriteNumber("value", value);
            });
            engine.Log.Message += (level, message) =>
            {
                if (level != LogLevel.Info) trace.Write("log", w =>
                {
                    w.WriteString("level", level == LogLevel.Error ? "error" : "warning");
                    w.WriteString("message", message);
                });
            };
        }

        if (options.ResetProgress) engine.Settings.DeleteAll();
        engine.SetService<IAnalyticsSdk>(new JsonLinesAnalytics(engine.DataDirectory, trace, errors));
        var content = Content.ContentLibrary.Of(engine);
        if (options.Level is { } level) content.EditorLevel = level;
        if (options.LevelsPath is { } levels)
        {
            if (!Directory.Exists(levels))
            {
                trace?.Dispose();
                engine.Dispose();
                throw new UsageException($"option --levels: no folder {levels}");
            }
            content.LevelFolder = Path.GetFullPath(levels);
        }
        GameContent.Register(engine);
        if (options.DebugOverlay) Platform.Rendering.RenderWorld.Of(engine).Debug.Enabled = true;
        var scene = options.Scene ?? GameContent.StartupScene;
        if (!engine.HasScene(scene))
        {
            trace?.Dispose();
            engine.Dispose();
            throw new UsageException($"option --scene: no scene is named \"{scene}\"; known scenes: {string.Join(", ", engine.RegisteredScenes)}");
        }
        engine.LoadScene(scene);
        return new GameSession(options, engine, trace);
    }

    /// <summary>The informational version of the game assembly.</summary>
    public static string VersionText =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Runs one headless frame and writes the dumps asked for at it.</summary>
    public void StepHeadless()
    {
        Engine.Step(HeadlessFrameSeconds);
        if (_trace is not null && _options.DumpAt.Contains(Engine.Time.FrameCount)) WriteDump();
    }

    public void WriteDump() => _trace?.Write("dump", w => SceneDumper.WriteObjects(Engine, w));

    /// <summary>Runs the headless frames of the options; returns the process exit code.</summary>
    public int RunHeadless()
    {
        int frames = _options.FramesToRun;
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) StepHeadless();
        return 0;
    }

    public void Dispose()
    {
        if (_options.RecordInputPath is { } path && Engine.PointerSource is InputRecorder recorder)
        {
            try
            {
                File.WriteAllText(path, recorder.Text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: cannot write the recorded input {path}: {e.Message}");
            }
        }
        _trace?.Dispose();
        Engine.Dispose();
    }
}
