using System.Globalization;
using System.Text;
using System.Text.Json;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Sdk;

/// <summary>
/// The analytics of this build: each progression event is appended as one JSON line to analytics.jsonl in the
/// data folder (when there is one) and to the run's trace. Nothing leaves the machine.
/// </summary>
/// <remarks>
/// The log is kept under <see cref="MaxFileBytes"/>: a line that would pass it first moves the full log to
/// <see cref="OlderFileName"/> (replacing the one before), so at most twice the cap is kept, every file whole JSON
/// lines. The log must be a regular file inside the data folder (<see cref="GuardedFile"/>); when it is not, or a
/// write fails, that is reported once and the run writes its events to the trace only.
/// </remarks>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Where the log goes when it is full: the events before the current file's.</summary>
    public const string OlderFileName = "analytics.1.jsonl";

    /// <summary>An event line is about 130 bytes: the cap holds some 8,000 of them, a few thousand levels played.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly string? _folder;
    private readonly string? _path;
    private readonly TraceWriter? _trace;
    private readonly EngineLog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private bool _fileOff;

    public JsonLinesAnalytics(string? dataDirectory, TraceWriter? trace, EngineLog? log = null, Func<DateTimeOffset>? clock = null)
    {
        _folder = dataDirectory;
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
        if (_path is null || _folder is null || _fileOff) return;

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
        Append(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        string problem;
        try
        {
            var file = GuardedFile.TryOpenAppend(_path!, _folder!, out problem);
            if (file is not null && file.Length > 0 && file.Length + line.Length > MaxFileBytes)
            {
                file.Dispose();
                File.Move(_path!, Path.Combine(_folder!, OlderFileName), overwrite: true);
                file = GuardedFile.TryOpenAppend(_path!, _folder!, out problem);
            }
            if (file is not null)
            {
                // One append of a whole line: a crash can cut the last line short, never mix two.
                using (file) file.Write(line);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be appended to ({e.Message.TrimEnd('.', ' ')})";
        }
        _fileOff = true;
        _log?.Warning($"{LogText.OneLine(_path)} {LogText.OneLine(problem)}; analytics events of this run are kept in the trace only");
    }
}
