using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// Runs an engine in a desktop window: the frame loop on real time, the mouse as the pointer, drawing, sound,
/// screenshots and frame statistics. F11 or Alt+Enter toggles fullscreen; Esc and the other keys go to the game (its pause menu).
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window alone, so that a caller can make its engine on another thread meanwhile (opening a window
    /// on a software driver takes a good part of the wait before the first frame); false when it cannot be opened,
    /// with the reason written. <see cref="Run"/> then plays in it.
    /// </summary>
    public static bool Open(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Rl.IsWindowReady()) return true;
        if (!options.DisplayNamed && OperatingSystem.IsLinux())
        {
            options.Errors.WriteLine("error: no display to open a window on (DISPLAY is not set); run under xvfb-run, or with --headless");
            return false;
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a wish: a driver without it gives a plain window. A rasteriser on the processor pays for
        // every extra sample, and even with sampling turned off a multisampled window still clears and resolves
        // four samples a pixel (measured: a third more per frame), so it is not asked for where only such a
        // rasteriser can run. The hint cannot be taken back once given, not even by opening the window again.
        bool softwareOnly = SoftwareOnly(options.GraphicsEnvironment, path => Directory.Exists(path) || File.Exists(path), OperatingSystem.IsLinux());
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Multisampling && !softwareOnly) flags |= ConfigFlags.Msaa4xHint;
        Rl.SetConfigFlags(flags);
        Whirlback.Platform.Diagnostics.StartupLog.Mark("init window begin");
        Rl.InitWindow(options.Width, options.Height, options.Title);
        Whirlback.Platform.Diagnostics.StartupLog.Mark("init window end");
        if (!Rl.IsWindowReady())
        {
            options.Errors.WriteLine("error: the window could not be opened");
            return false;
        }
        // The driver itself is known only now: a software one that was not foreseen at least draws single-sampled.
        if (options.Multisampling && GlDriver.Renderer() is { } glRenderer && GlDriver.IsSoftware(glRenderer)
            && (softwareOnly || GlDriver.DisableMultisampling()))
            options.Output.WriteLine($"graphics: {glRenderer}, drawing without multisampling");
        Rl.SetWindowMinSize(160, 240);
        Rl.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Rl.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>
    /// Reads a font file and lays out its letters on a worker, ahead of the first text drawn with it; any thread, any
    /// time before the window draws.
    /// </summary>
    public static void PrepareFont(string path) => FontCache.Prepare(path);

    /// <summary>Closes a window that <see cref="Open"/> opened when no run follows.</summary>
    public static void Close()
    {
        if (Rl.IsWindowReady()) Rl.CloseWindow();
    }

    /// <summary>Opens the window (unless <see cref="Open"/> did), runs until it is closed or the frame limit is reached; returns the exit code.</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (!Open(options)) return 1;

        Whirlback.Platform.Diagnostics.StartupLog.Mark("run begin");
        var audio = AudioWorld.Of(engine);
        RaylibAudioOutput? output = null;
        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady())
        {
            output = new RaylibAudioOutput();
            audio.Output = output;
        }
        else
        {
            engine.Log.Warning("no audio device; the game runs on silently");
        }

        // A scripted pointer given in the options drives the game instead of the mouse.
        var pointer = new WindowPointerSource();
        var previousSource = engine.PointerSource;
        var previousKeys = engine.KeySource;
        engine.PointerSource = options.Pointer ?? pointer;
        engine.KeySource = options.Keys ?? new WindowKeySource();
        bool cursorHidden = false;
        Whirlback.Platform.Diagnostics.StartupLog.Mark("audio ready");
        var renderer = new SceneRenderer(engine) { MergeDraws = options.MergeDraws, DrawListFrame = options.DrawListFrame };
        renderer.Init();
        bool softwareRasteriser = GlDriver.IsSoftware(GlDriver.Renderer());
        renderer.HandOffMidFrame = softwareRasteriser && options.HandOffMidFrame;
        bool overlap = softwareRasteriser && options.OverlapUpdates;
        Whirlback.Platform.Diagnostics.StartupLog.Mark("renderer ready");
        engine.AddSystem(renderer);
        var stats = new FrameStats();
        // When each scene first reached the screen: how long a player waits. Counted from the launch of the process
        // at the end, as reading the launch time costs the first frame a few milliseconds.
        var sceneShown = new List<(string Scene, DateTime At)>();
        var shots = options.Screenshots.ToLookup(s => s.Frame, s => s.Path);
        int lastShot = options.Screenshots.Count > 0 ? options.Screenshots.Max(s => s.Frame) : 0;
        int exitCode = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        var area = FitArea(Rl.GetRenderWidth(), Rl.GetRenderHeight(), options.MaxAspect);

        // Frame N's input, size and update; returns how long the update took.
        double Update(int frame)
        {
            HandleKeys();
            area = FitArea(Rl.GetRenderWidth(), Rl.GetRenderHeight(), options.MaxAspect);
            pointer.Area = area;
            engine.HasFocus = Rl.IsWindowFocused();
            cursorHidden = ShowCursorOutside(area, cursorHidden);
            engine.ScreenWidth = area.Width;
            engine.ScreenHeight = area.Height;
            renderer.ViewportOffset = (area.X, area.Y);

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            // The first frame and a frame after a stall (a minimised window) get a plain frame's time.
            if (frame == 1 || dt > 0.25f) dt = 1f / 60f;
            if (options.FixedFrameSeconds is { } fixedStep) dt = fixedStep;

            options.BeforeFrame?.Invoke(frame);
            if (frame <= 5 && Whirlback.Platform.Diagnostics.StartupLog.Enabled) Whirlback.Platform.Diagnostics.StartupLog.Mark($"frame {frame} begin");
            long started = Stopwatch.GetTimestamp();
            engine.StepUpdate(dt);
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        static double Present()
        {
            long started = Stopwatch.GetTimestamp();
            Rl.SwapScreenBuffer();
            return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        try
        {
            // Each turn draws frame N and updates frame N + 1; on a software rasteriser the picture of N is shown
            // after that update, which runs while the driver's threads finish the picture (DesktopOptions.OverlapUpdates).
            bool Ends(int frame) => Rl.WindowShouldClose() || options.Frames is { } limit && frame > limit;
            int frame = 1;
            var work = Stopwatch.StartNew();
            double updateMs = Ends(frame) ? -1 : Update(frame);
            while (updateMs >= 0)
            {
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(14, 16, 28, 255));
                engine.StepDraw();
                foreach (var path in shots[frame]) SaveScreenshot(path, area, options);
                if (frame <= 5 && Whirlback.Platform.Diagnostics.StartupLog.Enabled) Whirlback.Platform.Diagnostics.StartupLog.Mark($"frame {frame} stepped, scene {engine.ActiveScene?.Name}");
                Rlgl.DrawRenderBatchActive();
                double presentMs = overlap ? 0 : Present();
                if (overlap) GlDriver.Flush();
                Rl.PollInputEvents();
                if (frame <= 5 && Whirlback.Platform.Diagnostics.StartupLog.Enabled) Whirlback.Platform.Diagnostics.StartupLog.Mark($"frame {frame} drawn");
                string? drawnScene = engine.ActiveScene?.Name;
                options.AfterFrame?.Invoke(frame);

                // A run with screenshots and no frame limit ends after the last screenshot.
                bool final = options.Frames is null && lastShot > 0 && frame >= lastShot || engine.QuitRequested || Ends(frame + 1);
                double drawMs = renderer.Stats.DrawMilliseconds;
                int draws = renderer.Stats.Draws, triangles = renderer.Stats.Triangles;
                double nextUpdateMs = final ? -1 : Update(frame + 1);
                if (overlap) presentMs = Present();
                if (options.FrameStats && drawnScene is not null && (sceneShown.Count == 0 || sceneShown[^1].Scene != drawnScene))
                    sceneShown.Add((drawnScene, DateTime.Now));
                stats.Add(work.Elapsed.TotalMilliseconds);
                if (options.FrameLog) options.Errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame-log: frame={frame} ms={work.Elapsed.TotalMilliseconds:0.00} update_ms={updateMs:0.00} draw_ms={drawMs:0.00} present_ms={presentMs:0.00} draws={draws} triangles={triangles}"));
                updateMs = nextUpdateMs;
                if (final) break;
                Pace(engine.TargetFrameRate, work.Elapsed.TotalSeconds);
                work.Restart();
                frame++;
            }
        }
        catch (Exception e)
        {
            options.Errors.WriteLine($"error: the window run failed: {e}");
            exitCode = 1;
        }
        finally
        {
            if (options.FrameStats)
            {
                options.Output.WriteLine(stats.Line(renderer.Stats.Draws, renderer.Stats.Triangles));
                using var process = Process.GetCurrentProcess();
                var launched = process.StartTime;
                options.Output.WriteLine(FrameStats.StartLine(sceneShown.ConvertAll(s => (s.Scene, (s.At - launched).TotalSeconds)), process.PeakWorkingSet64));
            }
            audio.Output = null;
            engine.PointerSource = previousSource;
            engine.KeySource = previousKeys;
            if (cursorHidden) Rl.ShowCursor();
            // The window's GL resources go with the window, before the engine is disposed.
            engine.RemoveSystem(renderer);
            renderer.Dispose();
            output?.Dispose();
            if (Rl.IsAudioDeviceReady()) Rl.CloseAudioDevice();
            Rl.CloseWindow();
        }
        return exitCode;
    }

    private static void HandleKeys()
    {
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (Rl.IsKeyPressed(KeyboardKey.F11) || alt && Rl.IsKeyPressed(KeyboardKey.Enter)) Rl.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Whether only a rasteriser on the processor can draw here, told before any window opens: the GL library is
    /// told to rasterise in software, or a Linux machine has no graphics device node at all.
    /// </summary>
    public static bool SoftwareOnly(Func<string, string?> environment, Func<string, bool> exists, bool isLinux)
    {
        string? forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        return isLinux && !exists("/dev/dri") && !exists("/dev/nvidia0") && !exists("/dev/nvidiactl");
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

    /// <summary>The game's picture in a window: the whole window, or centred with side bars when it is too wide.</summary>
    public static (int X, int Y, int Width, int Height) FitArea(int windowWidth, int windowHeight, float maxAspect)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        if (maxAspect <= 0f || (float)windowWidth / windowHeight <= maxAspect) return (0, 0, windowWidth, windowHeight);
        int w = (int)MathF.Round(windowHeight * maxAspect);
        return ((windowWidth - w) / 2, 0, w, windowHeight);
    }

    // Sleeps off what is left of the frame at the target rate (60 when the game asks for none); vertical sync,
    // where the driver gives it, has already waited in the swap.
    private static void Pace(int targetFrameRate, double workSeconds)
    {
        int fps = targetFrameRate > 0 ? targetFrameRate : 60;
        double left = 1.0 / fps - workSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static void SaveScreenshot(string path, (int X, int Y, int Width, int Height) area, DesktopOptions options)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Rl.LoadImageFromScreen();
            // Only the game's picture, without letterbox bars.
            if (area.X > 0 || area.Y > 0)
            {
                float scale = (float)image.Width / Math.Max(Rl.GetRenderWidth(), 1);
                Rl.ImageCrop(ref image, new Rectangle(area.X * scale, 0, area.Width * scale, image.Height));
            }
            bool ok = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (ok) options.Output.WriteLine($"screenshot: {path}");
            else options.Errors.WriteLine($"error: could not save the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            options.Errors.WriteLine($"error: could not save the screenshot {path}: {e.Message}");
        }
    }
}
