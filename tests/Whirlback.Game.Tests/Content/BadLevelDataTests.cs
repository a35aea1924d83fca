/*
 * Damages a fresh level folder in one way per case, loads it through the content library, and
 * compares the number of surviving levels and the error text with what the case expects. The cases
 * sit in a table keyed by name; the theory receives the name and looks up the damage to apply. A
 * separate test follows a faulty colour set through to the level that uses it. Load, which returns
 * the levels with the loader's messages, also serves the fuzz tests.
 */
using System.Text;
using System.Text.Json.Nodes;
using Whirlback.Content;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Content;

/// <summary>One broken file, entry or colour set costs only itself: it is named in one short line, and every other level loads.</summary>
public class BadLevelDataTests
{
    // Every entry of the shipped list; other modes add theirs.
    private static readonly int ShippedCount = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "levels.json")))!["levels"]!.AsArray().Count;

    /// <summary>
    /// Break damages the folder, Message is a fragment the errors must contain (empty means no
    /// errors at all), and Lost is how many list entries drop out. ShippedCount must stay declared
    /// above, since static fields initialise in textual order and this table reads it. Fragments
    /// for added objects omit the object's index, and "holds 20" stops early, so neither depends on
    /// how many objects a shipped level has. The non-UTF-8 case keeps 40 bytes, which makes the bad
    /// one byte 41. Reusing a key silently replaces the earlier case, because these initialisers
    /// assign through the indexer.
    /// </summary>
    private static readonly Dictionary<string, (Action<LevelFolder> Break, string Message, int Lost)> Cases = new()
    {
        ["non-UTF-8 byte"] = (f => f.Write("thrower03.json", [.. f.Bytes("thrower03.json")[..40], 0xff, .. f.Bytes("thrower03.json")[40..]]), "thrower03.json line 4: byte 41 is not UTF-8", 1),
        ["escaped lone surrogate"] = (f => f.Write("thrower04.json", Encoding.UTF8.GetString(f.Bytes("thrower04.json")).Replace("\"Player\"", "\"\\ud800\"")), "thrower04.json line 4, objects[0].template: the text holds an escape that is not Unicode", 1),
        ["NUL byte"] = (f => f.Write("thrower05.json", [.. f.Bytes("thrower05.json")[..20], 0, .. f.Bytes("thrower05.json")[20..]]), "thrower05.json line 2: not valid JSON", 1),
        ["byte-order mark"] = (f => f.Write("thrower06.json", [0xef, 0xbb, 0xbf, .. f.Bytes("thrower06.json")]), "", 0),
        ["bad colour in one set"] = (f => f.Edit("colorsets.json", d => d["colorSets"]![2]!["floorColor"] = "#zz"), "colorSets[2].floorColor: must be a colour", 0),
        ["lone surrogate in the colour sets"] = (f => f.Edit("colorsets.json", d => d["colorSets"]![0]!["fenceTexture"] = "\ud800"), "colorsets.json line 1", 0),
        ["missing colour-set file"] = (f => File.Delete(f.File("colorsets.json")), "colorsets.json: does not exist; levels play in neutral colours", 0),
        ["floor scaled 1e30"] = (f => f.Edit("thrower07.json", d => d["objects"]![1]!["scale"] = new JsonArray(1e30, 1, 1)), "objects[1].scale[0]: 1E+30 is out of range", 1),
        ["zero scale"] = (f => f.Edit("thrower07.json", d => d["objects"]![1]!["scale"] = new JsonArray(1, 0, 1)), "a scale of 0 is out of range", 1),
        ["collider size 1e38"] = (f => f.AddObject("thrower08.json", """{"template": "Obstacle", "fields": {"BoxCollider": {"Size": [1e38, 1, 1]}}}"""), "fields.BoxCollider.Size[0]: 1E+38 is out of range", 1),
        ["centre 3e38"] = (f => f.AddObject("thrower08.json", """{"template": "Coin", "position": [0, 3e38, 0]}"""), "position[1]: 3E+38 is out of range", 1),
        ["number beyond double"] = (f => f.AddObject("thrower08.json", """{"template": "Coin", "position": [0, 1e999, 0]}"""), "the number is too large", 1),
        ["zero scale through the Transform's fields"] = (f => f.AddObject("thrower08.json", """{"template": "Coin", "fields": {"Transform": {"LocalScale": [0, 0, 0]}}}"""), "fields.Transform: an object's Transform is set through \"position\", \"rotation\" and \"scale\"", 1),
        ["a player's boomerang switched off"] = (f => f.AddObject("thrower09.json", """{"template": "Player", "fields": {"Boomerang": {"Enabled": false}}}"""), "fields.Boomerang.Enabled: a level file cannot switch off a template's Boomerang", 1),
        ["tutorial target radius 0"] = (f => f.AddObject("thrower01.json", """{"template": "TutorialTarget", "fields": {"TutorialTarget": {"radius": 0}}}"""), "fields.TutorialTarget.radius: 0 is out of range", 1),
        ["a Giant's health 0"] = (f => f.AddObject("airplane01.json", """{"template": "Giant", "fields": {"Health": {"MAX_HEALTH": 0}}}"""), "fields.Health.MAX_HEALTH: 0 is out of range", 1),
        ["41 enemies"] = (f => f.Edit("thrower10.json", d => { for (int i = 0; i < 41; i++) d["objects"]!.AsArray().Add(JsonNode.Parse("""{"template": "Enemy"}""")); }), "template: one \"Enemy\" too many: a level holds at most 40", 1),
        ["a grid of 41 police"] = (f => f.AddObject("crowd01.json", """{"template": "PoliceGrid", "fields": {"EnemySpawner": {"numChars": 41}}}"""), "numChars: 41 is out of range", 1),
        ["misspelt position"] = (f => f.AddObject("thrower03.json", """{"template": "Crate", "postion": [0, 0, 5]}"""), ".postion: no such key; did you mean \"position\"?", 1),
        ["misspelt fields"] = (f => f.AddObject("thrower03.json", """{"template": "Enemy", "feilds": {"Enemy": {"range": 6}}}"""), ".feilds: no such key; did you mean \"fields\"?", 1),
        ["misspelt scale"] = (f => f.AddObject("thrower04.json", """{"template": "Crate", "scael": [2, 2, 2]}"""), ".scael: no such key; did you mean \"scale\"?", 1),
        ["misspelt rotation"] = (f => f.AddObject("thrower04.json", """{"template": "Crate", "rotaton": [0, 90, 0]}"""), ".rotaton: no such key; did you mean \"rotation\"?", 1),
        ["misspelt key of a list entry"] = (f => f.Edit("levels.json", d => d["levels"]![0]!["colourSet"] = "Meadow"), "levels[0].colourSet: no such key; did you mean \"colorSet\"?", 1),
        ["misspelt template"] = (f => f.AddObject("thrower05.json", """{"template": "Crat"}"""), "no template is named \"Crat\"; did you mean \"Crate\"?", 1),
        ["misspelt component"] = (f => f.AddObject("thrower05.json", """{"template": "Enemy", "fields": {"Enemey": {"range": 6}}}"""), "the object has no Enemey component; did you mean \"Enemy\"?", 1),
        ["misspelt field"] = (f => f.AddObject("thrower05.json", """{"template": "Enemy", "fields": {"Enemy": {"rnage": 6}}}"""), "Enemy has no settable field or property \"rnage\"; did you mean \"range\"?", 1),
        ["enemy range 0"] = (f => f.AddObject("thrower09.json", """{"template": "Enemy", "fields": {"Enemy": {"range": 0}}}"""), "fields.Enemy.range: 0 is out of range: it must lie between 0.1 and 100", 1),
        ["bonus of 100,000 steps"] = (f => f.AddObject("thrower09.json", """{"template": "BonusStairs", "fields": {"BonusSection": {"numSteps": 100000}}}"""), "numSteps: 100000 is out of range", 1),
        ["bonus of 2^31-1 steps"] = (f => f.AddObject("thrower09.json", """{"template": "BonusStairs", "fields": {"BonusSection": {"numSteps": 2147483647}}}"""), "numSteps: 2147483647 is out of range", 1),
        ["20,000 coins"] = (f => f.Edit("thrower10.json", d => { for (int i = 0; i < 20_000; i++) d["objects"]!.AsArray().Add(JsonNode.Parse("""{"template": "Coin"}""")); }), "thrower10.json line 3, objects: holds 20", 1),
        ["50 MB of newlines"] = (f => f.Write("thrower11.json", new string('\n', 50 << 20)), "thrower11.json: is 52428800 bytes; at most 1048576 are read", 1),
        ["12,000 list entries"] = (f => f.Edit("levels.json", d => { for (int i = 0; i < 12_000; i++) d["levels"]!.AsArray().Add(JsonNode.Parse("""{"colorSet": "Meadow", "file": "none.json"}""")); }), $"levels: lists {ShippedCount + 12_000} levels; only the first 1000 are read", 0),
        ["a FIFO as a level"] = (f => { File.Delete(f.File("thrower12.json")); LevelFolder.MakeFifo(f.File("thrower12.json")); }, "thrower12.json: is a named pipe (FIFO), not a regular file", 1),
        ["a folder as a level"] = (f => { File.Delete(f.File("thrower12.json")); Directory.CreateDirectory(f.File("thrower12.json")); }, "thrower12.json: is a folder", 1),
        ["/dev/zero"] = (f => f.Edit("levels.json", d => d["levels"]![0]!["file"] = "/dev/zero"), "levels[0].file: \"/dev/zero\" is an absolute path", 1),
        ["parent folder"] = (f => f.Edit("levels.json", d => d["levels"]![0]!["file"] = "../../../../etc/passwd"), "levels[0].file: \"../../../../etc/passwd\" leaves the level folder", 1),
        ["empty name"] = (f => f.Edit("levels.json", d => d["levels"]![0]!["file"] = ""), "levels[0].file: the file name is empty", 1),
        ["NUL in a name"] = (f => f.Edit("levels.json", d => d["levels"]![0]!["file"] = "level01\0.json"), "levels[0].file: the file name holds a control character", 1),
        ["escape sequence in a template name"] = (f => f.AddObject("thrower02.json", """{"template": "\u001b[31mred"}"""), "no template is named \"\\u001b[31mred\"", 1),
        ["unknown level root"] = (f => f.Edit("thrower02.json", d => d["root"] = "Nowhere"), "root: no level root is named \"Nowhere\"; known roots: ", 1),
        ["empty list"] = (f => f.Edit("levels.json", d => d["levels"] = new JsonArray()), "levels: lists no level; there is nothing to play", ShippedCount),
        ["truncated list"] = (f => f.Write("levels.json", f.Bytes("levels.json")[..200]), "levels.json line", ShippedCount),
    };

    /// <summary>
    /// Passes names instead of the tuples, whose delegates a test runner cannot serialise or show
    /// readably; each name becomes a separately reported test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Runs one case from the table. Besides the expected loss and message, it holds whatever the
    /// loader prints to a common form, so a new case gets those checks without any extra code.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void BrokenData_CostsOnlyItself(string name)
    {
        // Named pipes of this kind cannot be made in a Windows folder, so the case returns before
        // its damage is applied and counts as passed there.
        if (name == "a FIFO as a level" && OperatingSystem.IsWindows()) return;
        var (breakIt, message, lost) = Cases[name];
        // Each case gets its own folder, disposed at the end, so damage such as a deleted file
        // cannot reach the next case.
        using var folder = new LevelFolder();
        breakIt(folder);

        var (levels, errors) = Load(folder.Path);

        // With Lost at 1 a single entry is missing; with Lost at ShippedCount, as for the empty or
        // truncated list, no level may remain. The equality also fails when a broken level loads
        // after all, not just when a good one is lost.
        Assert.Equal(ShippedCount - lost, levels.Length);
        // The empty message needs its own branch because every string contains the empty string,
        // so Contains would pass whatever was printed. The byte-order mark case relies on this to
        // prove that the mark draws no complaint.
        if (message.Length == 0) Assert.Equal("", errors);
        else Assert.Contains(message, errors);
        // Dropping empty entries removes the piece after the last line break. When nothing was
        // printed the list is empty and the checks below pass trivially.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, line =>
        {
            // The shared prefix lets other code tell loader messages from the rest; the fuzz tests
            // filter on the same text.
            Assert.StartsWith("error: level data: ", line);
            // The limit keeps huge or hostile values from flooding the output; the offending line
            // is passed along so that a failure shows it.
            Assert.True(line.Length < 400, line);
            Assert.DoesNotContain(line, c => char.IsControl(c) && c != '\r');
        });
    }

    /// <summary>
    /// Follows one faulty set to the level that names it, while its neighbour keeps its own
    /// colours.
    /// </summary>
    [Fact]
    public void LevelOfAFaultyColourSet_PlaysInNeutralColours()
    {
        using var folder = new LevelFolder();
        // A number stands where a colour belongs. The test relies on the shipped order: set 1 is
        // "Sunset" and list entry 1 uses it, while entry 0 uses "Meadow". No level is dropped, so
        // positions in the loaded array still match those in the list.
        folder.Edit("colorsets.json", d => d["colorSets"]![1]!["wallColor"] = 7);
        var (levels, errors) = Load(folder.Path);
        Assert.Contains("levels[1].colorSet: the colour set \"Sunset\" is faulty (see above); the level plays in neutral colours", errors);
        Assert.Equal("Neutral", levels[1].colorSet!.name);
        // The neutral set must bring real materials, not just a name, or the level would have
        // nothing to draw its floor with.
        Assert.NotNull(levels[1].colorSet!.floorMaterial);
        Assert.Equal("Meadow", levels[0].colorSet!.name);
    }

    /// <summary>
    /// Loads the list in the given folder with a throwaway engine. The engine is disposed on
    /// return, so callers should stick to counts, names and the presence of values instead of
    /// running the levels.
    /// </summary>
    internal static (Whirlback.Game.Flow.LevelData[] Levels, string Errors) Load(string folder)
    {
        // Engine logging is discarded, which leaves the returned text holding just what LoadLevels
        // writes to its own writer.
        using var engine = new Engine(0, new EngineLog(TextWriter.Null));
        var content = ContentLibrary.Of(engine);
        // The folder has to be set before LoadLevels runs, or the load would not look at the
        // damaged copy.
        content.LevelFolder = folder;
        var errors = new StringWriter();
        var levels = content.LoadLevels(errors);
        return (levels, errors.ToString());
    }
}
