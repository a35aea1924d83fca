namespace Whirlback.TestSupport;

/// <summary>
/// Every environment variable the tests read, read once: the README's longer fuzz runs and the search path for
/// the window tests' tools. The build bans reading the environment anywhere else in the tests, as in the game.
/// </summary>
public static class TestSwitches
{
    /// <summary>WHIRLBACK_FUZZ_CASES: how many times each fuzz test tries; null when unset or not a number above 0.</summary>
    public static int? FuzzCases { get; } = int.TryParse(Read("WHIRLBACK_FUZZ_CASES"), out int n) && n > 0 ? n : null;

    /// <summary>WHIRLBACK_FUZZ_SEED: the first seed of a fuzz run, else 0.</summary>
    public static int FuzzSeed { get; } = int.TryParse(Read("WHIRLBACK_FUZZ_SEED"), out int n) ? n : 0;

    /// <summary>The folders of PATH, where the window tests look for their tools.</summary>
    public static IReadOnlyList<string> SearchPath { get; } = (Read("PATH") ?? "").Split(Path.PathSeparator);

    // The one read of the test process's environment: the tests are handed what they need from here.
#pragma warning disable RS0030
    private static string? Read(string name) => Environment.GetEnvironmentVariable(name);
#pragma warning restore RS0030
}
