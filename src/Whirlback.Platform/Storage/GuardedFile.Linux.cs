using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Whirlback.Platform.Storage;

// Linux, through the C library: .NET's own open waits for a writer on a FIFO and cannot say what a file is, so the
// file is opened non-blocking and asked what it is with statx (whose layout is the same on every architecture),
// which file system holds it with fstatfs, and where it really is through /proc/self/fd.
public static partial class GuardedFile
{
    private const int OpenWriteOnly = 0x1;
    private const int OpenCreate = 0x40;
    private const int OpenExclusive = 0x80;
    private const int OpenNoControllingTerminal = 0x100;
    private const int OpenTruncate = 0x200;
    private const int OpenAppendFlag = 0x400;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int Always = OpenNonBlocking | OpenNoControllingTerminal | OpenCloseOnExec;
    private const int ReadFlags = Always;
    private const int AppendFlags = Always | OpenWriteOnly | OpenAppendFlag;
    private const int NewFileMode = 0x1b6; // 0666, less the umask

    private const int NoSuchFile = 2; // ENOENT
    private const int NoSuchDevice = 6; // ENXIO
    private const int AccessDenied = 13; // EACCES
    private const int AlreadyExists = 17; // EEXIST
    private const int NotAFolder = 20; // ENOTDIR
    private const int IsAFolder = 21; // EISDIR
    private const int TooManyLinks = 40; // ELOOP

    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    private const int GetFlags = 3; // F_GETFL
    private const int SetFlags = 4; // F_SETFL

    // Kernel file systems: their files call themselves regular but are made up as they are read.
    private static readonly HashSet<long> KernelFileSystems =
    [
        0x9fa0, // proc
        0x62656572, // sysfs
        0x64626720, // debugfs
        0x74726163, // tracefs
        0x73636673, // securityfs
        0x27e0eb, // cgroup
        0x63677270, // cgroup2
        0x62656570, // configfs
        0xde5e81e4, // efivarfs
        0xcafe4a11, // bpf
        0x6165676c, // pstore
    ];

    // The open flags above are those of the common architectures; others take the portable path.
    private static readonly bool UsesNative = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm or Architecture.RiscV64
        && HasStatx();

    private static bool HasStatx()
    {
        try
        {
            var buffer = new byte[256];
            return statx(-100, "/", 0, WantTypeAndSize, buffer) == 0; // AT_FDCWD: the kernel has the call, and so has the C library
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Opens and checks: null, with the problem, unless it is a regular file (inside the folder, when one is given).
    private static SafeFileHandle? OpenChecked(string path, int flags, string? folder, out long length, out string problem, bool create = false)
    {
        length = 0;
        var use = (flags & OpenWriteOnly) != 0 ? Use.Append : Use.Read;
        int fd = open(path, flags, 0);
        if (fd < 0 && create && Marshal.GetLastPInvokeError() == NoSuchFile)
        {
            // Made only where nothing is: an exclusive open refuses a dangling link instead of making its target.
            fd = open(path, flags | OpenCreate | OpenExclusive, NewFileMode);
            if (fd < 0 && Marshal.GetLastPInvokeError() == AlreadyExists)
            {
                fd = open(path, flags, 0);
                if (fd < 0 && Marshal.GetLastPInvokeError() == NoSuchFile)
                {
                    problem = "is a link that leads nowhere";
                    return null;
                }
            }
        }
        if (fd < 0)
        {
            problem = OpenProblem(Marshal.GetLastPInvokeError(), use);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        problem = CheckOpened(fd, folder, out length);
        if (problem.Length == 0) return handle;
        handle.Dispose();
        return null;
    }

    private static string CheckOpened(int fd, string? folder, out long length)
    {
        length = 0;
        var info = new byte[256];
        if (statx(fd, "", EmptyPath, WantTypeAndSize, info) != 0)
            return $"cannot be looked at ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
        int type = BitConverter.ToUInt16(info, StatxModeOffset) & 0xf000;
        switch (type)
        {
            case 0x8000:
                break;
            case 0x4000: return "is a folder, not a file";
            case 0x1000: return NotRegular("a named pipe (FIFO)");
            case 0x2000: return NotRegular("a character device");
            case 0x6000: return NotRegular("a block device");
            case 0xc000: return NotRegular("a socket");
            default: return NotRegular("a special file");
        }
        var fileSystem = new byte[256];
        if (fstatfs(fd, fileSystem) == 0 && KernelFileSystems.Contains(BitConverter.ToUInt32(fileSystem, 0)))
            return NotRegular("a kernel file (as in /proc or /sys)");
        length = (long)BitConverter.ToUInt64(info, StatxSizeOffset);
        if (folder is null) return "";
        string? real = OpenedPath(fd);
        string? realFolder = RealPath(folder);
        if (real is null || realFolder is null) return "cannot be placed: the folder or the file cannot be followed to where it lies";
        return IsInside(real, realFolder) ? "" : OutsideProblem(real);
    }

    // Where the opened file lies, links followed: the kernel knows it for the very file that is open.
    private static string? OpenedPath(int fd)
    {
        var buffer = new byte[4096];
        long count = readlink($"/proc/self/fd/{fd}", buffer, buffer.Length);
        return count is > 0 and < 4096 && buffer[0] == (byte)'/' ? System.Text.Encoding.UTF8.GetString(buffer, 0, (int)count) : null;
    }

    private enum Use
    {
        Read,
        Append,
        Output,
    }

    private static string OpenProblem(int errno, Use use) => errno switch
    {
        NoSuchFile or NotAFolder => use == Use.Read ? "does not exist" : "is in a folder that does not exist",
        // A socket, or a FIFO opened to write while nothing reads it.
        NoSuchDevice => use == Use.Output ? "is a pipe that nothing reads from" : NotRegular("a named pipe (FIFO) or a socket"),
        AccessDenied => use == Use.Read ? "cannot be read (permission denied)" : "cannot be written (permission denied)",
        IsAFolder => "is a folder, not a file",
        TooManyLinks => "is a loop of links",
        _ => $"cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})",
    };

    private static FileStream? CreateOutputNative(string path, int bufferSize, out string problem)
    {
        // Non-blocking only to open: a pipe with no reader fails at once instead of waiting; writes then wait as usual.
        int fd = open(path, Always | OpenWriteOnly | OpenCreate | OpenTruncate, NewFileMode);
        if (fd < 0)
        {
            problem = OpenProblem(Marshal.GetLastPInvokeError(), Use.Output);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int flags = fcntl(fd, GetFlags, 0);
        if (flags < 0 || fcntl(fd, SetFlags, flags & ~OpenNonBlocking) < 0)
        {
            problem = $"cannot be written ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
            handle.Dispose();
            return null;
        }
        problem = "";
        return new FileStream(handle, FileAccess.Write, bufferSize);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folderFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstatfs(int fd, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern nint readlink([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer, nint size);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);
}
