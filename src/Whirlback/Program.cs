using Whirlback.Platform.Input;

namespace Whirlback;

internal static class Program
{
    private static int Main(string[] args)
    {
        StandardStream.Guard();
        var switches = EnvironmentSwitches.OfProcess();
        if (switches.StartupLog) Platform.Diagnostics.StartupLog.Enable();
        Platform.Diagnostics.StartupLog.Mark("main");
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
            options.Switches = switches;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"whirlback: {e.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(RunOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Whirlback {GameSession.VersionText}");
            return 0;
        }

        if (options.CheckLevelsPath is { } folder) return LevelCheck.Run(folder, Console.Out, Console.Error);

        Platform.Diagnostics.StartupLog.Mark("options read");
        if (!options.Headless) StartupWarmUp.RecordCompiledCode(options);
        Platform.Diagnostics.StartupLog.Mark("profile started");
        // In a window, the session is made on another thread while the window opens: each takes a while. It is
        // queued ahead of the warm-up's own pieces, so that it does not wait behind them on a machine with few cores.
        var making = options.Headless ? null : Task.Run(() =>
        {
            Platform.Diagnostics.StartupLog.Mark("session create begin");
            var made = GameSession.Create(options);
            Platform.Diagnostics.StartupLog.Mark("session create end");
            return made;
        });
        Platform.Diagnostics.StartupLog.Mark("session queued");
        // The warm-up is set going from a worker too: the window, the longest wait, then opens at once.
        if (!options.Headless) Task.Run(() => StartupWarmUp.Start(options));
        bool windowOpen = !options.Headless && WindowHost.Open(options);
        Platform.Diagnostics.StartupLog.Mark("window open");

        GameSession session;
        try
        {
            session = making is null ? GameSession.Create(options) : making.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is UsageException or InputScriptException)
        {
            if (windowOpen) WindowHost.Close();
            Console.Error.WriteLine($"whirlback: {e.Message}");
            return 2;
        }
        catch (StartupException e)
        {
            if (windowOpen) WindowHost.Close();
            Console.Error.WriteLine($"whirlback: {e.Message}");
            return 1;
        }
        if (!options.Headless && !windowOpen)
        {
            session.Dispose();
            return 1;
        }

        using (session)
        {
            if (options.Headless) return session.RunHeadless();
            int code = WindowHost.Run(session);
            return code != 0 ? code : session.FinalExitCode;
        }
    }
}
