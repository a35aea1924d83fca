/*
 * Checks how a script of one JSON object per line is parsed, replayed and loaded from disk.
 * Parsing tests go through the in-memory Parse helper, so their faults begin with a fixed source
 * name; loading tests use paths on disk and expect the path there instead. Playback tests step a
 * PointerInput or KeyboardInput through numbered frames, opening the input's frame before feeding
 * the script, and then read the state game code would see. A refusal is expected as an
 * InputScriptException, and line numbers in it start at 1 and count blank lines too.
 */
using System.Numerics;
using Whirlback.Platform.Input;

namespace Whirlback.Platform.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// The second argument is only a name for messages, so no file of that name has to exist.
    /// </summary>
    private static InputScript Parse(string text) => InputScript.Parse(new StringReader(text), "input.jsonl");

    [Fact]
    public void Parse_OrdersEventsByFrame_KeepingLineOrderWithinAFrame()
    {
        InputScript script = Parse(
            """
            {"frame": 12, "pointer": "down", "x": 270, "y": 480}

            {"frame": 3, "pointer": "move", "x": 1.5, "y": -2, "note": "extra fields are fine"}
            {"y": 10, "x": 20, "pointer": "up", "frame": 12}
               
            {"frame": 12, "pointer": "move", "x": 30, "y": 40}
            """);

        Assert.Equal(
            [
                new ScriptedPointerEvent(3, ScriptedPointerAction.Move, new Vector2(1.5f, -2f), 3),
                new ScriptedPointerEvent(12, ScriptedPointerAction.Down, new Vector2(270, 480), 1),
                new ScriptedPointerEvent(12, ScriptedPointerAction.Up, new Vector2(20, 10), 4),
                new ScriptedPointerEvent(12, ScriptedPointerAction.Move, new Vector2(30, 40), 6),
            ],
            script.Events);
        Assert.Equal(12, script.LastFrame);
    }

    [Fact]
    public void Parse_OfNothingButBlankLines_GivesAnEmptyScript()
    {
        InputScript script = Parse("\n  \r\n\t\n");
        Assert.Empty(script.Events);
        // Frame 0 is a legal frame, so an empty script answers -1, which no event can have.
        Assert.Equal(-1, script.LastFrame);
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { """{"frame": 1, "pointer": "drag", "x": 1, "y": 2}""", "\"pointer\" must be one of down, move, up, not \"drag\"" },
        { """{"frame": 1, "pointer": "Down", "x": 1, "y": 2}""", "\"pointer\" must be one of down, move, up, not \"Down\"" },
        { """{"frame": 1, "pointer": 3, "x": 1, "y": 2}""", "\"pointer\" must be one of down, move, up, not 3" },
        { """{"frame": 1, "x": 1, "y": 2}""", "missing \"pointer\"" },
        { """{"frame": -1, "pointer": "up", "x": 1, "y": 2}""", "\"frame\" must be a non-negative integer, not -1" },
        { """{"frame": 1.5, "pointer": "up", "x": 1, "y": 2}""", "\"frame\" must be a non-negative integer, not 1.5" },
        { """{"frame": "12", "pointer": "up", "x": 1, "y": 2}""", "\"frame\" must be a non-negative integer, not \"12\"" },
        { """{"frame": 3000000000, "pointer": "up", "x": 1, "y": 2}""", "\"frame\" must be a non-negative integer, not 3000000000" },
        { """{"pointer": "up", "x": 1, "y": 2}""", "missing \"frame\"" },
        { """{"frame": 1, "pointer": "up", "y": 2}""", "missing \"x\"" },
        { """{"frame": 1, "pointer": "up", "x": 1}""", "missing \"y\"" },
        { """{"frame": 1, "pointer": "up", "x": 1, "y": null}""", "\"y\" must be a number of pixels, not null" },
        { """{"frame": 1, "pointer": "up", "x": "1", "y": 2}""", "\"x\" must be a number of pixels, not \"1\"" },
        { """{"frame": 1, "pointer": "up", "x": 1e40, "y": 2}""", "\"x\" must be a number of pixels, not 1e40" },
        { """{"frame": 1, "pointer": "up", "x": 1, "x": 5, "y": 2}""", "\"x\" is given twice" },
        { """[1, 2]""", "an event must be a JSON object, not [1, 2]" },
        { """{"frame": 1, "pointer": "\ud800", "x": 1, "y": 2}""", "the line holds an escape that is not Unicode text (a lone surrogate)" },
        { """{"frame": 1, "pointer": "up", "x": 1, "y": 2, "note \udc00": 0}""", "the line holds an escape that is not Unicode text (a lone surrogate)" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Parse_RejectsABadLine_NamingSourceLineAndFault(string badLine, string problem)
    {
        string text = "{\"frame\": 0, \"pointer\": \"move\", \"x\": 0, \"y\": 0}\n\n" + badLine + "\n";

        var e = Assert.Throws<InputScriptException>(() => Parse(text));

        Assert.Equal($"input.jsonl line 3: {problem}", e.Message);
        // The parts are also exposed one by one, so a caller need not take the message apart.
        Assert.Equal(("input.jsonl", 3, problem), (e.SourceName, e.LineNumber, e.Problem));
    }

    [Fact]
    public void Parse_QuotesALongBadValue_CutToOneLine()
    {
        string text = "{\"frame\": 1, \"pointer\": \"" + new string('x', 50_000) + "\u2028\", \"x\": 1, \"y\": 2}";

        var e = Assert.Throws<InputScriptException>(() => Parse(text));

        Assert.StartsWith("input.jsonl line 1: \"pointer\" must be one of down, move, up, not \"xxx", e.Message);
        Assert.EndsWith("…", e.Message);
        // The wording before the value takes 66 characters, so the minimum of 100 requires a
        // useful piece of the value, while the maximum of 300 shows that the 50,000 characters
        // were cut.
        Assert.InRange(e.Message.Length, 100, 300);
    }

    [Theory]
    [InlineData("{\"frame\": 1,", 1)]
    [InlineData("\r\n{\"frame\": 1} trailing", 2)]
    [InlineData("\n\n\nframe 1 down", 4)]
    public void Parse_RejectsInvalidJson_OnTheRightLine(string text, int line)
    {
        var e = Assert.Throws<InputScriptException>(() => Parse(text));
        Assert.StartsWith($"input.jsonl line {line}: not valid JSON", e.Message);
    }

    /// <summary>
    /// Plays one frame and reads the left button and position. BeginFrame has to come first: it
    /// ends the press and release marks of the previous frame, and calling it after Feed would wipe
    /// those just fed.
    /// </summary>
    private static (Vector3 Position, bool Down, bool Held, bool Up) Play(InputScript script, PointerInput input, int frame)
    {
        input.BeginFrame();
        script.Feed(frame, input);
        return (input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Playback_AppliesEachFramesEvents_AndKeepsThePositionBetweenThem()
    {
        // Lines are out of frame order on purpose. In frame 5 the release at x 300 is written
        // before the move to x 250, so the frame must end at 250.
        InputScript script = Parse(
            """
            {"frame": 5, "pointer": "up", "x": 300, "y": 100}
            {"frame": 1, "pointer": "down", "x": 100, "y": 200}
            {"frame": 3, "pointer": "move", "x": 150, "y": 200}
            {"frame": 7, "pointer": "down", "x": 10, "y": 20}
            {"frame": 7, "pointer": "up", "x": 10, "y": 20}
            {"frame": 5, "pointer": "move", "x": 250, "y": 100}
            """);
        var input = new PointerInput();

        // The index is the frame number. Frames without events keep position and held state but
        // drop the press and release marks. In frame 7 the button goes down and up at once: both
        // marks show, yet it is not held.
        var expected = new (Vector3 Position, bool Down, bool Held, bool Up)[]
        {
            (new(0, 0, 0), false, false, false),
            (new(100, 200, 0), true, true, false),
            (new(100, 200, 0), false, true, false),
            (new(150, 200, 0), false, true, false),
            (new(150, 200, 0), false, true, false),
            (new(250, 100, 0), false, false, true),
            (new(250, 100, 0), false, false, false),
            (new(10, 20, 0), true, false, true),
            (new(10, 20, 0), false, false, false),
        };

        for (int frame = 0; frame < expected.Length; frame++)
        {
            // The frame is paired with the state so that a failure tells which frame differed.
            Assert.Equal((frame, expected[frame]), (frame, Play(script, input, frame)));
        }
    }

    [Fact]
    public void Playback_MovesThePointerByTheScriptedAmount()
    {
        InputScript script = Parse(
            """
            {"frame": 0, "pointer": "down", "x": 100, "y": 100}
            {"frame": 1, "pointer": "move", "x": 120, "y": 90}
            """);
        var input = new PointerInput();
        // Frame 0 sets the starting point, so that frame 1 measures from (100, 100) and not from
        // the initial (0, 0).
        Play(script, input, 0);
        Play(script, input, 1);
        // 20 pixels to the right read as 2 and 10 pixels less in y as -1: a tenth per pixel, with
        // the sign of y kept.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 5);
    }

    [Fact]
    public void Load_ReadsAFile_AndReportsOneThatCannotBeRead()
    {
        string folder = Directory.CreateTempSubdirectory("whirlback-input-").FullName;
        try
        {
            string path = Path.Combine(folder, "input.jsonl");
            File.WriteAllText(path, "{\"frame\": 2, \"pointer\": \"down\", \"x\": 1, \"y\": 2}\n{\"frame\": 2, \"pointer\": \"drag\", \"x\": 1, \"y\": 2}\n");
            var bad = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.StartsWith($"{path} line 2: ", bad.Message);

            File.WriteAllText(path, "{\"frame\": 2, \"pointer\": \"down\", \"x\": 1, \"y\": 2}\n");
            Assert.Equal(2, InputScript.Load(path).LastFrame);

            string missing = Path.Combine(folder, "missing.jsonl");
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(missing));
            // A missing file has no line to blame, so the message names the path alone, but the
            // exception type is the same as for a bad line.
            Assert.Equal($"{missing}: cannot read the input script: it does not exist", e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first argument is a label for two rows and a real path for /dev/zero. That device never
    /// ends, so a loader that read first and checked afterwards would not return.
    /// </summary>
    [Theory]
    [InlineData("a script past the cap", "is 209715200 bytes; at most 16777216 are read")]
    [InlineData("/dev/zero", "is a character device, not a regular file")]
    [InlineData("a folder", "is a folder, not a file")]
    public void Load_RefusesWhatIsNotAScriptFile_BeforeReadingIt(string what, string problem)
    {
        // Device paths such as /dev/zero do not exist on Windows, so the cases end there without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = what;
        if (what == "a script past the cap")
        {
            path = dir.File("in.jsonl");
            using var sparse = File.Create(path);
            // Setting the length gives the file 200 * 1048576 = 209715200 bytes without writing
            // them. The stream is disposed at the end of this block, before Load opens the path.
            sparse.SetLength(200 << 20);
        }
        else if (what == "a folder")
        {
            path = dir.Path;
        }

        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Equal($"{path}: cannot read the input script: it {problem}", e.Message);
    }

    [Fact]
    public void KeyLines_HoldTheirKeyForTheirFrames_BesideThePointer()
    {
        InputScript script = Parse(
            """
            {"frame": 3, "key": "escape"}
            {"frame": 2, "pointer": "down", "x": 10, "y": 20}
            {"frame": 4, "key": "Left", "hold": 3}
            """);
        // Key lines are kept out of Events, which lists the pointer events only.
        Assert.Single(script.Events);
        var keys = new KeyboardInput();
        var held = new List<string>();
        for (int frame = 1; frame <= 8; frame++)
        {
            keys.BeginFrame();
            script.Feed(frame, keys);
            // Encodes a frame as text: E for Escape held, L for Left held, + when Left went down
            // in this frame.
            held.Add((keys.IsDown(Key.Escape) ? "E" : "") + (keys.IsDown(Key.Left) ? "L" : "") + (keys.WasPressed(Key.Left) ? "+" : ""));
        }
        // Without "hold" a key is down for one frame, so Escape shows in frame 3 only. Left starts
        // at 4 and holds for 3 frames, 4 to 6, with the press marked just in the first. Its
        // capital letter is accepted, unlike that of a pointer action.
        Assert.Equal(["", "", "E", "L+", "L", "L", "", ""], held);
    }

    /// <summary>
    /// A digit in quotes is refused like any unknown name, a hold must cover at least one frame,
    /// and a line with both "key" and "pointer" is refused even if each half would be valid.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 1, "key": "tab"}""", "\"key\" must be one of left, right, a, d, space, escape, enter, p, up, down, not \"tab\"")]
    [InlineData("""{"frame": 1, "key": "3"}""", "\"key\" must be one of left, right, a, d, space, escape, enter, p, up, down, not \"3\"")]
    [InlineData("""{"frame": 1, "key": "space", "hold": 0}""", "\"hold\" must be a whole number of frames of 1 or more, not 0")]
    [InlineData("""{"frame": 1, "key": "space", "pointer": "down", "x": 1, "y": 1}""", "a line is a pointer event or a key event, not both")]
    public void KeyLines_ThatAreWrong_AreNamed(string line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => Parse(line));
        Assert.Equal($"input.jsonl line 1: {problem}", e.Message);
    }
}
