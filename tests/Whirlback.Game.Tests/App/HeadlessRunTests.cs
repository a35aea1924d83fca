/*
 * Tests headless runs from start to exit: scripted input, the trace, saved settings, exit codes
 * and messages. Some tests create a GameSession in the test process, where they can step frames
 * and look at the engine; the others start the built program through RunProgram, which returns its
 * exit code and standard error. Each test works in a temporary folder of its own that holds its
 * scripts, traces and saves. A trace is read after its session has been disposed or its process
 * has ended.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Whirlback.Game.Tests.App;

public class HeadlessRunTests
{
    /// <summary>
    /// Parses the trace as one JSON document per line, so a blank or half-written line throws and
    /// fails the test. The documents are not disposed, since the returned elements still read from
    /// them.
    /// </summary>
    private static List<JsonElement> ReadTrace(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Session_TracesScenesSettingsAndDumps_AndFeedsTheScriptedPointer()
    {
        using var dir = new TempFolder();
        // The press comes at frame 3 and the release at frame 5, both within the six frames of the
        // run, so the test can stop between them.
        File.WriteAllText(dir.File("in.jsonl"), """
            {"frame": 3, "pointer": "down", "x": 270, "y": 480}
            {"frame": 5, "pointer": "up", "x": 280, "y": 480}
            """);
        var options = RunOptions.Parse(["--headless", "--frames", "6", "--input", dir.File("in.jsonl"), "--trace", dir.File("t.jsonl"),
            "--dump-at", "4", "--data-dir", dir.Path]);
        using (var session = GameSession.Create(options, TextWriter.Null))
        {
            // Three steps bring the session to frame 3, the one with the scripted press, so the
            // button counts as just pressed and the pointer is at x 270.
            for (int i = 0; i < 3; i++) session.StepHeadless();
            Assert.True(session.Engine.Input.GetMouseButtonDown(0));
            Assert.Equal(270f, session.Engine.Input.MousePosition.X);
            // Set between frames 3 and 4, in the middle of the run; RunHeadless then plays on to
            // frame 6, passing the dump at frame 4.
            session.Engine.Settings.SetInt("coins", 15);
            session.RunHeadless();
        }

        var trace = ReadTrace(dir.File("t.jsonl"));
        Assert.All(trace, e => Assert.True(e.TryGetProperty("frame", out _) && e.TryGetProperty("event", out _)));
        var scenes = trace.Where(e => e.GetProperty("event").GetString() == "scene").Select(e => e.GetProperty("name").GetString());
        Assert.Equal(new[] { "Startup", "Main" }, scenes);
        // Single also demands that no other setting is traced, so a game that stores something of
        // its own within these six frames would fail here.
        var setting = trace.Single(e => e.GetProperty("event").GetString() == "setting");
        Assert.Equal(("coins", 15), (setting.GetProperty("key").GetString(), setting.GetProperty("value").GetInt32()));
        var dump = trace.Single(e => e.GetProperty("event").GetString() == "dump");
        Assert.Equal(4, dump.GetProperty("frame").GetInt32());
        var app = dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "AppController");
        Assert.True(app.GetProperty("active").GetBoolean());
        Assert.Equal("Default", app.GetProperty("layer").GetString());
        Assert.Equal(3, app.GetProperty("position").GetArrayLength());
        Assert.True(app.GetProperty("components").TryGetProperty("AppController", out _));

        // The setting was saved where the next run finds it.
        using var next = GameSession.Create(RunOptions.Parse(["--headless", "--data-dir", dir.Path]), TextWriter.Null);
        // The second session shares nothing with the first but the data folder, so the 15 can come
        // from nowhere else than the saved file.
        Assert.Equal(15, next.Engine.Settings.GetInt("coins"));
    }

    [Fact]
    public void Session_RefusesAnUnknownScene()
    {
        using var dir = new TempFolder();
        // The scene name is refused while the session is being created, before a frame is played,
        // and the message has to repeat the name.
        var e = Assert.Throws<UsageException>(() => GameSession.Create(RunOptions.Parse(["--headless", "--scene", "Nowhere", "--data-dir", dir.Path]), TextWriter.Null));
        Assert.Contains("Nowhere", e.Message);
    }

    // A run that has not ended after a minute is stopped, and the test fails: a hang must not hang the test run.
    private static (int ExitCode, string Errors) RunProgram(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Whirlback.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading both streams starts before the wait. If they were read afterwards, a child with
        // much to say would fill a pipe, block on it and run into the time limit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not end: {string.Join(' ', args)}");
        }
        output.Wait();
        return (process.ExitCode, errors.Result);
    }

    [Fact]
    public void Program_ExitsNonZeroNamingABadScriptLine_AndZeroWithACompleteTrace()
    {
        using var dir = new TempFolder();
        // The first line is valid and the second has a pointer action the script does not know, so
        // the message must give the number of the failing line, not just the file.
        File.WriteAllText(dir.File("bad.jsonl"), "{\"frame\": 1, \"pointer\": \"down\", \"x\": 1, \"y\": 1}\n{\"frame\": 2, \"pointer\": \"tap\", \"x\": 1, \"y\": 1}\n");
        var (code, errors) = RunProgram("--headless", "--input", dir.File("bad.jsonl"), "--data-dir", dir.Path);
        Assert.NotEqual(0, code);
        Assert.Contains("bad.jsonl line 2", errors);

        (code, errors) = RunProgram("--headless", "--frames", "5", "--trace", dir.File("t.jsonl"), "--dump-at", "5", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        // The dump is asked for at frame 5, the last one, so finding it as the final line shows
        // that the trace was written out to its end.
        var last = File.ReadAllLines(dir.File("t.jsonl"))[^1];
        Assert.Equal("dump", JsonDocument.Parse(last).RootElement.GetProperty("event").GetString());

        (code, errors) = RunProgram("--headless", "--frames");
        // Here the option stands last and has no value, which is a usage error with code 2.
        Assert.Equal(2, code);
        Assert.Contains("--frames", errors);
    }

    /// <summary>
    /// The codes fall into three groups. 2 is for options, or files named by them, that are
    /// refused; 1 is for a data folder or a set of levels the game cannot work with; 0 is for
    /// trouble that is reported while the run still plays to its end.
    /// </summary>
    public static TheoryData<string, int, string> BadRuns => new()
    {
        // case, exit code, what stderr says
        { "data folder is a file", 1, "cannot use the data folder" },
        { "data folder named empty", 2, "option --data-dir needs a folder, not an empty name" },
        { "levels folder without a list", 2, "holds no levels.json" },
        { "no playable level", 1, "no level can be played" },
        { "dump past the last frame", 0, "--dump-at 9 is past the last frame (3)" },
        { "script line with a lone surrogate", 2, "in.jsonl line 1: the line holds an escape that is not Unicode text" },
        { "empty --input", 2, "option --input needs a file path, not an empty text" },
        { "empty --record-input", 2, "option --record-input needs a file path, not an empty text" },
        { "empty --trace", 2, "option --trace needs a file path, not an empty text" },
        { "endless input script", 2, "/dev/zero: cannot read the input script: it is a character device, not a regular file" },
        { "recording into a missing folder", 2, "option --record-input: " },
        { "trace into a pipe that nothing reads", 2, "pipe is a pipe that nothing reads from" },
        { "trace to a full device", 0, "cannot write the trace /dev/full (No space left on device); the trace is turned off at frame " },
        { "recording to a full device", 0, "cannot write the recorded input /dev/full (No space left on device); it is lost" },
    };

    /// <summary>
    /// The case name selects the preparation in the switch, so a new row needs a case with exactly
    /// the same text; without one the program would run with the plain arguments.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Program_ExitCode_AndMessage_OfABadRun(string name, int exitCode, string message)
    {
        if (OperatingSystem.IsWindows() && name is "endless input script" or "trace into a pipe that nothing reads" or "trace to a full device" or "recording to a full device") return;
        using var dir = new TempFolder();
        // The data folder is named here but not created. The cases append to this list, so an
        // option can occur twice, as --data-dir does for the empty name, and the later value has
        // to be the one complained about.
        var args = new List<string> { "--headless", "--frames", "3", "--data-dir", dir.File("data") };
        switch (name)
        {
            case "data folder is a file":
                File.WriteAllText(dir.File("data"), "");
                break;
            case "data folder named empty":
                args.AddRange(["--data-dir", ""]);
                break;
            case "levels folder without a list":
                Directory.CreateDirectory(dir.File("levels"));
                args.AddRange(["--levels", dir.File("levels")]);
                break;
            case "no playable level":
                Directory.CreateDirectory(dir.File("levels"));
                // The list itself is valid but names a file that does not exist, so reading the
                // list succeeds and it is the level that fails. That gives code 1, where a missing
                // list gives 2.
                File.WriteAllText(dir.File("levels/levels.json"), """{"levels": [{"colorSet": "Meadow", "file": "gone.json"}]}""");
                args.AddRange(["--levels", dir.File("levels")]);
                break;
            case "dump past the last frame":
                args.AddRange(["--dump-at", "9"]);
                break;
            case "script line with a lone surrogate":
                File.WriteAllText(dir.File("in.jsonl"), "{\"frame\": 1, \"pointer\": \"\\ud800\", \"x\": 1, \"y\": 1}\n");
                args.AddRange(["--input", dir.File("in.jsonl")]);
                break;
            case "empty --input":
                args.AddRange(["--input", ""]);
                break;
            case "empty --record-input":
                args.AddRange(["--record-input", ""]);
                break;
            case "empty --trace":
                args.AddRange(["--trace", ""]);
                break;
            case "endless input script":
                // Reading this device never reaches an end, so the program has to refuse it by its
                // kind; reading it whole would run into the time limit.
                args.AddRange(["--input", "/dev/zero"]);
                break;
            case "recording into a missing folder":
                args.AddRange(["--record-input", dir.File("no/such/folder/rec.jsonl")]);
                break;
            case "trace into a pipe that nothing reads":
                // Opening a pipe for writing normally blocks until something opens it for reading,
                // and nothing does here, so a plain open would hang the run.
                Fifo.Make(dir.File("pipe"));
                args.AddRange(["--trace", dir.File("pipe")]);
                break;
            case "recording to a full device":
                // The bot supplies pointer input to record; the full device shows its error when
                // something is written to it.
                args.AddRange(["--autoplay", "--record-input", "/dev/full"]);
                break;
            case "trace to a full device":
                args.AddRange(["--trace", "/dev/full", "--dump-at", "2"]);
                break;
        }

        var (code, errors) = RunProgram([.. args]);

        Assert.True(exitCode == code, $"exit {code}: {errors}");
        Assert.Contains(message, errors);
        Assert.DoesNotContain("   at ", errors); // a message, not a stack trace
        // The message must stand on exactly one line: a repeat, for example once per frame, fails
        // as well.
        Assert.Single(errors.Split('\n'), line => line.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void ATraceThatFailsMidRun_LeavesTheGamePlaying_ToItsLastFrame()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();

        // The trace fails early while the recording goes to an ordinary file, which then shows how
        // long the bot kept playing. The file's last frame may lie below 200, because the bot need
        // not touch the pointer in the final frames.
        var (code, errors) = RunProgram("--headless", "--autoplay", "--frames", "200", "--trace", "/dev/full", "--dump-at", "5",
            "--record-input", dir.File("rec.jsonl"), "--data-dir", dir.File("data"));

        Assert.True(code == 0, $"exit {code}: {errors}");
        // A dump is a line long enough to go out at once: the trace fails by frame 5 at the latest.
        string message = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The pattern covers the whole line and Single allows no other, so the failure is reported
        // once and nothing else reaches standard error.
        Assert.Matches(@"^error: cannot write the trace /dev/full \(No space left on device\); the trace is turned off at frame [1-5], and the run goes on without it$", message);
        // The bot's pointer was recorded to the last frame: the game went on long after its trace stopped.
        Assert.InRange(InputScriptLastFrame(dir.File("rec.jsonl")), 150, 200);
    }

    [Theory]
    [InlineData("--help", "1>/dev/full", 0)]
    [InlineData("--input ''", "2>/dev/full", 2)]
    [InlineData("--frames 3 --dump-at 9", "2>/dev/full", 0)] // a warning, from the engine's log
    public void Program_WithItsStandardStreamsOnAFullDevice_EndsWithItsOwnExitCode(string options, string redirect, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var exe = Path.Combine(AppContext.BaseDirectory, "Whirlback.dll");
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        // The shell points one stream at the full device, and exec then replaces the shell with
        // the game, so the exit code read below is the game's own. The quotes keep paths with
        // spaces whole, while the options stay bare for the shell to split.
        start.ArgumentList.Add($"exec dotnet '{exe}' --headless --data-dir '{dir.Path}' {options} {redirect}");
        using var process = Process.Start(start)!;
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the run did not end");
        }
        Assert.Equal(exitCode, process.ExitCode);
    }

    private static int InputScriptLastFrame(string path) => Platform.Input.InputScript.Load(path).LastFrame;

    [Fact]
    public void MessagesAboutABadSave_AndBadLevelFiles_ReachTheTracesLog()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("data"));
        // The save is well-formed JSON apart from a key that is half a surrogate pair, so it is
        // the text of the key that gets reported.
        File.WriteAllText(dir.File("data/settings.json"), "{\"version\":1,\"values\":{\"\\ud800\":1}}");
        var levels = dir.File("levels");
        Directory.CreateDirectory(levels);
        // The full set of levels is copied and one file then cut down to a single brace, so the
        // list and the other levels stay usable and the session can start.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"))) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(levels, "thrower02.json"), "{");

        var options = RunOptions.Parse(["--headless", "--frames", "2", "--trace", dir.File("t.jsonl"), "--data-dir", dir.File("data"), "--levels", levels]);
        // Messages to the error writer are thrown away, so what the test finds can come from the
        // trace alone. Disposing the session comes before the trace is read.
        using (var session = GameSession.Create(options, TextWriter.Null)) session.RunHeadless();

        var logs = ReadTrace(dir.File("t.jsonl")).Where(e => e.GetProperty("event").GetString() == "log")
            .Select(e => e.GetProperty("message").GetString()!).ToList();
        Assert.Contains(logs, m => m.Contains("settings.json") && m.Contains("lone surrogate"));
        Assert.Contains(logs, m => m.Contains("thrower02.json"));
    }

    [Fact]
    public void NoAnalytics_KeepsNoAnalyticsLog_ButTheTraceStillHasTheEvents()
    {
        using var dir = new TempFolder();
        var options = RunOptions.Parse(["--headless", "--frames", "10", "--no-analytics", "--trace", dir.File("t.jsonl"), "--data-dir", dir.File("data")]);
        using (var session = GameSession.Create(options, TextWriter.Null)) session.RunHeadless();

        // The option removes the file in the data folder, not the events themselves, which still
        // go to the trace.
        Assert.False(File.Exists(dir.File("data/" + Whirlback.Platform.Sdk.JsonLinesAnalytics.FileName)));
        Assert.Contains(ReadTrace(dir.File("t.jsonl")), e => e.GetProperty("event").GetString() == "analytics");
    }
}
