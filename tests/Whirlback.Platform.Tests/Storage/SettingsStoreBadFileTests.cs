using System.Text;
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

public sealed class SettingsStoreBadFileTests : IDisposable
{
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
        { "stray property", Text("{\"version\":1,\"values\":{},\"extra\":0}"), "unexpected property \"extra\"" },
        { "string value", Text("{\"version\":1,\"values\":{\"coins\":\"115\"}}"), "\"coins\" is a string" },
        { "boolean value", Text("{\"version\":1,\"values\":{\"sound\":true}}"), "\"sound\" is a boolean" },
        { "float value", Text("{\"version\":1,\"values\":{\"coins\":1.5}}"), "\"coins\" is 1.5, not an integer" },
        { "exponent value", Text("{\"version\":1,\"values\":{\"coins\":1e3}}"), "\"coins\" is 1e3, not an integer" },
        { "too large", Text("{\"version\":1,\"values\":{\"coins\":2147483648}}"), "outside the 32-bit integer range" },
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

        Assert.Equal(3, new SettingsStore(_folder.File("settings.json"), _errors).GetInt("coins"));
        Assert.Equal("{oops", File.ReadAllText(_folder.Combine("settings.json.corrupt-20261222T203011Z")));
    }

    [Fact]
    public void SecondBadFile_InTheSameSecond_GetsACountedName()
    {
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
        Directory.CreateDirectory(_folder.File("settings.json"));

        var store = Open();
        store.SetInt("coins", 4);

        Assert.Equal(["settings.json", "settings.json.corrupt-20261222T203011Z"], _folder.FileNames());
        Assert.True(Directory.Exists(_folder.Combine("settings.json.corrupt-20261222T203011Z")));
        Assert.Equal(4, Open().GetInt("coins"));
        Assert.Contains("is a folder", Assert.Single(Lines(_errors)));
    }

    [Fact]
    public async Task PipeInPlaceOfTheFile_DoesNotBlock_AndIsKeptAside()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(0, mkfifo(_folder.File("settings.json"), 0x1b6));

        var opened = Task.Run(Open);

        var store = await opened.WaitAsync(TimeSpan.FromSeconds(10)); // throws TimeoutException when a pipe blocks the start
        Assert.Empty(store.Values);
        Assert.Equal(["settings.json.corrupt-20261222T203011Z"], _folder.FileNames());
        Assert.Contains("not a regular file", Assert.Single(Lines(_errors)));
    }

    [Fact]
    public void BadFile_ThatCannotBeMovedAside_IsReported_AndLeftAlone()
    {
        File.WriteAllText(_folder.File("settings.json"), "{oops");
        string aside = _folder.Combine("settings.json.corrupt-20261222T203011Z");
        File.WriteAllText(aside, "");
        for (int counter = 2; counter <= 1000; counter++) File.WriteAllText($"{aside}-{counter}", "");

        var store = Open();

        Assert.Empty(store.Values);
        Assert.Equal("{oops", File.ReadAllText(_folder.File("settings.json")));
        string message = Assert.Single(Lines(_errors));
        Assert.Contains(_folder.File("settings.json"), message);
        Assert.Contains("could not be kept aside (every spare name is taken)", message);
    }

    [Fact]
    public void FileWithAByteOrderMark_IsRead()
    {
        File.WriteAllBytes(_folder.File("settings.json"), [0xEF, 0xBB, 0xBF, .. Text("{\"version\":1,\"values\":{\"coins\":9}}")]);

        Assert.Equal(9, Open().GetInt("coins"));
        Assert.Empty(_errors.ToString());
    }

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
