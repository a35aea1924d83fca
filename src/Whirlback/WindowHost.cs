using Whirlback.Platform.Raylib;

namespace Whirlback;

/// <summary>Runs a session in the desktop window.</summary>
internal static class WindowHost
{
    /// <summary>Opens the window before the session is made, so the two can go on side by side; false when it cannot be opened.</summary>
    public static bool Open(RunOptions options) => DesktopHost.Open(WindowOptions(options));

    /// <summary>Closes a window opened for a session that could not be made.</summary>
    public static void Close() => DesktopHost.Close();

    // What the window needs to open, and the developer's switches read at launch.
    private static DesktopOptions WindowOptions(RunOptions options)
    {
        var switches = options.Switches;
        return new DesktopOptions
        {
            Title = GameSession.AppName,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Multisampling = !options.NoMultisampling,
            DisplayNamed = switches.DisplayNamed,
            GraphicsEnvironment = switches.Variable,
            FrameLog = switches.FrameLog,
            DrawListFrame = switches.DrawListFrame,
            MergeDraws = !switches.NoMerge,
            HandOffMidFrame = !switches.NoHandOff,
            OverlapUpdates = !switches.NoOverlap,
        };
    }

    public static int Run(GameSession session)
    {
        var options = session.Options;
        var desktop = WindowOptions(options);
        // A player who started a second copy, or whose data folder cannot be written, sees it where a window says
        // what it is, not only in a log they never read.
        if (!session.KeepsProgress) desktop.Title = $"{GameSession.AppName} (progress is not being saved: {session.ProgressProblem})";
        desktop.Frames = options.Frames;
        desktop.FrameStats = options.FrameStats;
        // With --input the window plays the script instead of the mouse, to look at a scripted run.
        desktop.Pointer = options.InputPath is null && !options.Autoplay ? null : session.Engine.PointerSource;
        desktop.Keys = options.InputPath is null ? null : session.Engine.KeySource;
        // A scripted run in the window keeps the headless frame time, so it plays out the same.
        desktop.FixedFrameSeconds = options.InputPath is null ? null : GameSession.HeadlessFrameSeconds;
        desktop.AfterFrame = frame =>
        {
            if (options.DumpAt.Contains(frame)) session.WriteDump();
        };
        desktop.Screenshots.AddRange(options.Screenshots);
        return DesktopHost.Run(session.Engine, desktop);
    }
}
