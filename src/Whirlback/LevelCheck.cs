using Whirlback.Content;
using Whirlback.Content.Levels;
using Whirlback.Content.Scenes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback;

/// <summary>
/// A designer's check of a level folder: every list entry, colour set and level file is read and every level built
/// as the game would build it, none played; each fault is printed, then one summary line.
/// </summary>
internal static class LevelCheck
{
    /// <summary>0 when every level of the folder is sound, 1 when any fault was found, 2 when there is no folder to check.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(folder) || !File.Exists(Path.Combine(folder, LevelLoader.ListFile)))
        {
            errors.WriteLine($"whirlback: option --check-levels: {LogText.OneLine(folder)} holds no {LevelLoader.ListFile}");
            return 2;
        }
        // A fault found in building (a component refusing a value) is logged by the parts themselves: count those too.
        var log = new StringWriter();
        using var engine = new Engine(0, new EngineLog(log));
        var content = ContentLibrary.Of(engine);
        GameContent.Register(engine);
        content.LevelFolder = Path.GetFullPath(folder);
        var faults = new StringWriter();
        var levels = content.LoadLevels(faults);
        var lines = faults.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Concat(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("error", StringComparison.Ordinal)))
            .ToList();
        foreach (var line in lines) output.WriteLine(line.TrimEnd('\r'));
        output.WriteLine(lines.Count == 0
            ? $"{folder}: all {Count(levels.Length, "level")} are sound"
            : $"{folder}: {Count(lines.Count, "fault")}; {Count(levels.Length, "level")} can be played");
        return lines.Count == 0 ? 0 : 1;
    }

    private static string Count(int n, string thing) => n == 1 ? $"1 {thing}" : $"{n} {thing}s";
}
