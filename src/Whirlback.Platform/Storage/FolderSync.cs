using System.Runtime.InteropServices;

namespace Whirlback.Platform.Storage;

/// <summary>Flushes a folder's entries to disk, so a rename into it survives a power cut, not only a kill.</summary>
/// <remarks>
/// .NET cannot open a folder as a stream, so this goes to the C library on Unix. Windows makes a rename durable
/// itself. Any failure is ignored: the file is already complete, only the moment it becomes durable is at stake.
/// </remarks>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = open(folder, ReadOnly);
            if (fd < 0) return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
