using System.Reflection;
using Whirlback.Content.Scenes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Sdk;
using Whirlback.Platform.Storage;

namespace Whirlback;

/// <summary>One run of the game: the engine with its content, settings, input and trace, stepped frame by frame.</summary>
/// <remarks>Headless runs and the scenario tests both drive the game through this.</remarks>
public sealed class GameSession : IDisposable
{
    /// <summary>
    /// Also used by the window for scripted runs, so a script meets the same frame times in both.
    /// At this rate 600 frames make 10 seconds.
    /// </summary>
    public const float HeadlessFrameSeconds = 1f / 60f;
    public const string SettingsFileName = "settings.json";

    /// <summary>The game's name: the window's title and the name of its data folder.</summary>
    public const string AppName = "Whirlback";

    private readonly RunOptions _options;
    private readonly TraceWriter? _trace;
    private readonly FileStream? _recording;
    private readonly DataFolderLock? _folderLock;
    private readonly string? _progressProblem;

    private GameSession(RunOptions options, Engine engine, TraceWriter? trace, FileStream? recording, DataFolderLock? folderLock, string? progressProblem)
    {
        _options = options;
        Engine = engine;
        _trace = trace;
        _recording = recording;
        _folderLock = folderLock;
        _progressProblem = progressProblem;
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
        engine.PointerSource = options.Autoplay ? new Game.Autoplay.AutoPlayer(engine, options.Width, options.Height) : script;
        if (options.RecordInputPath is not null) engine.PointerSource = new InputRecorder(engine.PointerSource);
        // The script's key lines (Esc, the steering keys) play as its pointer lines do.
        engine.KeySource = script;

        // The trace listens to the log before anything can report, so a bad save's message reaches it too.
        TraceWriter? trace = OpenTrace(options, engine);
        // The recording is written at exit, but its file is opened now: a path that cannot be written is refused
        // before the run, not found out after it.
        FileStream? recording = null;
        if (options.RecordInputPath is { } recordPath)
        {
            recording = GuardedFile.TryCreateOutput(recordPath, bufferSize: 0, out string problem);
            if (recording is null)
            {
                trace?.Dispose();
                engine.Dispose();
                throw new UsageException($"option --record-input: {LogText.OneLine(recordPath)} {problem}");
            }
        }

        string? progressProblem = null;
        DataFolderLock? folderLock = null;
        string dataDir = options.DataDir ?? "the data folder";
        try
        {
            dataDir = DataFolder(options);
            Platform.Storage.DataDirectory.EnsureExists(dataDir);
            engine.DataDirectory = dataDir;
            string settingsPath = Path.Combine(dataDir, SettingsFileName);
            // Two games saving into one folder would undo each other's progress: the first keeps the folder, and a
            // later one plays on the progress saved so far without saving any.
            folderLock = DataFolderLock.TryTake(dataDir, out bool inUse, out string lockProblem);
            if (folderLock is null)
            {
                engine.Log.Error(inUse
                    ? $"another {AppName} is already using the data folder {LogText.OneLine(dataDir)}; this one plays without saving progress"
                    : $"cannot use the data folder {LogText.OneLine(dataDir)}: {LogText.OneLine(lockProblem)}; progress will not be kept this run");
                progressProblem = inUse ? $"another {AppName} is using its data folder" : "its data folder cannot be used";
                engine.Settings = SettingsStore.ReadOnly(settingsPath, engine.Log.Warning);
            }
            else
            {
                engine.Settings = new SettingsStore(settingsPath, engine.Log.Warning);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // The game plays on, but a run that cannot keep progress must not look like one that did.
            engine.Log.Error($"cannot use the data folder {LogText.OneLine(dataDir)}: {LogText.OneLine(e.Message)}; progress will not be kept this run");
            progressProblem = "its data folder cannot be used";
            folderLock?.Dispose();
            folderLock = null;
        }
        if (trace is not null)
        {
            engine.Settings.Written += (key, value) => trace.Write("setting", w =>
            {
                w.WriteString("key", key);
                w.WriteNumber("value", value);
            });
        }

        if (options.ResetProgress) engine.Settings.DeleteAll();
        engine.SetService<IAnalyticsSdk>(new JsonLinesAnalytics(options.NoAnalytics ? null : engine.DataDirectory, trace, engine.Log));
        var content = Content.ContentLibrary.Of(engine);
        if (options.Level is { } level) content.EditorLevel = level;
        if (options.LevelsPath is { } levels)
        {
            string? problem = !Directory.Exists(levels) ? $"no folder {levels}"
                : !File.Exists(Path.Combine(levels, Content.Levels.LevelLoader.ListFile)) ? $"the folder {levels} holds no {Content.Levels.LevelLoader.ListFile}"
                : null;
            if (problem is not null)
            {
                recording?.Dispose();
                trace?.Dispose();
                engine.Dispose();
                folderLock?.Dispose();
                throw new UsageException($"option --levels: {LogText.OneLine(problem)}");
            }
            content.LevelFolder = Path.GetFullPath(levels);
        }
        GameContent.Register(engine);
        if (options.DebugOverlay) Platform.Rendering.RenderWorld.Of(engine).Debug.Enabled = true;
        var scene = options.Scene ?? GameContent.StartupScene;
        if (!engine.HasScene(scene))
        {
            recording?.Dispose();
            trace?.Dispose();
            engine.Dispose();
            folderLock?.Dispose();
            throw new UsageException($"option --scene: no scene is named \"{scene}\"; known scenes: {string.Join(", ", engine.RegisteredScenes)}");
        }
        // The level scenes need a level: with none playable the run has nothing to show (the faults are logged above).
        if (scene is (GameContent.StartupScene or Game.Flow.AppController.LevelScene) && content.Levels.Length == 0)
        {
            recording?.Dispose();
            trace?.Dispose();
            engine.Dispose();
            folderLock?.Dispose();
            throw new StartupException($"no level can be played from {LogText.OneLine(content.LevelFolder)}; the messages above say why");
        }
        engine.LoadScene(scene);
        return new GameSession(options, engine, trace, recording, folderLock, progressProblem);
    }

    /// <summary>The run's data folder: --data-dir, else the user's, found from the environment as read at launch.</summary>
    public static string DataFolder(RunOptions options) =>
        Platform.Storage.DataDirectory.Resolve(options.DataDir, AppName, options.Switches.Variable, OperatingSystem.IsWindows());

    private static TraceWriter? OpenTrace(RunOptions options, Engine engine)
    {
        if (options.TracePath is not { } path) return null;
        // Unbuffered: the trace hands over whole lines, so a failed write can be cut back to the last of them.
        var stream = GuardedFile.TryCreateOutput(path, bufferSize: 0, out string problem);
        if (stream is null)
        {
            engine.Dispose();
            throw new UsageException($"option --trace: {LogText.OneLine(path)} {problem}");
        }
        // A trace that cannot be written (a full disk, a closed pipe) is given up; the run is not.
        var trace = new TraceWriter(stream, () => engine.Time.FrameCount, $"the trace {path}", engine.Log.Error);
        engine.Trace = trace;
        engine.Log.Message += (level, message) =>
        {
            if (level != LogLevel.Info) trace.Write("log", w =>
            {
                w.WriteString("level", level == LogLevel.Error ? "error" : "warning");
                w.WriteString("message", message);
            });
        };
        return trace;
    }

    /// <summary>
    /// The code the process ends with when the run itself goes well: 1 when progress could not be kept (no usable
    /// data folder, another run owns it, or the last save failed), as the run's messages say.
    /// </summary>
    public int ExitCode => !KeepsProgress || Engine.Settings.HasUnsavedChanges ? 1 : 0;

    /// <summary>Whether this run keeps the player's progress; when not, <see cref="ProgressProblem"/> says why.</summary>
    public bool KeepsProgress => _progressProblem is null;

    public string ProgressProblem => _progressProblem ?? "";

    /// <summary>The informational version of the game assembly.</summary>
    public static string VersionText =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Runs one headless frame and writes the dumps asked for at it.</summary>
    public void StepHeadless()
    {
        Engine.Step(HeadlessFrameSeconds);
        if (Engine.Time.FrameCount <= 3 && Platform.Diagnostics.StartupLog.Enabled) Platform.Diagnostics.StartupLog.Mark($"headless frame {Engine.Time.FrameCount}");
        if (_trace is not null && _options.DumpAt.Contains(Engine.Time.FrameCount)) WriteDump();
    }

    public void WriteDump() => _trace?.Write("dump", w => SceneDumper.WriteObjects(Engine, w));

    /// <summary>
    /// The code the process ends with once the run is over: the worst of <see cref="ExitCode"/>, the game's own (no
    /// level could be built) and 1 when a level file had a fault (its level was skipped or played neutral).
    /// </summary>
    public int FinalExitCode => Math.Max(Math.Max(ExitCode, Engine.ExitCode), Content.ContentLibrary.Of(Engine).LevelFaults > 0 ? 1 : 0);

    /// <summary>Runs the headless frames of the options; returns the process exit code.</summary>
    public int RunHeadless()
    {
        int frames = _options.FramesToRun;
        foreach (int frame in _options.DumpAt.GetViewBetween(frames + 1, int.MaxValue))
            Engine.Log.Warning($"--dump-at {frame} is past the last frame ({frames}); that dump is not written");
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) StepHeadless();
        return FinalExitCode;
    }

    public void Dispose()
    {
        if (_recording is not null && Engine.PointerSource is InputRecorder recorder) WriteRecording(_recording, recorder);
        _recording?.Dispose();
        _trace?.Dispose();
        Engine.Dispose();
        _folderLock?.Dispose();
    }

    private void WriteRecording(FileStream file, InputRecorder recorder)
    {
        string path = LogText.OneLine(_options.RecordInputPath);
        if (recorder.FullAtFrame is { } frame)
            Engine.Log.Error($"the recorded input reached its cap of {InputScript.MaxFileBytes} bytes at frame {frame}; {path} holds the run up to there");
        try
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(recorder.Text));
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Log.Error($"cannot write the recorded input {path} ({LogText.OneLine(e.Message.TrimEnd('.', ' '))}); it is lost");
        }
    }
}

/// <summary>A run that cannot start for a reason other than its command line (no playable level); the process exits 1.</summary>
public sealed class StartupException(string message) : Exception(message);
