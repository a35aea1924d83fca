/*
 * Runs the same probe program twice in child processes, once with the runtime's default tiered
 * compilation and once without it, and demands identical output text. The test first locates the
 * probe's assembly, building it if it is absent, and then passes that path to both runs. Each run
 * hands back what the probe printed, which is compared as plain strings.
 */
using System.Diagnostics;

namespace Whirlback.Platform.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void SameScene_InTwoSeparateProcesses_EndsWithBitIdenticalPoses()
    {
        string probe = ProbeAssembly();
        // The second run compiles everything fully optimised at once, so different machine code takes the same path.
        var first = Run(probe, tiered: true);
        var second = Run(probe, tiered: false);

        // Two empty outputs would also be equal, so a minimum length is asked for first, with the
        // output itself as the failure message.
        Assert.True(first.Length > 20, first);
        Assert.Equal(first, second);
        Assert.DoesNotContain("contacts 0", first);
    }

    private static string Run(string probe, bool tiered)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add("200");
        if (!tiered) start.Environment["DOTNET_TieredCompilation"] = "0";
        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the probe did not finish");
        Assert.True(process.ExitCode == 0, errors);
        return output.Result;
    }

    // The probe is built with the solution, beside this test assembly: tests/<project>/bin/<configuration>/<framework>/.
    private static string ProbeAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        // Climbs from the framework folder through configuration, bin and project to tests.
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        string project = Path.Combine(tests, "Whirlback.Physics.Probe");
        string probe = Path.Combine(project, "bin", configuration, framework, "Whirlback.Physics.Probe.dll");
        if (!File.Exists(probe))
        {
            // Only this test project was built: build the probe the same way.
            var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", configuration, "--nologo", "-v", "q"]) { UseShellExecute = false })!;
            Assert.True(build.WaitForExit(300_000), "building the probe took too long");
        }
        Assert.True(File.Exists(probe), $"no probe at {probe}");
        return probe;
    }
}
