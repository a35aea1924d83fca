namespace Whirlback.Platform.Storage;

/// <summary>
/// Reads the settings file only when it is what a save should be: a regular file of a sane size, inside the data
/// folder once links are followed. Anything else under its name is refused with what it is: a named pipe or a
/// device can never block the start, and a link cannot make the game read or replace a file elsewhere.
/// </summary>
internal static class SettingsFileReader
{
    public enum Outcome { Missing, Read, Refused }

    /// <summary>What was found: the file's bytes, or why it was refused (a phrase that follows the file's name: "is a folder…").</summary>
    public readonly record struct Result(Outcome Outcome, byte[] Bytes, string Problem);

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static Result Read(string path, string folder, long maxBytes)
    {
        try
        {
            return ReadChecked(path, folder, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused($"cannot be read ({e.Message.TrimEnd('.', ' ')})");
        }
    }

    private static Result ReadChecked(string path, string folder, long maxBytes)
    {
        var entry = new FileInfo(path);
        string? link = entry.LinkTarget;
        if (link is null)
        {
            if (Directory.Exists(path)) return Refused("is a folder, not a file");
            return entry.Exists ? ReadRegular(path, maxBytes, "") : new Result(Outcome.Missing, [], "");
        }

        string? target = FinalTarget(entry);
        if (target is null)
            return Refused($"is a link to \"{link}\", which leads to nothing");
        if (!IsInside(target, folder))
            return Refused($"is a link to \"{target}\", outside the data folder");
        return ReadRegular(target, maxBytes, $"is a link to \"{target}\", which ");
    }

    // The name is looked at before it is opened, so that a special file is never opened at all; what was opened is
    // looked at again, since the name may have changed hands in between.
    private static Result ReadRegular(string path, long maxBytes, string prefix)
    {
        if (!LinuxFile.IsAvailable) return ReadRegularManaged(path, maxBytes, prefix);

        if (!LinuxFile.TryStat(path, followLinks: true, out var kind, out long size, out int error))
            return Refused($"{prefix}cannot be looked at ({LinuxFile.Describe(error)})");
        if (Wrong(kind, size, maxBytes) is { } wrong)
            return Refused(prefix + wrong);

        using var file = LinuxFile.OpenForReading(path, create: false, out error);
        if (file is null)
            return Refused($"{prefix}cannot be opened ({LinuxFile.Describe(error)})");
        if (!LinuxFile.TryStat(file, out kind, out size, out error))
            return Refused($"{prefix}cannot be looked at ({LinuxFile.Describe(error)})");
        if (Wrong(kind, size, maxBytes) is { } changed)
            return Refused(prefix + changed);

        var bytes = new byte[size];
        int total = 0;
        while (total < bytes.Length)
        {
            int read = RandomAccess.Read(file, bytes.AsSpan(total), total);
            if (read == 0) break;
            total += read;
        }
        return new Result(Outcome.Read, total == bytes.Length ? bytes : bytes[..total], "");
    }

    // Without the Linux calls: pipes and devices report a length of 0 and so are never opened (Windows keeps
    // neither among its files).
    private static Result ReadRegularManaged(string path, long maxBytes, string prefix)
    {
        if (Directory.Exists(path)) return Refused(prefix + "is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) return Refused(prefix + "does not exist");
        if (info.Length == 0) return Refused(prefix + "is empty (or not a regular file)");
        if (info.Length > maxBytes) return Refused($"{prefix}is {info.Length} bytes; at most {maxBytes} are read");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > maxBytes) return Refused($"{prefix}is {length} bytes; at most {maxBytes} are read");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return new Result(Outcome.Read, bytes, "");
    }

    private static string? Wrong(LinuxFile.Kind kind, long size, long maxBytes) => kind switch
    {
        LinuxFile.Kind.Regular when size == 0 => "is empty",
        LinuxFile.Kind.Regular when size > maxBytes => $"is {size} bytes; at most {maxBytes} are read",
        LinuxFile.Kind.Regular => null,
        LinuxFile.Kind.Folder => "is a folder, not a file",
        _ => $"is {LinuxFile.Name(kind)}, not a regular file",
    };

    private static string? FinalTarget(FileInfo link)
    {
        if (LinuxFile.IsAvailable) return LinuxFile.RealPath(link.FullName);
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        return target is not null && Path.Exists(target.FullName) ? target.FullName : null;
    }

    private static bool IsInside(string target, string folder)
    {
        string real = (LinuxFile.IsAvailable ? LinuxFile.RealPath(folder) : null) ?? Path.GetFullPath(folder);
        return target.StartsWith(Path.TrimEndingDirectorySeparator(real) + Path.DirectorySeparatorChar, PathComparison);
    }

    private static Result Refused(string problem) => new(Outcome.Refused, [], problem);
}
