/*
 * Opens SettingsStore on saves it cannot use, wholly or in part, and checks what is moved, what is
 * reported and what can be played and saved afterwards. An unusable file or special entry is
 * renamed to settings.json.corrupt- plus the time, and the store starts empty. A readable file
 * with some unusable entries stays in place, and those entries are carried through later saves.
 * Tests open stores through Open, which shares one temporary folder, one error writer and one
 * fixed clock, so the messages of several opens in a test add up in _errors and the aside names
 * are known beforehand.
 */
using System.Text;
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

public sealed class SettingsStoreBadFileTests : IDisposable
{
    /// <summary>
    /// The clock's 20:30:11 UTC turns into the T203011Z at the end of the aside names that the
    /// tests spell out, so a change here has to be made there too.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 22, 20, 30, 11, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    private SettingsStore Open() => new(_folder.File("settings.json"), _errors, new FixedClock(Noon));

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "the file is empty" },
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x9C], "not valid UTF-8" },
        { "plain text", Text("coins=115"), "not valid JSON at line 1, byte 1" },
        { "truncated", Text("{\"version\":1,\n\"values\":{\"coins\":11"), "not valid JSON at line 2" },
        { "top level array", Text("[1, 2]"), "top level is an array" },
        { "no version", Text("{\"values\":{}}"), "no \"version\"" },
        { "unknown version", Text("{\"version\":2,\"values\":{}}"), "unknown version 2" },
        { "version as text", Text("{\"version\":\"1\",\"values\":{}}"), "unknown version \"1\"" },
        { "no values", Text("{\"version\":1}"), "no \"values\"" },
        { "values not an object", Text("{\"version\":1,\"values\":[1]}"), "\"values\" is an array" },
        { "version twice", Text("{\"version\":1,\"values\":{},\"version\":1}"), "\"version\" appears twice" },
        { "unknown property twice", Text("{\"version\":1,\"values\":{},\"extra\":0,\"extra\":1}"), "\"extra\" appears twice" },
        { "empty key", Text("{\"version\":1,\"values\":{\"\":1}}"), "empty key" },
        { "key twice", Text("{\"version\":1,\"values\":{\"coins\":1,\"coins\":2}}"), "\"coins\" appears twice" },
        { "lone surrogate in a key", Text("{\"version\":1,\"values\":{\"co\\ud800ins\":1}}"), "lone surrogate" },
        { "lone surrogate at the top", Text("{\"\\udc00\":1,\"version\":1,\"values\":{}}"), "lone surrogate" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsKeptAside_Reported_AndPlayStartsFromDefaults(string name, byte[] content, string reason)
    {
        _ = name; // only labels the case in the test list
        File.WriteAllBytes(_folder.File("settings.json"), content);

        var store = Open();

        Assert.Empty(store.Values);
        Assert.Equal(0, store.GetInt("coins"));
        string asideName = "settings.json.corrupt-20261222T203011Z";
        // The aside name is the only one left, so the file was moved and not copied.
        Assert.Equal([asideName], _folder.FileNames());
        Assert.Equal(content, File.ReadAllBytes(_folder.Combine(asideName)));

        string message = Assert.Single(Lines(_errors), line => line.Length > 0);
        Assert.Contains(_folder.File("settings.json"), message);
        Assert.Contains(_folder.Combine(asideName), message);
        Assert.Contains(reason, message);
    }

    [Fact]
    public void AfterABadFile_SavesStartAFreshFile_AndTheBadCopyStays()
    {
        File.WriteAllText(_folder.File("settings.json"), "{oops");
        var store = Open();

        store.SetInt("coins", 3);

        // Both the fresh save and the bad copy have to be there: the value is read from the first,
        // the old text from the second.
        Assert.Equal(3, new SettingsStore(_folder.File("settings.json"), _errors).GetInt("coins"));
        Assert.Equal("{oops", File.ReadAllText(_folder.Combine("settings.json.corrupt-20261222T203011Z")));
    }

    [Fact]
    public void SecondBadFile_InTheSameSecond_GetsACountedName()
    {
        // The clock stands still, so all three files ask for the same aside name. The first gets
        // it bare, the next ones get -2 and -3, and no earlier copy is overwritten.
        File.WriteAllText(_folder.File("settings.json"), "first");
        Open();
        File.WriteAllText(_folder.File("settings.json"), "second");
        Open();
        File.WriteAllText(_folder.File("settings.json"), "third");
        Open();

        Assert.Equal("first", File.ReadAllText(_folder.Combine("settings.json.corrupt-20261222T203011Z")));
        Assert.Equal("second", File.ReadAllText(_folder.Combine("settings.json.corrupt-20261222T203011Z-2")));
        Assert.Equal("third", File.ReadAllText(_folder.Combine("settings.json.corrupt-20261222T203011Z-3")));
        Assert.Equal(3, Lines(_errors).Length);
    }

    [Fact]
    public void FolderInPlaceOfTheFile_IsKeptAside_AndSavesWork()
    {
        // A folder under the save's name would block later saves, so it has to be moved like a bad
        // file. Afterwards settings.json is a real file again.
        Directory.CreateDirectory(_folder.File("settings.json"));

        var store = Open();
        store.SetInt("coins", 4);

        Assert.Equal(["settings.json", "settings.json.corrupt-20261222T203011Z"], _folder.FileNames());
        Assert.True(Directory.Exists(_folder.Combine("settings.json.corrupt-20261222T203011Z")));
        Assert.Equal(4, Open().GetInt("coins"));
        // Still a single message after two opens, since the second one finds the good save written
        // in between.
        Assert.Contains("is a folder", Assert.Single(Lines(_errors)));
    }

    // Each file holds "coins": 5000 and "level": 7 besides one entry that this game cannot use.
    public static TheoryData<string, string, string> ForeignEntries => new()
    {
        { "a fraction where an integer was", """{"version":1,"values":{"coins":5000,"level":7,"volume":1.0}}""", "the value of \"volume\" is 1.0, not an integer" },
        { "a newer game's fraction", """{"version":1,"values":{"coins":5000,"futureKey":1.5,"level":7}}""", "the value of \"futureKey\" is 1.5, not an integer" },
        { "an exponent", """{"version":1,"values":{"coins":5000,"level":7,"lastLevel":1e3}}""", "\"lastLevel\" is 1e3, not an integer" },
        { "beyond 32 bits", """{"version":1,"values":{"coins":5000,"gems":2147483648,"level":7}}""", "\"gems\" is 2147483648, outside the 32-bit integer range" },
        { "text", """{"version":1,"values":{"coins":5000,"level":7,"name":"Ann"}}""", "\"name\" is a string, not an integer" },
        { "a boolean", """{"version":1,"values":{"coins":5000,"level":7,"sound":true}}""", "\"sound\" is a boolean, not an integer" },
        { "null", """{"version":1,"values":{"coins":5000,"level":7,"sound":null}}""", "\"sound\" is null, not an integer" },
        { "an object", """{"version":1,"values":{"coins":5000,"level":7,"skins":{"owned":[1,4]}}}""", "\"skins\" is an object, not an integer" },
        { "a property beside the values", """{"version":1,"values":{"coins":5000,"level":7},"savedBy":"0.2.0"}""", "the top-level property \"savedBy\" is unknown" },
    };

    /// <summary>
    /// Notation counts, not only value: 1.0 and 1e3 are whole numbers but are not written as
    /// integers, so they are not used. 2147483648 is one more than the largest 32-bit integer.
    /// Unlike in BadFiles, the rest of the file stays in use.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignEntries))]
    public void ForeignEntry_CostsOnlyItself_IsReported_AndSurvivesTheNextSave(string name, string file, string reason)
    {
        _ = name;
        string path = _folder.File("settings.json");
        File.WriteAllText(path, file);

        var store = Open();

        Assert.Equal((5000, 7), (store.GetInt("coins"), store.GetInt("level")));
        Assert.Equal(["settings.json"], _folder.FileNames());
        // Opening must not rewrite the file. The foreign entry is carried over only when a value
        // is saved.
        Assert.Equal(file, File.ReadAllText(path));
        string message = Assert.Single(Lines(_errors));
        Assert.Contains(path, message);
        Assert.Contains(reason, message);
        Assert.Contains("every other value is used", message);

        // A newer game's entry outlives this one's saves: the next load finds it exactly as it was.
        store.SetInt("coins", 5010);
        // A writer of its own, so that the message counted below comes from the reload and not
        // from the first open.
        var reloadErrors = new StringWriter();
        var reloaded = new SettingsStore(path, reloadErrors);
        Assert.Equal((5010, 7), (reloaded.GetInt("coins"), reloaded.GetInt("level")));
        Assert.Single(reloaded.KeptEntryNames);
        // The same message again shows that the entry came through the save: had 1.5 been written
        // back as 1, there would be nothing to report.
        Assert.Equal(message, Assert.Single(Lines(reloadErrors)));
    }

    [Fact]
    public void KeptEntry_GoesOnceTheGameSetsOrDeletesItsKey()
    {
        string path = _folder.File("settings.json");
        File.WriteAllText(path, """{"version":1,"values":{"coins":5000,"futureKey":"x","volume":1.0},"savedBy":"0.2.0"}""");
        var store = Open();
        // An entry that cannot be used counts as absent: the caller's default of 80 is returned
        // and HasKey says false, although "volume" is in the file.
        Assert.Equal(80, store.GetInt("volume", 80));
        Assert.False(store.HasKey("volume"));

        // Setting a key replaces its kept entry, and deleting a key drops it, even though HasKey
        // did not show it. Otherwise the old value would come back with the next load or stand
        // beside the new one.
        store.SetInt("volume", 70);
        store.DeleteKey("futureKey");

        var reloaded = new SettingsStore(path, _errors);
        Assert.Equal((70, 5000), (reloaded.GetInt("volume"), reloaded.GetInt("coins")));
        // "savedBy" lies beside the values, so setting or deleting keys does not touch it. Only
        // DeleteAll clears it.
        Assert.Equal(["savedBy"], reloaded.KeptEntryNames);
        reloaded.DeleteAll();
        Assert.Empty(new SettingsStore(path, _errors).KeptEntryNames);
    }

    [Fact]
    public void ManyForeignEntries_AreReportedInOneShortLine()
    {
        // Makes key00 to key49 with the values 0.5 to 49.5, all of them unusable. "and 47 more"
        // means that three of the 50 are named, which keeps the line short however many there are.
        var entries = string.Join(",", Enumerable.Range(0, 50).Select(i => $"\"key{i:00}\":{i}.5"));
        File.WriteAllText(_folder.File("settings.json"), $"{{\"version\":1,\"values\":{{\"coins\":3,{entries}}}}}");

        var store = Open();

        Assert.Equal(3, store.GetInt("coins"));
        string message = Assert.Single(Lines(_errors));
        Assert.Contains("\"key00\" is 0.5", message);
        Assert.Contains("and 47 more", message);
        Assert.True(message.Length < 1000, message);
    }

    // What stands under the save's name, and what the one message says of it.
    public static TheoryData<string, string> SpecialEntries => new()
    {
        { "pipe", "the file is a named pipe (FIFO), not a regular file" },
        { "link to a pipe", "which is a named pipe (FIFO), not a regular file" },
        { "link to a save outside the folder", "outside the data folder" },
        { "link to a device", "is a link to \"/dev/zero\", outside the data folder" },
        { "link to a folder", "which is a folder, not a file" },
        { "link to nothing", "which leads to nothing" },
    };

    [Theory]
    [MemberData(nameof(SpecialEntries))]
    public async Task SpecialEntry_IsRefusedAtOnce_KeptAside_AndPlayStartsFromDefaults(string name, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        // A second folder stands for a place outside the data folder. Its save holds coins 9, so a
        // link wrongly followed would show in the values, and a write through the link would show
        // in the file's text.
        using var elsewhere = new TempFolder();
        string outsideSave = elsewhere.File("settings.json");
        File.WriteAllText(outsideSave, """{"version":1,"values":{"coins":9}}""");
        string path = _folder.File("settings.json");
        switch (name)
        {
            case "pipe":
                // 0x1b6 is octal 666, read and write for all before the umask is applied; C# has
                // no octal literals. mkfifo returns 0 on success.
                Assert.Equal(0, mkfifo(path, 0x1b6));
                break;
            case "link to a pipe":
                Assert.Equal(0, mkfifo(_folder.File("pipe"), 0x1b6));
                // A relative target keeps the link inside the data folder, so the refusal is about
                // the pipe and not about where the link leads.
                File.CreateSymbolicLink(path, "pipe");
                break;
            case "link to a save outside the folder":
                File.CreateSymbolicLink(path, outsideSave);
                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a folder":
                Directory.CreateDirectory(_folder.File("saves"));
                File.CreateSymbolicLink(path, "saves");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, "gone.json");
                break;
        }
        string[] before = _folder.FileNames();
        // Null for the plain pipe, which is no link. The comparison after the move then expects
        // null again.
        string? link = new FileInfo(path).LinkTarget;
        SettingsStore.Peek(outsideSave); // compiles the reading once, so that the second below is all the check's

        // A look moves nothing; a blocking open would throw TimeoutException here instead of hanging the start.
        Assert.Empty(await WithinASecond(() => SettingsStore.Peek(path)));
        // Peek only reads: even for an entry it refuses, the names in the folder stay as they
        // were.
        Assert.Equal(before, _folder.FileNames());
        var store = await WithinASecond(Open);

        Assert.Empty(store.Values);
        string aside = _folder.Combine("settings.json.corrupt-20261222T203011Z");
        // The aside name is expected last, which holds because "pipe" and "saves" sort before
        // "settings.json".
        Assert.Equal([.. before.Where(n => n != "settings.json"), "settings.json.corrupt-20261222T203011Z"], _folder.FileNames());
        Assert.Equal(link, new FileInfo(aside).LinkTarget); // a link is kept aside itself, its target untouched
        string message = Assert.Single(Lines(_errors));
        Assert.Contains(path, message);
        Assert.Contains(reason, message);
        Assert.Contains(aside, message);

        store.SetInt("coins", 4);
        // The link was moved away, so this save makes a regular file at the path and does not
        // write through to the old target.
        Assert.Equal(4, Open().GetInt("coins"));
        Assert.Equal("""{"version":1,"values":{"coins":9}}""", File.ReadAllText(outsideSave));
    }

    /// <summary>
    /// The counterpart to SpecialEntry: a link is no fault in itself. With a regular file in the
    /// same folder as its target it is read without a message, by Open and by Peek.
    /// </summary>
    [Fact]
    public void LinkToASaveInTheFolder_IsRead()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(_folder.File("main.json"), """{"version":1,"values":{"coins":12}}""");
        File.CreateSymbolicLink(_folder.File("settings.json"), "main.json");

        Assert.Equal(12, Open().GetInt("coins"));
        Assert.Equal(12, SettingsStore.Peek(_folder.File("settings.json"))["coins"]);
        Assert.Empty(_errors.ToString());
    }

    /// <summary>
    /// LongRunning asks for a thread of its own, so a full thread pool does not eat into the second
    /// and a blocked open ties up no pool thread. WaitAsync only ends the waiting with a
    /// TimeoutException; a blocked call stays blocked in the background.
    /// </summary>
    private static Task<T> WithinASecond<T>(Func<T> open) =>
        Task.Factory.StartNew(open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            .WaitAsync(TimeSpan.FromSeconds(1));

    [Fact]
    public void BadFile_ThatCannotBeMovedAside_IsReported_AndLeftAlone()
    {
        File.WriteAllText(_folder.File("settings.json"), "{oops");
        string aside = _folder.Combine("settings.json.corrupt-20261222T203011Z");
        File.WriteAllText(aside, "");
        // With the bare name these are 1000 taken names, up to -1000. The name ending in -1001 is
        // free, so "every spare name is taken" also pins the number of names the store tries.
        for (int counter = 2; counter <= 1000; counter++) File.WriteAllText($"{aside}-{counter}", "");

        var store = Open();

        Assert.Empty(store.Values);
        // When the bad file cannot be moved it stays as it is. The store still opens empty and
        // reports once.
        Assert.Equal("{oops", File.ReadAllText(_folder.File("settings.json")));
        string message = Assert.Single(Lines(_errors));
        Assert.Contains(_folder.File("settings.json"), message);
        Assert.Contains("could not be kept aside (every spare name is taken)", message);
    }

    [Fact]
    public void FileWithAByteOrderMark_IsRead()
    {
        // The three bytes are the UTF-8 byte order mark, which some editors put in front. Text
        // adds none itself, so it is spelled out here.
        File.WriteAllBytes(_folder.File("settings.json"), [0xEF, 0xBB, 0xBF, .. Text("{\"version\":1,\"values\":{\"coins\":9}}")]);

        Assert.Equal(9, Open().GetInt("coins"));
        Assert.Empty(_errors.ToString());
    }

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    /// <summary>
    /// Trimming removes the '\r' of a Windows line break and drops blank lines, so the array length
    /// is the number of messages.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The library is looked up at the first call, and the test that calls this returns early on
    /// Windows, so a missing libc does no harm there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
