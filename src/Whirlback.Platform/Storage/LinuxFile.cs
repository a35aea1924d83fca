using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Whirlback.Platform.Storage;

/// <summary>
/// The Linux calls the data folder needs and .NET does not offer: opening a name without blocking, what kind of
/// file a name or an open file is, a lock that ends with its process, and a path with every link followed.
/// </summary>
/// <remarks>
/// .NET opens a pipe with a blocking open and has no way to ask for a file's type, so a named pipe in place of a
/// save would hang the start. The flag values and the statx layout are the same on every Linux architecture.
/// Callers check <see cref="IsAvailable"/> and use managed checks elsewhere.
/// </remarks>
internal static class LinuxFile
{
    public const int WouldBlock = 11;

    private const int ReadOnly = 0;
    private const int Create = 0x40;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int CurrentFolder = -100;
    private const int NoFollow = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x1 | 0x200;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int StatxBytes = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;

    public enum Kind { Regular, Folder, Link, Pipe, CharacterDevice, BlockDevice, Socket, Other }

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>What <paramref name="path"/> is, following links unless told not to; false with the error number when it cannot be looked at.</summary>
    public static bool TryStat(string path, bool followLinks, out Kind kind, out long size, out int error)
    {
        var buffer = new byte[StatxBytes];
        int result = statx(CurrentFolder, path, followLinks ? 0 : NoFollow, WantTypeAndSize, buffer);
        return Decode(result, buffer, out kind, out size, out error);
    }

    public static bool TryStat(SafeFileHandle file, out Kind kind, out long size, out int error)
    {
        var buffer = new byte[StatxBytes];
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            int result = statx((int)file.DangerousGetHandle(), "", EmptyPath, WantTypeAndSize, buffer);
            return Decode(result, buffer, out kind, out size, out error);
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>Opens <paramref name="path"/> for reading without waiting on a pipe's writer or a device; null with the error number on failure.</summary>
    public static SafeFileHandle? OpenForReading(string path, bool create, out int error)
    {
        int flags = ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec | (create ? Create : 0);
        int fd = open(path, flags, 0x1B6);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes the exclusive lock of an open file without waiting; 0, or <see cref="WouldBlock"/> when another open file holds it.</summary>
    public static int TryLock(SafeFileHandle file)
    {
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return flock((int)file.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>The absolute path with every link and dot followed, or null when some part does not exist.</summary>
    public static string? RealPath(string path)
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

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>The kind as a noun for a message: "a named pipe (FIFO)".</summary>
    public static string Name(Kind kind) => kind switch
    {
        Kind.Regular => "a regular file",
        Kind.Folder => "a folder",
        Kind.Link => "a link",
        Kind.Pipe => "a named pipe (FIFO)",
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        _ => "a special file",
    };

    private static bool Decode(int result, byte[] buffer, out Kind kind, out long size, out int error)
    {
        kind = Kind.Other;
        size = 0;
        error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        if (result != 0) return false;
        int mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset)) & 0xF000;
        kind = mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x1000 => Kind.Pipe,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
        size = (long)Math.Min(MemoryMarshal.Read<ulong>(buffer.AsSpan(SizeOffset)), long.MaxValue);
        return true;
    }

    // statx came with glibc 2.28 and kernel 4.11; an older system falls back to the managed checks.
    private static bool Probe()
    {
        try
        {
            return TryStat("/", followLinks: true, out var kind, out _, out _) && kind == Kind.Folder;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}
