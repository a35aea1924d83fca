namespace Whirlback.Platform.Storage;

/// <summary>Reads a data file whole, but only a regular file of a sane size: a FIFO, a device or a folder in its place never blocks or floods memory.</summary>
public static class DataFile
{
    /// <summary>
    /// The file's bytes, or false with what is wrong (no such file, a folder, empty or not a regular file, too
    /// large, unreadable). Device files and pipes report a length of 0 and are never opened, so none can block.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
                return Fail("is a folder, not a file", out problem);
            var info = new FileInfo(path);
            if (!info.Exists)
                return Fail("does not exist", out problem);
            if (info.Length == 0)
                return Fail("is empty (or not a regular file)", out problem);
            if (info.Length > maxBytes)
                return Fail($"is {info.Length} bytes; at most {maxBytes} are read", out problem);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length > maxBytes)
                return Fail($"is {length} bytes; at most {maxBytes} are read", out problem);
            bytes = new byte[length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            bytes = [];
            return Fail($"cannot be read ({e.Message.TrimEnd('.', ' ')})", out problem);
        }
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
