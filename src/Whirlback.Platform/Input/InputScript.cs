using System.Numerics;
using System.Text.Json;

namespace Whirlback.Platform.Input;

/// <summary>What a scripted pointer event does.</summary>
public enum ScriptedPointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>One line of an input script: on a frame, a pointer action at a position (pixels, origin lower-left).</summary>
public readonly record struct ScriptedPointerEvent(int Frame, ScriptedPointerAction Action, Vector2 Position, int LineNumber);

/// <summary>One key line of an input script: a key held down from a frame for a number of frames.</summary>
public readonly record struct ScriptedKeyEvent(int Frame, Key Key, int Frames, int LineNumber);

/// <summary>
/// Pointer and keyboard input for headless runs, read from JSON lines such as
/// <c>{"frame": 12, "pointer": "down", "x": 270, "y": 480}</c> or <c>{"frame": 90, "key": "escape"}</c>
/// (a key is down for that frame, or for <c>"hold"</c> frames).
/// </summary>
/// <remarks>
/// Lines may come in any frame order; the events of one frame play in line order. A position set by any event
/// holds until the next one, as a real pointer stays where it was left.
/// </remarks>
public sealed class InputScript : IPointerSource, IKeySource
{
    private readonly ScriptedPointerEvent[] _events;
    private readonly ScriptedKeyEvent[] _keys;

    private InputScript(ScriptedPointerEvent[] events, ScriptedKeyEvent[] keys)
    {
        _events = events;
        _keys = keys;
    }

    /// <summary>A script with no events.</summary>
    public static InputScript Empty { get; } = new([], []);

    /// <summary>The key lines, in line order.</summary>
    public IReadOnlyList<ScriptedKeyEvent> KeyEvents => _keys;

    /// <summary>All events, ordered by frame, then by line.</summary>
    public IReadOnlyList<ScriptedPointerEvent> Events => _events;

    /// <summary>The frame of the last event, or -1 when there are none.</summary>
    public int LastFrame => _events.Length == 0 ? -1 : _events[^1].Frame;

    /// <summary>
    /// The cap on a script file. A recorded run writes about 60 bytes a frame while the pointer moves, so this holds
    /// over an hour of steady dragging; the recorder stops at it too, so what it writes can be played back.
    /// </summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Reads a script file: a regular file of at most <see cref="MaxFileBytes"/>, or an <see cref="InputScriptException"/> saying what it is.</summary>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Storage.GuardedFile.TryReadAll(path, MaxFileBytes, folder: null, out byte[] bytes, out string problem))
        {
            throw new InputScriptException(path, $"cannot read the input script: it {problem}");
        }

