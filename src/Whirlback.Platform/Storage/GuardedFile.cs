using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Whirlback.Platform.Storage;

/// <summary>
/// The one way in to a file the game reads or appends to but did not make in this run (level files, input scripts,
/// fonts, the analytics log), and out to a file named on the command line. The file is opened without blocking and
/// looked at, once links are followed, before a byte of it is used.
/// </summary>
/// <remarks>
/// A read or an append takes only a regular file: a pipe, a device, a socket, a kernel file (/proc, /sys), a folder,
/// a file past its size cap, or (when a folder is given) a file whose links lead out of that folder is refused, and
/// the problem says which. Problems are phrases that follow the file's name: "is a named pipe (FIFO), not a regular
/// file". On Linux the checks look at the opened file itself, so a file swapped between check and use cannot slip
/// through. Elsewhere they look at the path before .NET's own open: folders, missing and oversize files and links out
/// of the folder are still refused, and a pipe or a device once it turns out not to seek, but opening a FIFO there
/// waits for a writer as it always did.
/// </remarks>
public static partial class GuardedFile
{
    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/>, or false with what is wrong. With a
    /// <paramref name="folder"/>, the file must lie inside it after every link on the way is followed.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, string? folder, out byte[] bytes, out string problem)
    {
        bytes = [];
        if (PathProblem(path) is { } bad) return Fail(bad, out problem);
        try
        {
            if (UsesNative)
            {
                using var handle = OpenChecked(path, ReadFlags, folder, out long length, out problem);
                if (handle is null) return false;
                if (length > maxBytes) return TooLarge(length, maxBytes, out problem);
                bytes = ReadUpTo(handle, length);
                return true;
            }

            if (ManagedProblem(path, folder) is { } found) return Fail(found, out problem);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (!stream.CanSeek) return Fail(NotRegular("a pipe or a device"), out problem);
            if (stream.Length > maxBytes) return TooLarge(stream.Length, maxBytes, out problem);
            bytes = ReadUpTo(stream.SafeFileHandle, stream.Length);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            bytes = [];
            return Fail($"cannot be read ({Reason(e)})", out problem);
        }
    }

    /// <summary>
    /// A regular file inside <paramref name="folder"/> opened to append to, made when there is none yet; null with
    /// what is wrong. The stream stands at the file's end, so its <see cref="FileStream.Length"/> is what is there.
    /// </summary>
    public static FileStream? TryOpenAppend(string path, string folder, out string problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (PathProblem(path) is { } bad)
        {
            problem = bad;
            return null;
        }
        try
        {
            if (UsesNative)
            {
                var handle = OpenChecked(path, AppendFlags, folder, out _, out problem, create: true);
                if (handle is null) return null;
                var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
                stream.Seek(0, SeekOrigin.End);
                return stream;
            }

            if (File.Exists(path) || Directory.Exists(path))
            {
                if (ManagedProblem(path, folder) is { } found)
                {
                    problem = found;
                    return null;
                }
            }
            var appending = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (!appending.CanSeek)
            {
                appending.Dispose();
                problem = NotRegular("a pipe or a device");
                return null;
            }
            problem = "";
            return appending;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot be appended to ({Reason(e)})";
            return null;
        }
    }

    /// <summary>
    /// An output the player named (a trace, a recording): a file made or emptied, or a device or a pipe that
    /// something already reads. Opening never waits for a reader; null with what is wrong.
    /// </summary>
    public static FileStream? TryCreateOutput(string path, int bufferSize, out string problem)
    {
        if (PathProblem(path) is { } bad)
        {
            problem = bad;
            return null;
        }
        try
        {
            if (UsesNative) return CreateOutputNative(path, bufferSize, out problem);
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return null;
            }
            problem = "";
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot be written ({Reason(e)})";
            return null;
        }
    }

    private static string? PathProblem(string path) =>
        string.IsNullOrEmpty(path) ? "is an empty path"
        : path.Contains('\0', StringComparison.Ordinal) ? "holds a NUL character"
        : null;

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }

    private static bool TooLarge(long length, long maxBytes, out string problem) =>
        Fail($"is {length} bytes; at most {maxBytes} are read", out problem);

    private static string NotRegular(string what) => $"is {what}, not a regular file";

    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    // Reads from the start up to the length seen at opening; a file cut short meanwhile gives what is there.
    private static byte[] ReadUpTo(SafeFileHandle handle, long length)
    {
        var bytes = new byte[length];
        int filled = 0;
        while (filled < bytes.Length)
        {
            int read = RandomAccess.Read(handle, bytes.AsSpan(filled), filled);
            if (read == 0) return bytes[..filled];
            filled += read;
        }
        return bytes;
    }

    // Without the native checks: a folder, a missing file or a link out of the folder is told from the path.
    private static string? ManagedProblem(string path, string? folder)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!File.Exists(path)) return "does not exist";
        if (folder is null) return null;
        string real = ResolveLinks(path);
        return IsInside(real, ResolveLinks(folder)) ? null : OutsideProblem(real);
    }

    private static string OutsideProblem(string real) => $"leads out of its folder (to {real})";

    internal static bool IsInside(string realPath, string realFolder)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string prefix = realFolder.EndsWith(Path.DirectorySeparatorChar) ? realFolder : realFolder + Path.DirectorySeparatorChar;
        return realPath.StartsWith(prefix, comparison);
    }

    // The path with every link on the way replaced by where it leads, as realpath(3) gives on Unix.
    internal static string ResolveLinks(string path)
    {
        if (!OperatingSystem.IsWindows() && RealPath(path) is { } real) return real;
        return ResolveLinks(Path.GetFullPath(path), hops: 0);
    }

    private static string ResolveLinks(string full, int hops)
    {
        string? root = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(root)) return full;
        string current = root;
        foreach (var part in full[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo entry = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            // A loop of links ends here; the open that follows reports it.
            if (entry.LinkTarget is { } target && hops < MaxLinkHops)
                current = ResolveLinks(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(current) ?? root, target)), ++hops);
        }
        return current;
    }

    private const int MaxLinkHops = 40;

    private static string? RealPath(string path)
    {
        try
        {
            IntPtr resolved = realpath(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero) return null;
            try
            {
                return Marshal.PtrToStringUTF8(resolved);
            }
            finally
            {
                free(resolved);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}
