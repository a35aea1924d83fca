using System.Buffers;
using System.Text.Json;

namespace Whirlback.Platform.Diagnostics;

/// <summary>The run trace: one JSON object per line, each with the frame number and the event name first.</summary>
/// <remarks>
/// Lines are gathered here and handed to the stream whole. A write that fails (a full disk, a closed pipe) turns the
/// trace off for the rest of the run: the failure is reported once, the file is cut back to its last whole line
/// where it can be, and every later event is dropped. The run itself goes on; nothing here throws for the stream.
/// </remarks>
public sealed class TraceWriter : IDisposable
{
    // Lines wait in memory up to about this much before they go to the stream, as much as a file's buffer would hold.
    private const int FlushBytes = 4 << 10;

    private readonly Stream _stream;
    private readonly ArrayBufferWriter<byte> _pending = new(FlushBytes * 4);
    private readonly Utf8JsonWriter _json;
    private readonly Func<int> _frame;
    private readonly string _name;
    private readonly Action<string>? _failed;
    private long _written;
    private bool _disposed;

    /// <param name="name">What the failure message calls the trace (its path).</param>
    /// <param name="failed">Told once, with a one-line message, when a write fails and the trace turns off.</param>
    public TraceWriter(Stream stream, Func<int> frame, string name = "the trace", Action<string>? failed = null)
    {
        _stream = stream;
        _frame = frame;
        _name = name;
        _failed = failed;
        _json = new Utf8JsonWriter(_pending, new JsonWriterOptions { SkipValidation = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public int EventCount { get; private set; }

    /// <summary>True once a write has failed: the trace then takes no more events.</summary>
    public bool IsOff { get; private set; }

    /// <summary>Writes {"frame": n, "event": name, ...fields}; <paramref name="fields"/> writes the rest of the object.</summary>
    public void Write(string eventName, Action<Utf8JsonWriter>? fields = null)
    {
        if (IsOff || _disposed) return;
        _json.WriteStartObject();
        _json.WriteNumber("frame", _frame());
        _json.WriteString("event", eventName);
        fields?.Invoke(_json);
        _json.WriteEndObject();
        _json.Flush();
        _json.Reset();
        _pending.GetSpan(1)[0] = (byte)'\n';
        _pending.Advance(1);
        EventCount++;
        if (_pending.WrittenCount >= FlushBytes) Drain(flushStream: false);
    }

    /// <summary>Hands the waiting lines to the stream and flushes it.</summary>
    public void Flush() => Drain(flushStream: true);

    public void Dispose()
    {
        if (_disposed) return;
        Drain(flushStream: true);
        _disposed = true;
        _json.Dispose();
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            // Closing flushes nothing of ours (the lines went out above); a device may still complain.
        }
    }

    private void Drain(bool flushStream)
    {
        if (IsOff || _disposed) return;
        try
        {
            if (_pending.WrittenCount > 0)
            {
                _stream.Write(_pending.WrittenSpan);
                _written += _pending.WrittenCount;
                _pending.ResetWrittenCount();
            }
            if (flushStream) _stream.Flush();
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException)
        {
            TurnOff(e);
        }
    }

    private void TurnOff(Exception e)
    {
        IsOff = true;
        _pending.Clear();
        try
        {
            // A write cut short leaves half a line; a file can be cut back to the lines it had whole.
            if (_stream.CanSeek && _stream.Length > _written) _stream.SetLength(_written);
        }
        catch (Exception cut) when (cut is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
        _failed?.Invoke($"cannot write {LogText.OneLine(_name)} ({LogText.OneLine(e.Message.TrimEnd('.', ' '))}); the trace is turned off at frame {_frame()}, and the run goes on without it");
    }
}
