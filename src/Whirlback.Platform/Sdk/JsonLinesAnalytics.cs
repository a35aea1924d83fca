using System.Globalization;
using System.Text;
using System.Text.Json;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Sdk;

/// <summary>
/// The analytics of this build: each progression event is appended as one JSON line to analytics.jsonl in the
/// data folder (when there is one) and to the run's trace. Nothing leaves the machine.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly string? _path;
    private readonly TraceWriter? _trace;
    private readonly EngineLog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private bool _reportedFailure;

    public JsonLinesAnalytics(string? dataDirectory, TraceWriter? trace, EngineLog? log = null, Func<DateTimeOffset>? clock = null)
    {
        _path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        _trace = trace;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public bool IsInitialized { get; private set; }

    public string? FilePath => _path;

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
        string statusText = status.ToString().ToLowerInvariant();
        string time = _clock().ToString("O", CultureInfo.InvariantCulture);
        _trace?.Write("analytics", w =>
        {
            w.WriteString("status", statusText);
            w.WriteString("progression01", progression01);
            w.WriteString("progression02", progression02);
        });
        if (_path is null) return;

        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("status", statusText);
            json.WriteString("progression01", progression01);
            json.WriteString("progression02", progression02);
            json.WriteString("time", time);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            // One append of a whole line: a crash can cut the last line short, never mix two.
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            _reportedFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reportedFailure) return;
            _reportedFailure = true;
            _log?.Warning($"cannot append to {_path}: {e.Message}; analytics events are kept in the trace only");
        }
    }
}
