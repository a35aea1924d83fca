using System.Diagnostics;
using System.Globalization;
using Whirlback.TestSupport;

namespace Whirlback.Render.Tests;

/// <summary>What a finished level leaves in the renderer's caches is let go while the next plays.</summary>
public sealed class SceneCacheWindowTests : IDisposable
{
    // A short level (about 650 frames a play) with posed figures: the bot replays it five times in 3,300 frames.
    private const string Level = "6";
    private const string Frames = "3300";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void ReplayingALevel_KeepsNoMoreCachedThanAPlayOrTwo()
    {
        // The bot's play recorded headless, then replayed in the window: an input script keeps the headless frame
        // time, so every load comes on the same frame however busy the machine is.
        var script = _folder.File("bot.jsonl");
        RunHeadless("--level", Level, "--autoplay", "--seed", "0", "--frames", Frames, "--data-dir", _folder.File("record"), "--record-input", script);
        var (code, output, errors) = WindowRun.Run(_folder.Path, new Dictionary<string, string> { ["WHIRLBACK_FRAME_LOG"] = "1" },
            "--level", Level, "--input", script, "--frames", Frames, "--data-dir", _folder.File("play"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors[^Math.Min(errors.Length, 2000)..]}");

        // One line per scene load: the start-up scene's, then each play's.
        var loads = errors.Split('\n').Where(l => l.StartsWith("cache-log:", StringComparison.Ordinal)).Skip(1).Select(Counts).ToList();
        Assert.True(loads.Count >= 5, $"{loads.Count} plays logged");
        var (first, second, last) = (loads[0], loads[1], loads[^1]);
        foreach (var name in new[] { "meshes", "merged", "textures", "groups", "looks", "posed" })
        {
            // The second load holds the first play's things and the second's; a later one may still hold the play
            // before the last, no more: entries go within about 720 frames of their last use.
            int bound = second[name] + Math.Max(0, second[name] - first[name]);
            Assert.True(last[name] <= bound,
                $"{name}: {last[name]} after {loads.Count} loads, {first[name]} at the first and {second[name]} at the second");
        }
    }

    private static Dictionary<string, int> Counts(string line) =>
        line["cache-log:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .Where(kv => int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));

    private static void RunHeadless(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(WindowRun.ProgramPath);
        start.ArgumentList.Add("--headless");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless recording did not end within two minutes");
        }
        Assert.True(process.ExitCode == 0, $"headless exit {process.ExitCode}\n{output.Result}\n{errors.Result}");
    }
}
