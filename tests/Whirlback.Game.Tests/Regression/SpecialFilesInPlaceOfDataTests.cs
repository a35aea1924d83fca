using System.Text.Json.Nodes;
using Whirlback.Game.Tests.Content;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Sdk;

namespace Whirlback.Game.Tests.Regression;

/// <summary>
/// A link to a FIFO in place of a level file, levels.json or colorsets.json, or a FIFO as the analytics log, hung the
/// start for ever: the empty-file check read the link's own length, and the log was opened with no check at all. A
/// level folder's link to /etc was followed and /etc/passwd read; a link as the analytics log appended outside the
/// data folder. Each is now refused at once with one line naming the file and what it is.
/// </summary>
public sealed class SpecialFilesInPlaceOfDataTests : IDisposable
{
    private readonly LevelFolder _levels = new();
    private readonly TempFolder _elsewhere = new();

    public SpecialFilesInPlaceOfDataTests()
    {
        // One level is enough to show each file's fate, and quick to load.
        _levels.Edit("levels.json", d => d["levels"] = new JsonArray(d["levels"]![0]!.DeepClone()));
        Fifo.Make(_elsewhere.File("pipe"));
    }

    // Each kind of file the game reads, put in place as a link to somewhere else; what the game then says.
    private static readonly Dictionary<string, Func<SpecialFilesInPlaceOfDataTests, string, string>> Readers = new()
    {
        ["a level file"] = (t, target) => t.LoadLevelsWith("thrower01.json", target),
        ["levels.json"] = (t, target) => t.LoadLevelsWith("levels.json", target),
        ["colorsets.json"] = (t, target) => t.LoadLevelsWith("colorsets.json", target),
        ["an input script"] = (t, target) =>
        {
            File.CreateSymbolicLink(t._elsewhere.File("in.jsonl"), target);
            return Assert.Throws<InputScriptException>(() => InputScript.Load(t._elsewhere.File("in.jsonl"))).Message;
        },
        ["the analytics log"] = (t, target) =>
        {
            File.CreateSymbolicLink(t._levels.File(JsonLinesAnalytics.FileName), target);
            var log = new StringWriter();
            var analytics = new JsonLinesAnalytics(t._levels.Path, null, new EngineLog(log));
            analytics.ProgressionEvent(ProgressionStatus.Start, "0.1.0", "00000");
            analytics.ProgressionEvent(ProgressionStatus.Complete, "0.1.0", "00000");
            return log.ToString();
        },
    };

    public static TheoryData<string> Kinds => new(Readers.Keys);

    private string LoadLevelsWith(string name, string target)
    {
        File.Delete(_levels.File(name));
        File.CreateSymbolicLink(_levels.File(name), target);
        return BadLevelDataTests.Load(_levels.Path).Errors;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ALinkToAFifo_IsRefusedAtOnce_InOneLineNamingIt(string kind)
    {
        if (OperatingSystem.IsWindows()) return;

        // A hang is what this catches, not a speed: the limit leaves room for a loaded machine's thread pool.
        string said = await Fifo.WithinAsync(_elsewhere.File("pipe"), TimeSpan.FromSeconds(10), () => Readers[kind](this, _elsewhere.File("pipe")));

        string line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("FIFO", StringComparison.Ordinal));
        Assert.Contains("is a named pipe (FIFO)", line);
        Assert.Contains(kind switch
        {
            "a level file" => "thrower01.json: ",
            "an input script" => "in.jsonl: ",
            "the analytics log" => $"{JsonLinesAnalytics.FileName} ",
            _ => $"{kind}: ",
        }, line);
    }

    [Fact]
    public void ALevelFolderLinkedOutside_IsNotRead()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(_elsewhere.File("secret.json"), """{"objects": []}""");
        Directory.CreateSymbolicLink(_levels.File("sub"), _elsewhere.Path);
        _levels.Edit("levels.json", d => d["levels"]![0]!["file"] = "sub/secret.json");

        var (levels, errors) = BadLevelDataTests.Load(_levels.Path);

        Assert.Empty(levels);
        Assert.Contains($"sub/secret.json: leads out of its folder (to {_elsewhere.File("secret.json")}); skipped", errors);
    }

    [Fact]
    public void AnAnalyticsLogLinkedOutside_LeavesTheFileThereAlone()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(_elsewhere.File("other.jsonl"), "kept\n");

        string said = Readers["the analytics log"](this, _elsewhere.File("other.jsonl"));

        Assert.Contains("leads out of its folder", said);
        Assert.Equal("kept\n", File.ReadAllText(_elsewhere.File("other.jsonl")));
    }

    public void Dispose()
    {
        _levels.Dispose();
        _elsewhere.Dispose();
    }
}
