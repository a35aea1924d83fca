using System.Runtime.InteropServices;

namespace Whirlback.TestSupport;

/// <summary>Named pipes (FIFOs) to put where a file is expected; Unix only.</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        if (mkfifo(path, 0x1b6) != 0) throw new IOException($"mkfifo {path} failed");
    }

    /// <summary>
    /// Runs <paramref name="read"/>, which meets a FIFO, and gives its result, failing with a
    /// <see cref="TimeoutException"/> when it has not returned within <paramref name="limit"/>. A reader left
    /// waiting on the pipe is then let go (a writer opens it and closes it), so no thread of the test run hangs on.
    /// </summary>
    public static async Task<T> WithinAsync<T>(string fifo, TimeSpan limit, Func<T> read)
    {
        var reading = Task.Run(read);
        try
        {
            return await reading.WaitAsync(limit);
        }
        finally
        {
            if (!reading.IsCompleted) Release(fifo);
        }
    }

    private static void Release(string fifo)
    {
        const int writeOnlyNonBlocking = 0x1 | 0x800;
        for (int attempt = 0; attempt < 100; attempt++)
        {
            int fd = open(fifo, writeOnlyNonBlocking);
            if (fd >= 0)
            {
                _ = close(fd);
                return;
            }
            Thread.Sleep(10);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);
}
