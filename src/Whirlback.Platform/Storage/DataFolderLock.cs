namespace Whirlback.Platform.Storage;

/// <summary>
/// One run's claim on a data folder, so that two games on one folder never write over each other's progress. The
/// claim is the system's lock on a file in the folder: it ends with the process however that ends, so a game that
/// crashed or was killed never keeps the folder.
/// </summary>
/// <remarks>
/// The lock file stays in the folder for good: a run that deleted it on leaving could let a waiting run lock the
/// nameless old file while a third locks a new one under the name.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "in-use.lock";

    private readonly IDisposable _file;

    private DataFolderLock(IDisposable file)
    {
        _file = file;
    }

    /// <summary>
    /// Takes the folder's lock at once, or gives null: with <paramref name="inUse"/> when another run holds it,
    /// else with <paramref name="problem"/> saying what keeps the lock file from being made or locked.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(folder, FileName);
        inUse = false;
        problem = "";
        return LinuxFile.IsAvailable ? TakeOnLinux(path, ref inUse, ref problem) : TakeManaged(path, ref inUse, ref problem);
    }

    public void Dispose() => _file.Dispose();

    // Opened without blocking and only as a regular file: a pipe under the name would hang the start, and a link
    // would create or lock a file outside the folder.
    private static DataFolderLock? TakeOnLinux(string path, ref bool inUse, ref string problem)
    {
        if (LinuxFile.TryStat(path, followLinks: false, out var kind, out _, out _) && kind != LinuxFile.Kind.Regular)
        {
            problem = $"{FileName} is {LinuxFile.Name(kind)}, not a regular file";
            return null;
        }
        var file = LinuxFile.OpenForReading(path, create: true, out int error);
        if (file is null)
        {
            problem = $"{FileName} cannot be made or opened ({LinuxFile.Describe(error)})";
            return null;
        }
        if (!LinuxFile.TryStat(file, out kind, out _, out _) || kind != LinuxFile.Kind.Regular)
        {
            file.Dispose();
            problem = $"{FileName} is {LinuxFile.Name(kind)}, not a regular file";
            return null;
        }
        error = LinuxFile.TryLock(file);
        if (error == 0) return new DataFolderLock(file);
        file.Dispose();
        inUse = error == LinuxFile.WouldBlock;
        problem = inUse ? "another run holds its lock" : $"{FileName} cannot be locked ({LinuxFile.Describe(error)})";
        return null;
    }

    // .NET locks a file opened without sharing: a whole-file lock on Unix, a sharing lock on Windows.
    private static DataFolderLock? TakeManaged(string path, ref bool inUse, ref string problem)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            problem = "another run holds its lock";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{FileName} cannot be made or opened ({e.Message.TrimEnd('.', ' ')})";
        }
        return null;
    }

    // Windows reports a sharing or lock violation; Unix the lock's "would block" (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;
}
