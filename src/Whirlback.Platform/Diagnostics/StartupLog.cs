using System.Diagnostics;
using System.Globalization;

namespace Whirlback.Platform.Diagnostics;

/// <summary>
/// A developer's aid for the wait before the first level: WHIRLBACK_STARTUP_LOG=1 prints when each step of a start
/// began or ended, in seconds from the launch of the process, on standard error (<c>startup-log:</c> lines).
/// </summary>
public static class StartupLog
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("WHIRLBACK_STARTUP_LOG") == "1";

    private static readonly DateTime Launched = Enabled ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!Enabled) return;
        double seconds = (DateTime.Now - Launched).TotalSeconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup-log: {seconds:0.000}s thread={Environment.CurrentManagedThreadId} jitted={System.Runtime.JitInfo.GetCompiledMethodCount()} jit_ms={System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} {what}"));
    }
}
