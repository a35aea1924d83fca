using Whirlback.Platform.Storage;

namespace Whirlback.Content.Levels;

/// <summary>
/// The one way into a level folder: every list, colour-set and level file is named relative to the folder,
/// checked, read within the size cap and parsed here, so a bad name or a bad file is refused with its place.
/// </summary>
/// <remarks>
/// A name is checked as written (no absolute path, no ".."), and the file as found (<see cref="GuardedFile"/>): a
/// regular file that lies inside the folder once links are followed, so a link to a pipe, a device or /etc is
/// refused before it is read.
/// </remarks>
public sealed class LevelFileReader
{
    /// <summary>
    /// Shipped level files are at most 16 KB, and a level of the most objects allowed about 150 KB; a parsed file
    /// takes about 65 times its size, so this keeps one file's tree within about 70 MB.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly string _folder;

    public LevelFileReader(string folder)
    {
        _folder = Path.GetFullPath(folder);
    }

    public string Folder => _folder;

    /// <summary>Reads <paramref name="name"/>; <paramref name="namedAt"/> is where a list named it, for the message about a bad name.</summary>
    public DataNode Read(string name, DataNode? namedAt = null)
    {
        if (NameProblem(name) is { } problem)
            throw namedAt?.Fault(problem) ?? new DataException(name, 0, "", problem);
        var path = Path.GetFullPath(Path.Combine(_folder, name));
        if (!path.StartsWith(_folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw namedAt?.Fault($"\"{name}\" is outside the level folder") ?? new DataException(name, 0, "", "is outside the level folder");
        if (!GuardedFile.TryReadAll(path, MaxFileBytes, _folder, out var bytes, out var readProblem))
            throw new DataException(name, 0, "", readProblem);
        return DataNode.Parse(bytes, name);
    }

    /// <summary>What is wrong with a file name from a list, or null: level files stay inside their folder.</summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the file name is empty";
        if (name.Any(char.IsControl)) return "the file name holds a control character";
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || (name.Length > 1 && name[1] == ':'))
            return $"\"{name}\" is an absolute path; name level files relative to their folder";
        if (name.Split('/', '\\').Any(part => part == ".."))
            return $"\"{name}\" leaves the level folder (\"..\")";
        return null;
    }
}
