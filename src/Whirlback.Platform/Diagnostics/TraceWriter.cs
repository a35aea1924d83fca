using System.Text.Json;

namespace Whirlback.Platform.Diagnostics;

/// <summary>The run trace: one JSON object per line, each with the frame number and the event name first.</summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    private readonly Func<int> _frame;
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public TraceWriter(Stream stream, Func<int> frame)
    {
        _stream = stream;
        _frame = frame;
        _json = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public int EventCount { get; private set; }

    /// <summary>Writes {"frame": n, "event": name, ...fields}; <paramref name="fields"/> writes the rest of the object.</summary>
    public void Write(string eventName, Action<Utf8JsonWriter>? fields = null)
    {
        _json.WriteStartObject();
        _json.WriteNumber("frame", _frame());
        _json.WriteString("event", eventName);
        fields?.Invoke(_json);
        _json.WriteEndObject();
        _json.Flush();
        _json.Reset();
        _stream.Write(NewLine);
        EventCount++;
    }

    public void Flush() => _stream.Flush();

    public void Dispose()
    {
        _json.Dispose();
        _stream.Flush();
        _stream.Dispose();
    }
}
