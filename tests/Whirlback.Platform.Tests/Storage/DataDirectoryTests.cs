/*
 * Checks which folder is chosen for saved data from an explicit override, the environment and the
 * kind of system. Resolve receives the variables through a function and the system as a flag, so
 * the rows for Windows and for other systems run on any machine without touching the real
 * environment. Resolving only computes a path; EnsureExists is the call that creates it.
 */
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

public sealed class DataDirectoryTests
{
    // Environments are written "NAME=value;NAME=value"; expected paths as parts joined with '|'.
    [Theory]
    [InlineData("/games/saves", false, "XDG_DATA_HOME=/xdg;HOME=/home/ann", "/games/saves")]
    [InlineData("/games/saves", true, "APPDATA=C:\\Users\\ann\\AppData\\Roaming", "/games/saves")]
    [InlineData(null, false, "XDG_DATA_HOME=/xdg;HOME=/home/ann", "/xdg|whirlback")]
    [InlineData(null, false, "XDG_DATA_HOME=;HOME=/home/ann", "/home/ann|.local|share|whirlback")]
    [InlineData(null, false, "HOME=/home/ann", "/home/ann|.local|share|whirlback")]
    [InlineData(null, false, "XDG_DATA_HOME=relative/dir;HOME=/home/ann", "/home/ann|.local|share|whirlback")]
    [InlineData(null, false, "APPDATA=C:\\Roaming;HOME=/home/ann", "/home/ann|.local|share|whirlback")]
    [InlineData(null, true, "APPDATA=C:\\Users\\ann\\AppData\\Roaming;XDG_DATA_HOME=/xdg", "C:\\Users\\ann\\AppData\\Roaming|Whirlback")]
    [InlineData(null, true, "USERPROFILE=C:\\Users\\ann", "C:\\Users\\ann|AppData|Roaming|Whirlback")]
    public void Resolve_PicksTheFolder_FromOverrideEnvironmentAndSystem(
        string? overrideDir, bool isWindows, string environment, string expected)
    {
        // Splits at the first '=' only, so a value may contain more of them. "XDG_DATA_HOME="
        // becomes a variable that is set but empty, which must count as unset, as a relative one
        // does.
        var variables = environment.Split(';')
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        string resolved = DataDirectory.Resolve(overrideDir, "Whirlback", name => variables.GetValueOrDefault(name), isWindows);

        string expectedPath = Path.Combine(expected.Split('|'));
        // Overrides come back as absolute paths, and "/games/saves" gains a drive letter when the
        // tests run on Windows. Paths from the environment are compared as they are.
        if (overrideDir is { Length: > 0 })
            expectedPath = Path.GetFullPath(expectedPath);
        Assert.Equal(expectedPath, resolved);
    }

    [Fact]
    public void Resolve_RefusesAnEmptyOverride_RatherThanUseThePlayersFolder()
    {
        // The lookup answers every name with a usable folder, so falling back would succeed; the
        // exception shows that an empty override is not treated as a missing one.
        var e = Assert.Throws<ArgumentException>(() => DataDirectory.Resolve("", "Whirlback", _ => "/home/ann", isWindows: false));
        Assert.Contains("empty", e.Message);
    }

    [Fact]
    public void Resolve_MakesARelativeOverrideAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataDirectory.Resolve("saves", "Whirlback", _ => null, isWindows: false));
    }

    [Fact]
    public void OnlyEnsureExists_CreatesTheFolder()
    {
        using var folder = new TempFolder();
        string xdg = folder.Combine("xdg");

        // Only this variable is answered, and it points into the temporary folder, so the real
        // data folder is not involved.
        string resolved = DataDirectory.Resolve(null, "Whirlback", name => name == "XDG_DATA_HOME" ? xdg : null, isWindows: false);
        Assert.False(Directory.Exists(resolved));

        DataDirectory.EnsureExists(resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.Equal(Path.Combine(xdg, "whirlback"), resolved);
    }
}
