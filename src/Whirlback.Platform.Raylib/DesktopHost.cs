using Raylib_cs;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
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
        StartupLog.Mark("init window begin");
        Rl.InitWindow(options.Width, options.Height, options.Title);
        StartupLog.Mark("init window end");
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
        // The window may have opened before the run knew all it has to say in its title.
        Rl.SetWindowTitle(options.Title);
        StartupLog.Mark("run begin");
        return new DesktopRun(engine, options).Play();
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

    /// <summary>The game's picture in a window: the whole window, or centred with side bars when it is too wide.</summary>
    public static (int X, int Y, int Width, int Height) FitArea(int windowWidth, int windowHeight, float maxAspect)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        if (maxAspect <= 0f || (float)windowWidth / windowHeight <= maxAspect) return (0, 0, windowWidth, windowHeight);
        int w = (int)MathF.Round(windowHeight * maxAspect);
        return ((windowWidth - w) / 2, 0, w, windowHeight);
    }
}
