using Whirlback.Platform.Raylib;

namespace Whirlback;

/// <summary>Runs a session in the desktop window.</summary>
internal static class WindowHost
{
    /// <summary>Opens the window before the session is made, so the two can go on side by side; false when it cannot be opened.</summary>
    public static bool Open(RunOptions options) => DesktopHost.Open(WindowOptions(options));

    /// <summary>Closes a window opened for a session that could not be made.</summary>
    public static void Close() => DesktopHost.Close();

    private static DesktopOptions WindowOptions(RunOptions options) => new()
    {
        Title = GameSession.AppName,
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        Multisampling = !options.NoMultisampling,
    };

    public static int Run(GameSession session)
    {
        var options = session.Options;
        var desktop = new DesktopOptions
        {
            Title = GameSession.AppName,
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            FrameStats = options.FrameStats,
            Fullscreen = options.Fullscreen,
            Multisampling = !options.NoMultisampling,
            // With --input the window plays the script instead of the mouse, to look at a scripted run.
            Pointer = options.InputPath is null && !options.Autoplay ? null : session.Engine.PointerSource,
            Keys = options.InputPath is null ? null : session.Engine.KeySource,
            // A scripted run in the window keeps the headless frame time, so it plays out the same.
            FixedFrameSeconds = options.InputPath is null ? null : GameSession.HeadlessFrameSeconds,
            AfterFrame = frame =>
            {
                if (options.DumpAt.Contains(frame)) session.WriteDump();
            },
        };
        desktop.Screenshots.AddRange(options.Screenshots);
        return DesktopHost.Run(session.Engine, desktop);
    }
}
