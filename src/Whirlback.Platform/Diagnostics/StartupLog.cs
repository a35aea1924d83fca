using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Whirlback.Platform.Diagnostics;

/// <summary>
/// A developer's aid for the wait before play starts: once enabled (the application does at launch when
/// WHIRLBACK_STARTUP_LOG=1), notes when each step of a start began or ended and prints the notes at exit, in seconds
/// from the launch of the process, on standard error (<c>startup-log:</c> lines, with the thread and the methods the
/// runtime had compiled so far).
/// </summary>
/// <remarks>A note costs next to nothing: the launch time and the console, which cost a start milliseconds, are read at exit.</remarks>
public static class StartupLog
{
    private static readonly ConcurrentQueue<(DateTime At, int Thread, long Jitted, TimeSpan JitTime, string What)> Notes = new();

    /// <summary>Whether notes are taken: set once, by <see cref="Enable"/> before the start's other threads are made.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Starts taking notes, to print at exit.</summary>
    public static void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Print();
    }

    public static void Mark(string what)
    {
        if (!Enabled) return;
        Notes.Enqueue((DateTime.UtcNow, Environment.CurrentManagedThreadId, System.Runtime.JitInfo.GetCompiledMethodCount(),
            System.Runtime.JitInfo.GetCompilationTime(), what));
    }

    private static void Print()
    {
        using var process = Process.GetCurrentProcess();
        var launched = process.StartTime.ToUniversalTime();
        foreach (var (at, thread, jitted, jitTime, what) in Notes.OrderBy(n => n.At))
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup-log: {(at - launched).TotalSeconds:0.000}s thread={thread} jitted={jitted} jit_ms={jitTime.TotalMilliseconds:0} {what}"));
        }
    }
}
