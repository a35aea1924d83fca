using System.Diagnostics;
using Whirlback.TestSupport;

namespace Whirlback.Render.Tests;

/// <summary>Runs the real program in a window under xvfb-run, with a null sound device so the sound path runs too.</summary>
public static class WindowRun
{
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>The program built beside these tests, in the same configuration.</summary>
    public static string ProgramPath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // The tests run from a folder like bin/Release/net10.0, so the parent's name is the
            // configuration.
            string configuration = dir.Parent?.Name ?? "Release";
            for (var d = dir; d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Whirlback.sln")))
                    return Path.Combine(d.FullName, "src", "Whirlback", "bin", configuration, "net10.0", "Whirlback.dll");
            }
            throw new FileNotFoundException("the solution folder above the tests was not found");
        }
    }

    public static (int ExitCode, string Output, string Errors) Run(string workDir, params string[] args) => Run(workDir, null, args);

    public static (int ExitCode, string Output, string Errors) Run(string workDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var home = Path.Combine(workDir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var start = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        // xvfb-run -a takes the first free display from its start number, so two runs that start together
        // (parallel tests, another program's window on the machine) can pick the same one; start somewhere random.
        string firstDisplay = Random.Shared.Next(100, 30000).ToString();
        foreach (var a in new[] { "-a", "-n", firstDisplay, "-s", "-screen 0 1280x1024x24", "dotnet", ProgramPath }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window run did not end within two minutes");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in TestSwitches.SearchPath)
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
