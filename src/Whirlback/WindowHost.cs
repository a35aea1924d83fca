namespace Whirlback;

/// <summary>Runs a session in the desktop window.</summary>
internal static class WindowHost
{
    public static int Run(GameSession session)
    {
        Console.Error.WriteLine("whirlback: the window backend is not part of this build yet; run with --headless");
        return 1;
    }
}
