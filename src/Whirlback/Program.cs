using Whirlback.Platform.Input;

namespace Whirlback;

internal static class Program
{
    private static int Main(string[] args)
    {
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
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

        GameSession session;
        try
        {
            session = GameSession.Create(options);
        }
        catch (Exception e) when (e is UsageException or InputScriptException)
        {
            Console.Error.WriteLine($"whirlback: {e.Message}");
            return 2;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"whirlback: {e.Message}");
            return 1;
        }

        using (session)
        {
            if (options.Headless) return session.RunHeadless();
            int code = WindowHost.Run(session);
            return code != 0 ? code : session.ExitCode;
        }
    }
}
