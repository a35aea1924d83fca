using System.Globalization;
using System.Numerics;
using System.Text;

namespace Whirlback.Platform.Input;

/// <summary>
/// Passes another source's pointer through and writes down what the game saw, as an input script: a run of an
/// automated player recorded once replays the same frames without that player's own cost (benchmarks, a fixed
/// replay in the window).
/// </summary>
/// <remarks>
/// A press and a release in one frame keep only the press; no source here does both. The recording stops at the
/// size a script may have (<see cref="InputScript.MaxFileBytes"/>): a long session in a window cannot fill memory,
/// and what is written can be played back.
/// </remarks>
public sealed class InputRecorder : IPointerSource
{
    private readonly IPointerSource? _inner;
    private readonly StringBuilder _lines = new();
    private Vector2 _last;

    public InputRecorder(IPointerSource? inner)
    {
        _inner = inner;
    }

    public int EventCount { get; private set; }

    /// <summary>The frame whose event no longer fitted, once the recording is full; null while it is not.</summary>
    public int? FullAtFrame { get; private set; }

    public void Feed(int frame, PointerInput input)
    {
        _inner?.Feed(frame, input);
        var at = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        if (input.GetMouseButtonDown(0)) Write(frame, "down", at);
        else if (input.GetMouseButtonUp(0)) Write(frame, "up", at);
        else if (at != _last) Write(frame, "move", at);
        _last = at;
    }

    private void Write(int frame, string action, Vector2 at)
    {
        if (FullAtFrame is not null) return;
        int before = _lines.Length;
        // Round-trip formatting: the replay sees the very same positions, so the run plays out the same.
        _lines.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"pointer\": \"{action}\", \"x\": {at.X.ToString("R", CultureInfo.InvariantCulture)}, \"y\": {at.Y.ToString("R", CultureInfo.InvariantCulture)}}}\n");
        // The lines are ASCII: one character is one byte of the file.
        if (_lines.Length > MaxChars)
        {
            _lines.Length = before;
            FullAtFrame = frame;
            return;
        }
        EventCount++;
    }

    /// <summary>The most the recording holds, in characters (bytes of its file); tests lower it.</summary>
    internal long MaxChars { get; init; } = InputScript.MaxFileBytes;

    /// <summary>The recording so far, one JSON object per line.</summary>
    public string Text => _lines.ToString();

    /// <summary>The recording so far as a script to replay.</summary>
    public InputScript ToScript() => InputScript.Parse(new StringReader(Text), "recorded input");
}
