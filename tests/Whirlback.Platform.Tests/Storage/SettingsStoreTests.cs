/*
 * Checks the settings store against real files in a temporary folder. A test writes through one
 * store, then opens a second on the same path, so a value counts as saved only when a fresh store
 * reads it back. No test calls a save step: each change must reach the disk by itself. The tests
 * also look at the folder's file names and the error text, since a leftover file or an unexpected
 * message is a failure too.
 */
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no case sees another's
    /// folder or error text.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a new store on the same path, so whatever it knows of earlier changes came
    /// from the file.
    /// </summary>
    private SettingsStore Open() => new(_folder.File("settings.json"), _errors);

    [Fact]
    public void Values_SurviveIntoANewStore_OnTheSameFile()
    {
        var first = Open();
        first.SetInt("coins", 115);
        first.SetInt("level", 1);
        first.SetInt("failedLevel", -1);
        first.SetInt("lowest", int.MinValue);
        first.SetInt("highest", int.MaxValue);
        // Quotes, a line break and a non-ASCII letter must all come through the JSON escaping
        // unchanged.
        first.SetInt("münzen \"gold\"\n", 7);
        first.SetInt("coins", 120);

        var second = Open();

        Assert.Equal(first.Values, second.Values);
        Assert.Equal(120, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("lowest"));
        Assert.Equal(7, second.GetInt("münzen \"gold\"\n"));
        // The keys come back sorted, not in the order they were set, and "coins", set twice,
        // appears once.
        Assert.Equal(["coins", "failedLevel", "highest", "level", "lowest", "münzen \"gold\"\n"], second.Values.Keys);
        Assert.Empty(_errors.ToString());
        // No temporary file from any of the seven saves may remain.
        Assert.Equal(["settings.json"], _folder.FileNames());
    }

    [Fact]
    public void Peek_ReadsTheSavedValues_AndLeavesABadFileAsItIs()
    {
        Open().SetInt("level", 4);
        Assert.Equal(4, SettingsStore.Peek(_folder.File("settings.json"))["level"]);

        File.WriteAllText(_folder.File("settings.json"), "{ broken");
        Assert.Empty(SettingsStore.Peek(_folder.File("settings.json")));
        Assert.Empty(SettingsStore.Peek(_folder.File("missing.json")));
        Assert.Equal(["settings.json"], _folder.FileNames());
        Assert.Equal("{ broken", File.ReadAllText(_folder.File("settings.json")));
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void ReadOnlyStore_ReadsTheSave_AndKeepsItsChangesInMemory_TouchingNothingOnDisk()
    {
        Open().SetInt("level", 6);
        string path = _folder.File("settings.json");
        // Another run's save in progress, which only that run may clear away.
        string theirs = _folder.Combine($"settings.json.tmp-{int.MaxValue}-0123abcd");
        File.WriteAllText(theirs, "{");
        // Taken before the read-only store opens, so the later comparison covers opening as well
        // as changing.
        byte[] saved = File.ReadAllBytes(path);
        var messages = new List<string>();

        var store = SettingsStore.ReadOnly(path, messages.Add);
        Assert.True(store.IsReadOnly);
        Assert.Equal(6, store.GetInt("level"));
        // Loading values is not a change; only the calls below make the store differ from its
        // file.
        Assert.False(store.HasUnsavedChanges);
        store.SetInt("level", 2);
        store.DeleteAll();
        store.SetInt("coins", 3);

        Assert.Equal(3, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Equal(["settings.json", Path.GetFileName(theirs)], _folder.FileNames());
        Assert.Empty(messages);
    }

    [Fact]
    public void ReadOnlyStore_ReportsABadFile_AndLeavesItWhereItIs()
    {
        File.WriteAllText(_folder.File("settings.json"), "{oops");
        var messages = new List<string>();

        var store = SettingsStore.ReadOnly(_folder.File("settings.json"), messages.Add);

        Assert.Empty(store.Values);
        Assert.Equal(["settings.json"], _folder.FileNames());
        // Assert.Single hands back the only message, so a second report of the same file would
        // fail here.
        Assert.Contains("the file is left as it is", Assert.Single(messages));
    }

    [Fact]
    public void Deletions_AreSaved()
    {
        var first = Open();
        first.SetInt("coins", 5);
        first.SetInt("level", 3);
        first.DeleteKey("coins");
        // Deleting a key that was never set must neither throw nor disturb "level".
        first.DeleteKey("never-set");

        var second = Open();
        Assert.False(second.HasKey("coins"));
        Assert.True(second.HasKey("level"));

        second.DeleteAll();
        Assert.Empty(second.Values);
        Assert.Empty(Open().Values);
        // Deleting everything empties the file's values but keeps the file itself.
        Assert.Equal(["settings.json"], _folder.FileNames());
    }

    [Fact]
    public void MissingFile_GivesDefaults_Silently_AndCreatesNothing()
    {
        var store = Open();

        Assert.Equal(-1, store.GetInt("failedLevel", -1));
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(store.HasKey("coins"));
        Assert.Empty(store.Values);
        Assert.Empty(_errors.ToString());
        Assert.Empty(_folder.FileNames());
    }

    [Fact]
    public void File_IsVersionedJson_WithKeysInOrder()
    {
        var store = Open();
        store.SetInt("level", 1);
        // Set after "level" but expected before it in the file, whose text is compared exactly,
        // with its indents and final line break.
        store.SetInt("coins", 115);

        Assert.Equal(
            "{\n  \"version\": 1,\n  \"values\": {\n    \"coins\": 115,\n    \"level\": 1\n  }\n}\n",
            File.ReadAllText(_folder.File("settings.json")));
    }

    [Fact]
    public void Written_IsRaisedAfterTheValueReachedTheFile()
    {
        var store = Open();
        var seen = new List<(string Key, int Value, int OnDisk)>();
        // The handler reads the file through another store while the event is being raised. Raised
        // before the save, the first entry would be ("coins", 40, 0), as a missing file gives 0.
        store.Written += (key, value) => seen.Add((key, value, new SettingsStore(_folder.File("settings.json"), _errors).GetInt(key)));

        store.SetInt("coins", 40);
        store.SetInt("coins", 45);
        store.DeleteKey("coins");

        // Two entries for three changes: the deletion raises nothing.
        Assert.Equal([("coins", 40, 40), ("coins", 45, 45)], seen);
    }

    [Theory]
    [InlineData("GetInt")]
    [InlineData("SetInt")]
    [InlineData("HasKey")]
    [InlineData("DeleteKey")]
    public void Keys_ThatAreNullEmptyOrBrokenText_AreRejected(string operation)
    {
        var store = Open();
        Action<string> use = operation switch
        {
            "GetInt" => key => store.GetInt(key),
            "SetInt" => key => store.SetInt(key, 1),
            "HasKey" => key => store.HasKey(key),
            _ => key => store.DeleteKey(key),
        };

        // Assert.Throws wants the exact type, so the null case must not give a plain
        // ArgumentException, nor the other two the derived one.
        Assert.Throws<ArgumentNullException>(() => use(null!));
        Assert.Throws<ArgumentException>(() => use(""));
        Assert.Throws<ArgumentException>(() => use("half\uD800pair"));
        Assert.Empty(_folder.FileNames());
    }
}
