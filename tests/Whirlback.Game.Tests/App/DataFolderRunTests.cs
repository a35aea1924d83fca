/*
 * Checks what the game does when its data folder is taken by another run, cannot be written, or
 * holds a save it cannot fully use. One test runs two sessions inside the test process; the other
 * prepares a folder and starts the built game as a child process, because it checks the exit code
 * and the text on standard error. In both, a bot plays on the folder, and SavedValue then reads
 * the level from the file on disk rather than from a session's memory.
 */
using System.Diagnostics;
using System.Text.Json;
using Whirlback.Platform.Storage;
using Xunit.Abstractions;

namespace Whirlback.Game.Tests.App;

/// <summary>Runs on a data folder that cannot keep their progress, or hold a save that is not all the game's.</summary>
public class DataFolderRunTests(ITestOutputHelper output)
{
    // Long enough for the bot to finish the stored level 7 and be paid for it (it is done at frame 1356).
    private const string FramesOfOneLevel = "1500";

    /// <summary>
    /// Both tests start from this text, and the runs that end with code 1 must leave it in the file
    /// character for character.
    /// </summary>
    private const string SaveAtLevelSeven = """{"version":1,"values":{"coins":5000,"failedLevel":-1,"level":7}}""";

    [Fact]
    public void TwoSessionsOnOneFolder_OnlyTheFirstSaves_AndTheSavedLevelNeverGoesBack()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameSession.SettingsFileName), SaveAtLevelSeven);
        var secondErrors = new StringWriter();

        // The order of creation decides the roles: the first session takes the folder, the second
        // finds it taken and becomes read-only.
        using (var first = GameSession.Create(RunOptions.Parse(["--headless", "--data-dir", dir.Path]), TextWriter.Null))
        using (var second = GameSession.Create(RunOptions.Parse(["--headless", "--autoplay", "--data-dir", dir.Path]), secondErrors))
        {
            Assert.Contains($"another Whirlback is already using the data folder {dir.Path}; this one plays without saving progress", secondErrors.ToString());
            Assert.True(second.Engine.Settings.IsReadOnly);
            Assert.Equal(7, second.Engine.Settings.GetInt("level"));

            // The first run gets to level 9 while the second, which began at 7, finishes a level of its own.
            first.Engine.Settings.SetInt("level", 9);
            // Stops once the second session's level moves off 7. The bound of 1500 frames turns a
            // bot that does not finish into a failed assertion instead of an endless loop.
            for (int frame = 0; frame < 1500 && second.Engine.Settings.GetInt("level") == 7; frame++) second.StepHeadless();

            Assert.Equal(8, second.Engine.Settings.GetInt("level"));
            // The second session's 8 stays in its own memory, so the file has the 9 set through
            // the first one.
            Assert.Equal(9, SavedValue(dir.Path, "level"));
            Assert.Equal((0, 1), (first.ExitCode, second.ExitCode));
        }

        // Both gone, the folder is free again, with the first run's progress.
        var errors = new StringWriter();
        using var next = GameSession.Create(RunOptions.Parse(["--headless", "--data-dir", dir.Path]), errors);
        Assert.False(next.Engine.Settings.IsReadOnly);
        Assert.Equal(9, next.Engine.Settings.GetInt("level"));
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The saved level tells the outcomes apart: 7 means no progress was written, 8 that the bot's
    /// finished level was, and 1 that the game could not read the stored 7 and played without it.
    /// </summary>
    public static TheoryData<string, int, string, int> Runs => new()
    {
        // case, exit code, what the run says (once), the saved level after the bot played a level from 7
        { "another run holds the folder", 1, "another Whirlback is already using the data folder", 7 },
        { "read-only folder", 1, "Could not save settings", 7 },
        { "a value of another type in the save", 0, "the value of \"volume\" is 1.0, not an integer", 8 },
        { "a link to a pipe as the save", 0, "which is a named pipe (FIFO), not a regular file", 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Program_OnAFolderThatCannotKeepProgress_SaysSo_ExitsWithItsCode_AndNeverLosesProgress(
        string name, int exitCode, string message, int levelAfter)
    {
        if (OperatingSystem.IsWindows()) return; // pipes, links and Unix permissions
        using var dir = new TempFolder();
        string save = dir.File(GameSession.SettingsFileName);
        string saved = name == "a value of another type in the save"
            ? """{"version":1,"values":{"coins":5000,"level":7,"volume":1.0}}"""
            : SaveAtLevelSeven;
        File.WriteAllText(save, saved);
        DataFolderLock? held = null;
        string[] asUser = [];
        switch (name)
        {
            case "another run holds the folder":
                // The test process holds the lock while the child runs and releases it after the
                // child has ended, so the child finds the folder taken.
                held = DataFolderLock.TryTake(dir.Path, out _, out _);
                Assert.NotNull(held);
                break;
            case "read-only folder":
                // A folder the game has used before, since made read-only.
                File.WriteAllText(dir.File(DataFolderLock.FileName), "");
                // Owner, group and others may read and enter the folder but not create files in
                // it. The lock file has to be written before this.
                File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                if (!FolderRefusesWrites(dir.Path))
                {
                    // Root writes through a folder's permissions: the run goes to an unprivileged user, as a player's would.
                    if (Tool("setpriv") is not { } setpriv)
                    {
                        output.WriteLine("not tried: running as root, and no setpriv to run the game as another user");
                        return;
                    }
                    asUser = [setpriv, "--reuid=65534", "--regid=65534", "--clear-groups"];
                }
                break;
            case "a link to a pipe as the save":
                File.Delete(save);
                // 0x1b6 is octal 666, read and write for owner, group and others before the umask;
                // mkfifo returns 0 on success.
                Assert.Equal(0, mkfifo(dir.File("pipe"), 0x1b6));
                File.CreateSymbolicLink(save, "pipe");
                break;
        }

        (int code, string errors) = RunProgram(asUser, "--headless", "--autoplay", "--frames", FramesOfOneLevel, "--data-dir", dir.Path);
        held?.Dispose();
        // Gives the owner write access back, without which the contents of the read-only folder
        // could not be deleted.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.True(code == exitCode, $"exit {code}: {errors}");
        Assert.Single(errors.Split('\n'), line => line.Contains(message, StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", errors);
        Assert.Equal(levelAfter, SavedValue(dir.Path, "level"));
        if (exitCode == 1) Assert.Equal(saved, File.ReadAllText(save));
        // The test wrote this save without a space after the colon, so finding one shows that the
        // game rewrote the file and kept the value as 1.0, not as 1.
        if (name == "a value of another type in the save") Assert.Contains("\"volume\": 1.0", File.ReadAllText(save));
    }

    private static int SavedValue(string folder, string key)
    {
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, GameSession.SettingsFileName)));
        return save.RootElement.GetProperty("values").GetProperty(key).GetInt32();
    }

    /// <summary>
    /// Tries a real write, because permission bits do not bind root. A failure other than a refused
    /// permission is not caught and fails the test.
    /// </summary>
    private static bool FolderRefusesWrites(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string? Tool(string name) =>
        TestSwitches.SearchPath.Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    // A run that hangs (a pipe read at start) fails the test rather than the test run.
    private static (int ExitCode, string Errors) RunProgram(string[] prefix, params string[] args)
    {
        string[] command = [.. prefix, "dotnet", Path.Combine(AppContext.BaseDirectory, "Whirlback.dll"), .. args];
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in command[1..]) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained while the child runs; a child that fills an unread pipe would
        // block and look like a hang.
        var errors = process.StandardError.ReadToEndAsync();
        var outputText = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not end: {string.Join(' ', args)}");
        }
        _ = outputText.Result;
        return (process.ExitCode, errors.Result);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
