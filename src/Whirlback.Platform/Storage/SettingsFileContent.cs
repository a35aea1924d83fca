namespace Whirlback.Platform.Storage;

/// <summary>What a settings file holds: its integer values, and the entries this game cannot use, kept as written.</summary>
/// <remarks>
/// A newer game may store what this one does not know, and a person may edit a value by hand: such an entry costs
/// only itself. It reads as absent, and every save writes it back unchanged until the game sets or deletes its key.
/// </remarks>
internal sealed class SettingsFileContent
{
    public SortedDictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries of "values" that are not 32-bit integers, as their JSON text.</summary>
    public SortedDictionary<string, string> KeptValues { get; } = new(StringComparer.Ordinal);

    /// <summary>Properties beside "version" and "values", in the file's order, as their JSON text.</summary>
    public List<KeyValuePair<string, string>> KeptProperties { get; } = [];

    /// <summary>What each kept entry is, as read, for the one message about the file.</summary>
    public List<string> Unused { get; } = [];

    public void Clear()
    {
        Values.Clear();
        KeptValues.Clear();
        KeptProperties.Clear();
        Unused.Clear();
    }
}