        using var reader = new StreamReader(new MemoryStream(bytes, writable: false));
        return Parse(reader, path);
    }

    public static InputScript Parse(TextReader reader, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(sourceName);

        var events = new List<ScriptedPointerEvent>();
        var keys = new List<ScriptedKeyEvent>();
        int lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            string? problem = TryParseLine(line, lineNumber, out ScriptedPointerEvent e, out ScriptedKeyEvent? key);
            if (problem is not null)
            {
                throw new InputScriptException(sourceName, lineNumber, problem);
            }

            if (key is { } k) keys.Add(k);
            else events.Add(e);
        }

        // Line numbers break ties, which keeps the events of one frame in the order they were written.
        events.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.LineNumber.CompareTo(b.LineNumber));
        return new InputScript([.. events], [.. keys]);
    }

    /// <summary>Holds down the keys whose lines cover <paramref name="frame"/>; the others are up.</summary>
    public void Feed(int frame, KeyboardInput keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (_keys.Length == 0) return;
        Span<bool> down = stackalloc bool[KeyboardInput.KeyCount];
        foreach (ref readonly var k in _keys.AsSpan())
        {
            if (frame >= k.Frame && frame - k.Frame < k.Frames) down[(int)k.Key] = true;
        }
        for (int i = 0; i < down.Length; i++) keys.SetKey((Key)i, down[i]);
    }

    /// <summary>Applies the events of <paramref name="frame"/> in order.</summary>
    public void Feed(int frame, PointerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int i = FirstEventAtOrAfter(frame); i < _events.Length && _events[i].Frame == frame; i++)
        {
            ref readonly ScriptedPointerEvent e = ref _events[i];
            switch (e.Action)
            {
                case ScriptedPointerAction.Down:
                    input.PointerDown(e.Position);
                    break;
                case ScriptedPointerAction.Move:
                    input.PointerMove(e.Position);
                    break;
                case ScriptedPointerAction.Up:
                    input.PointerUp(e.Position);
                    break;
            }
        }
    }

    private int FirstEventAtOrAfter(int frame)
    {
        int low = 0;
        int high = _events.Length;
        while (low < high)
        {
            int mid = low + ((high - low) / 2);
            if (_events[mid].Frame < frame)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    // Returns what is wrong with the line, or null with the event filled in.
    private static string? TryParseLine(string line, int lineNumber, out ScriptedPointerEvent parsed, out ScriptedKeyEvent? key)
    {
        parsed = default;
        key = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            return $"not valid JSON ({e.Message})";
        }

        using (document)
        {
            try
            {
                return TryReadEvent(document.RootElement, lineNumber, out parsed, out key);
            }
            catch (InvalidOperationException)
            {
                // The reader will not turn an escaped lone surrogate ("\ud800") into text.
                return "the line holds an escape that is not Unicode text (a lone surrogate)";
            }
        }
    }

    private static string? TryReadEvent(JsonElement root, int lineNumber, out ScriptedPointerEvent parsed, out ScriptedKeyEvent? key)
    {
        parsed = default;
        key = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"an event must be a JSON object, not {root.GetRawText()}";
        }

        JsonElement? frameValue = null, pointerValue = null, xValue = null, yValue = null, keyValue = null, holdValue = null;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            ref JsonElement? slot = ref frameValue;
            switch (property.Name)
            {
                case "frame": slot = ref frameValue; break;
                case "pointer": slot = ref pointerValue; break;
                case "x": slot = ref xValue; break;
                case "y": slot = ref yValue; break;
                case "key": slot = ref keyValue; break;
                case "hold": slot = ref holdValue; break;
                default: continue; // Other fields are notes for people; they do not change playback.
            }

            if (slot.HasValue)
            {
                return $"\"{property.Name}\" is given twice";
            }

            slot = property.Value;
        }

        if (frameValue is not { } frameElement)
        {
            return "missing \"frame\"";
        }

        if (frameElement.ValueKind != JsonValueKind.Number || !frameElement.TryGetInt32(out int frame) || frame < 0)
        {
            return $"\"frame\" must be a non-negative integer, not {frameElement.GetRawText()}";
        }

        if (keyValue is { } keyElement)
        {
            if (pointerValue.HasValue) return "a line is a pointer event or a key event, not both";
            return TryReadKey(keyElement, holdValue, frame, lineNumber, out key);
        }

        if (pointerValue is not { } pointerElement)
        {
            return "missing \"pointer\"";
        }

        ScriptedPointerAction? action = pointerElement.ValueKind == JsonValueKind.String
            ? pointerElement.GetString() switch
            {
                "down" => ScriptedPointerAction.Down,
                "move" => ScriptedPointerAction.Move,
                "up" => ScriptedPointerAction.Up,
                _ => null,
            }
            : null;
        if (action is null)
        {
            return $"\"pointer\" must be one of down, move, up, not {pointerElement.GetRawText()}";
        }

        if (ReadCoordinate("x", xValue, out float x) is { } xProblem)
        {
            return xProblem;
        }

        if (ReadCoordinate("y", yValue, out float y) is { } yProblem)
        {
            return yProblem;
        }

        parsed = new ScriptedPointerEvent(frame, action.Value, new Vector2(x, y), lineNumber);
        return null;
    }

    private static string? TryReadKey(JsonElement keyElement, JsonElement? holdValue, int frame, int lineNumber, out ScriptedKeyEvent? key)
    {
        key = null;
        string? name = keyElement.ValueKind == JsonValueKind.String ? keyElement.GetString() : null;
        if (name is null || !Enum.TryParse(name, ignoreCase: true, out Key k) || !Enum.IsDefined(k) || int.TryParse(name, out _))
        {
            return $"\"key\" must be one of {string.Join(", ", Enum.GetNames<Key>().Select(n => n.ToLowerInvariant()))}, not {keyElement.GetRawText()}";
        }

        int frames = 1;
        if (holdValue is { } hold && (hold.ValueKind != JsonValueKind.Number || !hold.TryGetInt32(out frames) || frames < 1))
        {
            return $"\"hold\" must be a whole number of frames of 1 or more, not {hold.GetRawText()}";
        }

        key = new ScriptedKeyEvent(frame, k, frames, lineNumber);
        return null;
    }

    private static string? ReadCoordinate(string name, JsonElement? value, out float coordinate)
    {
        coordinate = 0f;
        if (value is not { } element)
        {
            return $"missing \"{name}\"";
        }

        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double number) || !float.IsFinite((float)number))
        {
            return $"\"{name}\" must be a number of pixels, not {element.GetRawText()}";
        }

        coordinate = (float)number;
        return null;
    }
}
