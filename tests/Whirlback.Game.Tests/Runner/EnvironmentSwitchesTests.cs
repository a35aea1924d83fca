/*
 * Tests how environment variables become switches, using a lookup delegate in place of the process
 * environment, so results don't depend on the machine. The constructor asks the lookup for its
 * variables once, and the properties and Variable then answer from what was read. The last two
 * tests hand Variable on to DataDirectory and DesktopHost, which ties the names those ask for to
 * the names EnvironmentSwitches reads.
 */
using Whirlback.Platform.Raylib;
using Whirlback.Platform.Storage;

namespace Whirlback.Game.Tests.Runner;

public class EnvironmentSwitchesTests
{
    /// <summary>
    /// A name that isn't in the list matches nothing, so FirstOrDefault yields a default tuple
    /// whose Value is null: the lookup's answer for an unset variable.
    /// </summary>
    private static EnvironmentSwitches With(params (string Name, string Value)[] variables) =>
        new(name => variables.FirstOrDefault(v => v.Name == name).Value);

    /// <summary>
    /// Keep the order in step with Flags, because the two are compared position by position.
    /// </summary>
    private static readonly string[] FlagNames =
        ["WHIRLBACK_STARTUP_LOG", "WHIRLBACK_FRAME_LOG", "WHIRLBACK_NO_MERGE", "WHIRLBACK_NO_HANDOFF", "WHIRLBACK_NO_OVERLAP"];

    private static bool[] Flags(EnvironmentSwitches s) => [s.StartupLog, s.FrameLog, s.NoMerge, s.NoHandOff, s.NoOverlap];

    [Theory]
    [InlineData("WHIRLBACK_STARTUP_LOG")]
    [InlineData("WHIRLBACK_FRAME_LOG")]
    [InlineData("WHIRLBACK_NO_MERGE")]
    [InlineData("WHIRLBACK_NO_HANDOFF")]
    [InlineData("WHIRLBACK_NO_OVERLAP")]
    public void EachSwitch_IsTurnedOnByItsOwnVariableSetTo1_Only(string name)
    {
        // Comparing the whole row also catches a variable that sets another's flag:
        // WHIRLBACK_NO_MERGE must give false, false, true, false, false.
        Assert.Equal(FlagNames.Select(n => n == name), Flags(With((name, "1"))));
        Assert.All(Flags(With((name, "0"))), Assert.False);
        Assert.All(Flags(With((name, "true"))), Assert.False);
        Assert.All(Flags(EnvironmentSwitches.None), Assert.False);
    }

    /// <summary>
    /// Blanks around the number are accepted, and text that is no number gives null instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("x", null)]
    [InlineData(null, null)]
    public void DrawListFrame_IsTheNumberGiven(string? value, int? frame) =>
        Assert.Equal(frame, With(value is null ? [] : [("WHIRLBACK_DRAW_LIST", value)]).DrawListFrame);

    [Theory]
    [InlineData(":1", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void ADisplay_IsNamedByEitherVariable(string? x11, string? wayland, bool named)
    {
        // A null argument leaves the variable out altogether.
        var variables = new List<(string, string)>();
        if (x11 is not null) variables.Add(("DISPLAY", x11));
        if (wayland is not null) variables.Add(("WAYLAND_DISPLAY", wayland));
        Assert.Equal(named, With([.. variables]).DisplayNamed);
    }

    [Fact]
    public void EachVariable_IsReadOnce_AndOneTheProgramDoesNotReadIsRefused()
    {
        var reads = new List<string>();
        var switches = new EnvironmentSwitches(name =>
        {
            reads.Add(name);
            return null;
        });
        // Counted straight after construction, so a property that went back to the lookup would
        // raise the count below.
        int atLaunch = reads.Count;
        _ = (switches.StartupLog, switches.FrameLog, switches.DrawListFrame, switches.DisplayNamed, switches.Variable("HOME"));
        Assert.Equal(atLaunch, reads.Count);
        Assert.Equal(reads.Distinct(), reads);
        // HOME was answered above although its value is null; a name outside the list throws, so a
        // forgotten entry shows up at once.
        Assert.Throws<ArgumentException>(() => switches.Variable("PATH"));
    }

    // The lookups the app hands down ask only for names on the list: any other would throw at launch.
    [Theory]
    [InlineData(false, "XDG_DATA_HOME", "/data", "/data/whirlback")]
    [InlineData(false, "HOME", "/home/a", "/home/a/.local/share/whirlback")]
    [InlineData(true, "APPDATA", "/roaming", "/roaming/Whirlback")]
    [InlineData(true, "USERPROFILE", "/users/a", "/users/a/AppData/Roaming/Whirlback")]
    public void TheDataFolder_FindsItsVariablesAmongTheSwitches(bool windows, string name, string value, string folder) =>
        Assert.Equal(folder, DataDirectory.Resolve(null, "Whirlback", With((name, value)).Variable, windows).Replace('\\', '/'));

    [Fact]
    public void TheSoftwareProbe_FindsItsVariablesAmongTheSwitches()
    {
        // The second argument answers true in all three calls, so only the variables can change
        // the result.
        Assert.True(DesktopHost.SoftwareOnly(With(("LIBGL_ALWAYS_SOFTWARE", "1")).Variable, _ => true, isLinux: true));
        Assert.True(DesktopHost.SoftwareOnly(With(("GALLIUM_DRIVER", "llvmpipe")).Variable, _ => true, isLinux: true));
        Assert.False(DesktopHost.SoftwareOnly(EnvironmentSwitches.None.Variable, _ => true, isLinux: true));
    }
}
