using System.Globalization;

namespace Whirlback;

/// <summary>
/// Every environment variable the program reads, read once at launch and handed down as options: the developer's
/// switches (the README's WHIRLBACK_* aids), the display to open a window on, the GL library's software hints and
/// the folders the data folder is found from.
/// </summary>
/// <remarks>
/// The build bans reading the environment anywhere else, so a test or a benchmark sets a switch on the options of
/// the one engine or window it makes rather than on its process.
/// </remarks>
public sealed class EnvironmentSwitches
{
    // The whole list: Variable refuses any other name, so a new read has to be added here.
    private static readonly string[] Names =
    [
        "WHIRLBACK_STARTUP_LOG", "WHIRLBACK_FRAME_LOG", "WHIRLBACK_DRAW_LIST",
        "WHIRLBACK_NO_MERGE", "WHIRLBACK_NO_HANDOFF", "WHIRLBACK_NO_OVERLAP",
        "DISPLAY", "WAYLAND_DISPLAY", "LIBGL_ALWAYS_SOFTWARE", "GALLIUM_DRIVER",
        "XDG_DATA_HOME", "HOME", "APPDATA", "USERPROFILE",
    ];

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Reads the listed variables through <paramref name="read"/>, once each.</summary>
    public EnvironmentSwitches(Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        foreach (var name in Names)
        {
            if (read(name) is { } value) _values[name] = value;
        }
    }

    /// <summary>No variable set: what a session made by a test sees unless the test gives it others.</summary>
    public static EnvironmentSwitches None { get; } = new(static _ => null);

    /// <summary>The process's own environment, as the program reads it at launch.</summary>
    public static EnvironmentSwitches OfProcess()
    {
        // The one read of the process's environment: everything else is handed what it needs from here.
#pragma warning disable RS0030
        return new EnvironmentSwitches(Environment.GetEnvironmentVariable);
#pragma warning restore RS0030
    }

    /// <summary>A variable's value as read at launch, null when unset; only the names listed here can be asked for.</summary>
    public string? Variable(string name) =>
        Array.IndexOf(Names, name) >= 0
            ? _values.GetValueOrDefault(name)
            : throw new ArgumentException($"the program does not read the environment variable {name}; add it to {nameof(EnvironmentSwitches)}", nameof(name));

    /// <summary>WHIRLBACK_STARTUP_LOG=1: note each step of a start and print the notes at exit.</summary>
    public bool StartupLog => IsOn("WHIRLBACK_STARTUP_LOG");

    /// <summary>WHIRLBACK_FRAME_LOG=1: print every window frame's time, draws and triangles.</summary>
    public bool FrameLog => IsOn("WHIRLBACK_FRAME_LOG");

    /// <summary>WHIRLBACK_DRAW_LIST=N: print frame N's opaque draw groups; null when unset or not a number.</summary>
    public int? DrawListFrame =>
        int.TryParse(Variable("WHIRLBACK_DRAW_LIST"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) ? frame : null;

    /// <summary>WHIRLBACK_NO_MERGE=1: draw every sub-mesh and material on its own, to compare the pictures.</summary>
    public bool NoMerge => IsOn("WHIRLBACK_NO_MERGE");

    /// <summary>WHIRLBACK_NO_HANDOFF=1: no flush half way through the opaque pass on a software rasteriser.</summary>
    public bool NoHandOff => IsOn("WHIRLBACK_NO_HANDOFF");

    /// <summary>WHIRLBACK_NO_OVERLAP=1: show each picture at once rather than after the next frame's update.</summary>
    public bool NoOverlap => IsOn("WHIRLBACK_NO_OVERLAP");

    /// <summary>Whether a display to open a window on is named (DISPLAY or WAYLAND_DISPLAY).</summary>
    public bool DisplayNamed => !string.IsNullOrEmpty(Variable("DISPLAY")) || !string.IsNullOrEmpty(Variable("WAYLAND_DISPLAY"));

    private bool IsOn(string name) => Variable(name) == "1";
}
