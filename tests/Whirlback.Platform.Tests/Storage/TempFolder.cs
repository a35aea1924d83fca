/*
 * Gives a storage test its own directory, builds paths inside it and lists what the store left
 * there.
 */
namespace Whirlback.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp path, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "whirlback-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string SettingsPath => Combine("settings.json");

    public string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>
    /// Includes folders as well as files, and sorts by ordinal so that tests can compare with a
    /// fixed list in any culture.
    /// </summary>
    public string[] FileNames() =>
        Directory.GetFileSystemEntries(Root).Select(path => Path.GetFileName(path)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // A file still held open can block the removal; that must not fail a test whose checks
        // have passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
