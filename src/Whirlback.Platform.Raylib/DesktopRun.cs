using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// One run of an engine in the open window (<see cref="DesktopHost.Run"/>): what it takes over at the start (sound,
/// input, the renderer), its frame loop, and what it gives back when the window closes.
/// </summary>
internal sealed class DesktopRun
{
    private readonly Engine _engine;
    private readonly DesktopOptions _options;
    private readonly AudioWorld _audio;
    private readonly RaylibAudioOutput? _output;
    private readonly WindowPointerSource _pointer = new();
    private readonly IPointerSource? _previousPointer;
    private readonly IKeySource? _previousKeys;
    private readonly SceneRenderer _renderer;
    // On a software rasteriser a frame's picture is shown after the next frame's update (DesktopOptions.OverlapUpdates).
    private readonly bool _overlap;
    private readonly ILookup<int, string> _shots;
    private readonly int _lastShot;
    private readonly FrameStats _stats = new();
    // When each scene first reached the screen: how long a player waits. Counted from the launch of the process
    // at the end, as reading the launch time costs the first frame a few milliseconds.
    private readonly List<(string Scene, DateTime At)> _sceneShown = new();
    private readonly Stopwatch _clock;
    private double _last;
    private (int X, int Y, int Width, int Height) _area;
    private bool _cursorHidden;
    private object? _shownScene;
    private int _shownSince;

    public DesktopRun(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _options = options;
        _audio = AudioWorld.Of(engine);
        _output = StartAudio();

        // A scripted pointer given in the options drives the game instead of the mouse.
        _previousPointer = engine.PointerSource;
        _previousKeys = engine.KeySource;
        engine.PointerSource = options.Pointer ?? _pointer;
        engine.KeySource = options.Keys ?? new WindowKeySource();
        StartupLog.Mark("audio ready");

        _renderer = new SceneRenderer(engine) { MergeDraws = options.MergeDraws, DrawListFrame = options.DrawListFrame };
        _renderer.Init();
        bool softwareRasteriser = GlDriver.IsSoftware(GlDriver.Renderer());
        _renderer.HandOffMidFrame = softwareRasteriser && options.HandOffMidFrame;
        _overlap = softwareRasteriser && options.OverlapUpdates;
        StartupLog.Mark("renderer ready");
        engine.AddSystem(_renderer);

        _shots = options.Screenshots.ToLookup(s => s.Frame, s => s.Path);
        _lastShot = options.Screenshots.Count > 0 ? options.Screenshots.Max(s => s.Frame) : 0;
        _clock = Stopwatch.StartNew();
        _last = _clock.Elapsed.TotalSeconds;
        _area = DesktopHost.FitArea(Rl.GetRenderWidth(), Rl.GetRenderHeight(), options.MaxAspect);
    }

