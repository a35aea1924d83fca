using System.Globalization;

namespace Whirlback;

/// <summary>What one run of the program does, as parsed from its command line.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run; headless runs default to 600 (10 s of game time), windowed runs to no limit.</summary>
    public int? Frames { get; set; }

    public string? InputPath { get; set; }

    public string? TracePath { get; set; }

    /// <summary>Where to write the pointer input of the run as an input script (at exit), to replay it later.</summary>
    public string? RecordInputPath { get; set; }

    /// <summary>
    /// A set, so naming the same frame twice still gives one dump.
    /// </summary>
    public SortedSet<int> DumpAt { get; } = new();

    public string? DataDir { get; set; }

    public int Seed { get; set; }

    public string? Scene { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>
    /// A list, so one frame can be saved to several paths.
    /// </summary>
    public List<(int Frame, string Path)> Screenshots { get; } = new();

    public bool FrameStats { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Draws without multisampling, for slow graphics.</summary>
    public bool NoMultisampling { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>Forces the level number the game controller builds (its editor level); null plays the stored progress.</summary>
    public int? Level { get; set; }

    public bool ResetProgress { get; set; }

    /// <summary>A folder of level files to play instead of the shipped ones.</summary>
    public string? LevelsPath { get; set; }

    /// <summary>Keep no analytics log in the data folder (the trace still gets the events).</summary>
    public bool NoAnalytics { get; set; }

    /// <summary>A level folder to check (read and build every level, play none), or null.</summary>
    public string? CheckLevelsPath { get; set; }

    /// <summary>A bot plays through the pointer, as a player would.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Draws the development guides (lines, spheres of the debug aids) over the scene.</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>
    /// The environment as the program read it at launch (not from the command line): the developer's switches and
    /// the variables the window and the data folder look at. None unless the program or a test sets it.
    /// </summary>
    public EnvironmentSwitches Switches { get; set; } = EnvironmentSwitches.None;

    public const int DefaultHeadlessFrames = 600;

    public const string Usage = """
        Usage: Whirlback [options]

        How to play: press to start the run; drag sideways to steer; let go to throw the boomerang, which
        comes back to your hand. At a keyboard: arrow keys or A/D steer, Space throws. Esc pauses (sound,
        restart, quit), F11 or Alt+Enter toggles fullscreen. Each mode's start screen says its controls.

        Options:
          (no options)          play in a window
          --headless            run without a window: fixed 1/60 s frames, scripted input
          --frames N            stop after N frames (headless default 600)
          --input FILE          scripted input, JSON lines: {"frame": 12, "pointer": "down", "x": 270, "y": 480}
                                or {"frame": 90, "key": "escape"} ("hold": frames; keys left, right, up, down, a, d, space, escape, enter, p)
          --trace FILE          write the run's events as JSON lines
          --record-input FILE   write the run's pointer input (the bot's too) as an input script at exit
          --dump-at FRAME       add a dump of every object to the trace after that frame (repeatable)
          --data-dir DIR        keep saved settings and analytics in DIR
          --seed N              seed of the random source (default 0)
          --scene NAME          first scene (default: the start-up scene)
          --size WxH            screen size in pixels (default 540x960)
          --screenshot FRAME:PATH   save that frame as PNG (window; repeatable)
          --frame-stats         print frame times, draws and triangles at exit (window)
          --fullscreen          start in borderless fullscreen (window)
          --no-msaa             draw without smoothed edges, for slow graphics (window)
          --level N             play level N (0 is the first), as the editor level does
          --reset-progress      clear the saved settings before the run
          --autoplay            a bot plays, through the same pointer a player uses
          --levels DIR          play the level files in DIR (levels.json, colour sets, level files)
          --check-levels DIR    read and build every level of DIR without playing, print every fault, exit 0 if none
          --no-analytics        keep no analytics log (analytics.jsonl) in the data folder
          --debug-overlay       draw the development guides over the scene (window)
          --version             print the version
          --help                this text
        """;

    /// <summary>Parses the command line; a bad option throws <see cref="UsageException"/> naming it.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var options = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": options.Headless = true; break;
                case "--frames": options.Frames = NonNegative(arg, Value()); break;
                case "--input": options.InputPath = FilePath(arg, Value()); break;
                case "--trace": options.TracePath = FilePath(arg, Value()); break;
                case "--record-input": options.RecordInputPath = FilePath(arg, Value()); break;
                case "--dump-at": options.DumpAt.Add(NonNegative(arg, Value())); break;
                case "--data-dir": options.DataDir = Value() is { Length: > 0 } dir ? dir : throw new UsageException("option --data-dir needs a folder, not an empty name"); break;
                case "--seed": options.Seed = Integer(arg, Value()); break;
                case "--scene": options.Scene = Value(); break;
                case "--size": (options.Width, options.Height) = Size(arg, Value()); break;
                case "--screenshot": options.Screenshots.Add(Screenshot(arg, Value())); break;
                case "--frame-stats": options.FrameStats = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--no-msaa": options.NoMultisampling = true; break;
                case "--level": options.Level = NonNegative(arg, Value()); break;
                case "--reset-progress": options.ResetProgress = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--levels": options.LevelsPath = Value(); break;
                case "--check-levels": options.CheckLevelsPath = Value(); break;
                case "--no-analytics": options.NoAnalytics = true; break;
                case "--debug-overlay": options.DebugOverlay = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--version": options.Version = true; break;
                default: throw new UsageException($"unknown option {arg}");
            }
        }
        return options;
    }

    /// <summary>
    /// An explicit count wins, even 0, because only null falls through to the defaults. Headless
    /// without a count gives 600; a windowed run gives int.MaxValue, standing for no limit.
    /// </summary>
    public int FramesToRun => Frames ?? (Headless ? DefaultHeadlessFrames : int.MaxValue);

    /// <summary>
    /// Accepts digits with an optional leading sign, the same under any system language. "+5" gives
    /// 5, while "1.5", "1,000", " 5" and "2147483648", which is too big for an int, all throw.
    /// </summary>
    private static int Integer(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new UsageException($"option {option} needs a whole number, not \"{text}\"");

    private static int NonNegative(string option, string text)
    {
        // Text that is not a number already throws in Integer, so the check below deals with
        // negative values such as -1.
        int value = Integer(option, text);
        return value >= 0 ? value : throw new UsageException($"option {option} needs a number of 0 or more, not {value}");
    }

    private static string FilePath(string option, string text) =>
        text.Length > 0 ? text : throw new UsageException($"option {option} needs a file path, not an empty text");

    private static (int, int) Size(string option, string text)
    {
        // Either case of the letter separates the numbers: "800X600" gives 800 and 600. "540x" has
        // an empty second part, which fails to parse, and "1x2x3" has three parts. Signs and
        // spaces are refused, and both limits are inclusive, so 64x8192 passes and 63x100 does
        // not.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new UsageException($"option {option} needs WIDTHxHEIGHT between 64 and 8192, like 540x960, not \"{text}\"");
    }

    private static (int, string) Screenshot(string option, string text)
    {
        // Splits at the first colon, so the path may contain more of them: "60:C:\a.png" gives
        // frame 60 and path "C:\a.png". A missing colon (-1), an empty frame (0) or an empty path
        // (colon last) is refused.
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new UsageException($"option {option} needs FRAME:PATH, like 60:shot.png, not \"{text}\"");
        return (NonNegative(option, text[..colon]), text[(colon + 1)..]);
    }
}

/// <summary>A command line the program cannot run; the message names the option.</summary>
public sealed class UsageException(string message) : Exception(message);
