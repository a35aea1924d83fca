/*
 * Runs LevelCheck.Run over three folders: the levels beside the test binaries, a folder of
 * deliberate mistakes and a fresh temporary one. Together they pin the exit codes 0, 1 and 2 that
 * a script would branch on. The first two go through Check, which also captures the report text;
 * the third needs the code alone.
 */
namespace Whirlback.Game.Tests.App;

/// <summary>A designer checks a whole folder without playing it: every fault listed with its file and place, and an exit code to script with.</summary>
public sealed class LevelCheckTests
{
    private static (int Code, string Output) Check(string folder)
    {
        var output = new StringWriter();
        int code = LevelCheck.Run(folder, output, TextWriter.Null);
        return (code, output.ToString());
    }

    [Fact]
    public void TheShippedLevels_AreAllSound()
    {
        var (code, output) = Check(Path.Combine(AppContext.BaseDirectory, "levels"));
        Assert.Equal(0, code);
        Assert.EndsWith("are sound", output.Trim());
    }

    [Fact]
    public void AFolderOfMistakes_HasEveryOneListed_WithTheNearestName_AndExitsOne()
    {
        var (code, output) = Check(Path.Combine(AppContext.BaseDirectory, "Data", "LevelMistakes"));
        Assert.Equal(1, code);
        Assert.Contains("misspelt-key.json line", output);
        Assert.Contains(".postion: no such key; did you mean \"position\"?", output);
        Assert.Contains("no template is named \"Crat\"; did you mean \"Crate\"?", output);
        Assert.Contains("Enemy has no settable field or property \"rnage\"; did you mean \"range\"?", output);
        Assert.Contains("transform-fields.json line", output);
        // Trim drops the trailing newline, so this summary has to be the last text of the report.
        // A level can count as playable even though the folder exits 1.
        Assert.EndsWith("4 faults; 1 level can be played", output.Trim());
    }

    [Fact]
    public void AFolderWithoutAList_IsAUsageError()
    {
        using var dir = new TempFolder();
        Assert.Equal(2, LevelCheck.Run(dir.Path, TextWriter.Null, TextWriter.Null));
    }
}