    private RaylibAudioOutput? StartAudio()
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            _engine.Log.Warning("no audio device; the game runs on silently");
            return null;
        }
        var output = new RaylibAudioOutput();
        _audio.Output = output;
        return output;
    }

    /// <summary>Plays until the window is closed, the frame limit or the last screenshot is reached, or the game quits; returns the exit code.</summary>
    public int Play()
    {
        try
        {
            Loop();
            return 0;
        }
        catch (Exception e)
        {
            _options.Errors.WriteLine($"error: the window run failed: {e}");
            return 1;
        }
        finally
        {
            if (_options.FrameStats) PrintStatistics();
            ShutDown();
        }
    }

    // Each turn draws frame N and updates frame N + 1; on a software rasteriser the picture of N is shown after that
    // update, which runs while the driver's threads finish the picture.
    private void Loop()
    {
        int frame = 1;
        var work = Stopwatch.StartNew();
        double updateMs = Ends(frame) ? -1 : Update(frame);
        while (updateMs >= 0)
        {
            double presentMs = Draw(frame);
            string? drawnScene = _engine.ActiveScene?.Name;
            if (!ReferenceEquals(_engine.ActiveScene, _shownScene)) SceneShown(frame);
            _options.AfterFrame?.Invoke(frame);

            // A run with screenshots and no frame limit ends after the last screenshot.
            bool final = _options.Frames is null && _lastShot > 0 && frame >= _lastShot || _engine.QuitRequested || Ends(frame + 1);
            double drawMs = _renderer.Stats.DrawMilliseconds;
            int draws = _renderer.Stats.Draws, triangles = _renderer.Stats.Triangles;
            double nextUpdateMs = final ? -1 : Update(frame + 1);
            if (_overlap) presentMs = Present();
            Record(drawnScene, work.Elapsed.TotalMilliseconds);
            if (_options.FrameLog) _options.Errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-log: frame={frame} ms={work.Elapsed.TotalMilliseconds:0.00} update_ms={updateMs:0.00} draw_ms={drawMs:0.00} present_ms={presentMs:0.00} draws={draws} triangles={triangles}"));
            updateMs = nextUpdateMs;
            if (final) break;
            Pace(_engine.TargetFrameRate, work.Elapsed.TotalSeconds);
            work.Restart();
            frame++;
        }
    }

    // The first frame of a new scene is drawn. A level played for a while leaves its objects behind all at once, old
    // enough to be in the collector's oldest generation, which it lets pile up for several levels before it looks:
    // the heap grew by some 17 MB over the first ten replays of a level, and the memory with it. A background
    // collection now frees them together, beside the frame rather than in it; the start-up scene (a frame or two) is
    // left alone, so the first level waits for nothing.
    private void SceneShown(int frame)
    {
        bool replacedALevel = _shownScene is not null && frame - _shownSince >= CollectAfterFrames;
        _shownScene = _engine.ActiveScene;
        _shownSince = frame;
        if (replacedALevel) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        // Each scene load: what the caches still hold from the scenes before.
        if (_options.FrameLog) _options.Errors.WriteLine(_renderer.CacheLine());
    }

    // A scene on screen this long was played; less is a start-up or a passing screen.
    private const int CollectAfterFrames = 120;

    private bool Ends(int frame) => Rl.WindowShouldClose() || _options.Frames is { } limit && frame > limit;

    // Frame N's input, size and update; returns how long the update took.
    private double Update(int frame)
    {
        FitToWindow();
        float dt = FrameSeconds(frame);
        _options.BeforeFrame?.Invoke(frame);
        if (frame <= 5 && StartupLog.Enabled) StartupLog.Mark($"frame {frame} begin");
        long started = Stopwatch.GetTimestamp();
        _engine.StepUpdate(dt);
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    // The window's keys, its size and focus, and the pointer's place in the game's picture.
    private void FitToWindow()
    {
        HandleKeys();
        _area = DesktopHost.FitArea(Rl.GetRenderWidth(), Rl.GetRenderHeight(), _options.MaxAspect);
        _pointer.Area = _area;
        _engine.HasFocus = Rl.IsWindowFocused();
        _cursorHidden = ShowCursorOutside(_area, _cursorHidden);
        _engine.ScreenWidth = _area.Width;
        _engine.ScreenHeight = _area.Height;
        _renderer.ViewportOffset = (_area.X, _area.Y);
    }

    private float FrameSeconds(int frame)
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)(now - _last);
        _last = now;
        // The first frame and a frame after a stall (a minimised window) get a plain frame's time.
        if (frame == 1 || dt > 0.25f) dt = 1f / 60f;
        if (_options.FixedFrameSeconds is { } fixedStep) dt = fixedStep;
        return dt;
    }

    // Frame N's picture with its screenshots, handed to the driver; shown at once unless the next update goes first.
    // Returns how long showing it took (0 when it waits).
    private double Draw(int frame)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(14, 16, 28, 255));
        _engine.StepDraw();
        foreach (var path in _shots[frame]) SaveScreenshot(path);
        if (frame <= 5 && StartupLog.Enabled) StartupLog.Mark($"frame {frame} stepped, scene {_engine.ActiveScene?.Name}");
        Rlgl.DrawRenderBatchActive();
        double presentMs = _overlap ? 0 : Present();
        if (_overlap) GlDriver.Flush();
        Rl.PollInputEvents();
        if (frame <= 5 && StartupLog.Enabled) StartupLog.Mark($"frame {frame} drawn");
        return presentMs;
    }

    private static double Present()
    {
        long started = Stopwatch.GetTimestamp();
        Rl.SwapScreenBuffer();
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Rl.LoadImageFromScreen();
            // Only the game's picture, without letterbox bars.
            if (_area.X > 0 || _area.Y > 0)
            {
                float scale = (float)image.Width / Math.Max(Rl.GetRenderWidth(), 1);
                Rl.ImageCrop(ref image, new Rectangle(_area.X * scale, 0, _area.Width * scale, image.Height));
            }
            bool ok = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (ok) _options.Output.WriteLine($"screenshot: {path}");
            else _options.Errors.WriteLine($"error: could not save the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _options.Errors.WriteLine($"error: could not save the screenshot {path}: {e.Message}");
        }
    }

    // A drawn frame's time, and the first frame of each scene for the start-up line.
    // Only for the stats line: kept always, the list of frame times grew by a number a frame as long as the game ran.
    private void Record(string? drawnScene, double milliseconds)
    {
        if (!_options.FrameStats) return;
        if (drawnScene is not null && (_sceneShown.Count == 0 || _sceneShown[^1].Scene != drawnScene))
            _sceneShown.Add((drawnScene, DateTime.Now));
        _stats.Add(milliseconds);
    }

    private void PrintStatistics()
    {
        _options.Output.WriteLine(_stats.Line(_renderer.Stats.Draws, _renderer.Stats.Triangles));
        using var process = Process.GetCurrentProcess();
        var launched = process.StartTime;
        _options.Output.WriteLine(FrameStats.StartLine(_sceneShown.ConvertAll(s => (s.Scene, (s.At - launched).TotalSeconds)), process.PeakWorkingSet64));
    }

    // Gives back what the run took over, and closes the window.
    private void ShutDown()
    {
        _audio.Output = null;
        _engine.PointerSource = _previousPointer;
        _engine.KeySource = _previousKeys;
        if (_cursorHidden) Rl.ShowCursor();
        // The window's GL resources go with the window, before the engine is disposed.
        _engine.RemoveSystem(_renderer);
        _renderer.Dispose();
        _output?.Dispose();
        if (Rl.IsAudioDeviceReady()) Rl.CloseAudioDevice();
        Rl.CloseWindow();
    }

    private static void HandleKeys()
    {
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (Rl.IsKeyPressed(KeyboardKey.F11) || alt && Rl.IsKeyPressed(KeyboardKey.Enter)) Rl.ToggleBorderlessWindowed();
    }

    // The game draws its own hand where the pointer is: the system arrow is hidden while over the picture.
    private static bool ShowCursorOutside((int X, int Y, int Width, int Height) area, bool hidden)
    {
        var m = Rl.GetMousePosition();
        float sx = (float)Rl.GetRenderWidth() / Math.Max(Rl.GetScreenWidth(), 1);
        float x = m.X * sx;
        bool over = Rl.IsCursorOnScreen() && Rl.IsWindowFocused() && x >= area.X && x < area.X + area.Width;
        if (over && !hidden) Rl.HideCursor();
        else if (!over && hidden) Rl.ShowCursor();
        return over;
    }

    // Sleeps off what is left of the frame at the target rate (60 when the game asks for none); vertical sync,
    // where the driver gives it, has already waited in the swap.
    private static void Pace(int targetFrameRate, double workSeconds)
    {
        int fps = targetFrameRate > 0 ? targetFrameRate : 60;
        double left = 1.0 / fps - workSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
