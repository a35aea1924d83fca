/*
 * Checks how the analytics log behaves at its size limit and when its file cannot be opened. Each
 * test writes events into a temporary folder and reads the results back from disk or from an
 * in-memory trace. Warnings go to a string writer, so a test can require exactly one or none.
 */
using System.Text.Json;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Sdk;

namespace Whirlback.Platform.Tests.Sdk;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly StringWriter _errors = new();

    /// <summary>
    /// Without a trace, and with a fixed clock so the time written does not vary between events or
    /// runs.
    /// </summary>
    private JsonLinesAnalytics Open() => new(_dir.Path, null, new EngineLog(_errors), () => DateTimeOffset.UnixEpoch);

    [Fact]
    public void TheLog_StaysUnderItsCap_KeepingTheEventsBeforeInOneOlderFile()
    {
        var analytics = Open();
        // About 2.5 times the cap: the log is moved aside twice.
        for (int i = 0; i < 20_000; i++) analytics.ProgressionEvent(ProgressionStatus.Start, "0.1.0", i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));

        Assert.InRange(new FileInfo(_dir.File(JsonLinesAnalytics.FileName)).Length, 1, JsonLinesAnalytics.MaxFileBytes);
        // The older file must end within 200 bytes of the cap: it is moved aside only when it is
        // nearly full, not early.
        Assert.InRange(new FileInfo(_dir.File(JsonLinesAnalytics.OlderFileName)).Length, JsonLinesAnalytics.MaxFileBytes - 200, JsonLinesAnalytics.MaxFileBytes);
        // At 2.5 times the cap a file holds roughly 8,000 events, so about 8,000 older and 4,000
        // current ones remain and the first 8,000 are gone.
        var older = Events(JsonLinesAnalytics.OlderFileName);
        var current = Events(JsonLinesAnalytics.FileName);
        // The two files hold the latest events, in order, with none missing between them.
        var numbers = older.Concat(current).Select(e => int.Parse(e.GetProperty("progression02").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The last number must be 19,999 and the rest must run up to it without a gap: 12,000
        // events left means 8,000 to 19,999.
        Assert.Equal(Enumerable.Range(20_000 - numbers.Count, numbers.Count), numbers);
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void ALogThatCannotBeWritten_IsReportedOnce_AndTheEventsStillReachTheTrace()
    {
        // A folder under the log's name makes it impossible to open as a file, whatever rights the
        // test runs with.
        Directory.CreateDirectory(_dir.File(JsonLinesAnalytics.FileName));
        var traced = new MemoryStream();
        using var trace = new TraceWriter(traced, () => 0);
        var analytics = new JsonLinesAnalytics(_dir.Path, trace, new EngineLog(_errors));

        for (int i = 0; i < 3; i++) analytics.ProgressionEvent(ProgressionStatus.Complete, "0.1.0", "00001");
        // Pushes out what the writer may still buffer before the stream is read below.
        trace.Flush();

        // Three events fail to reach the file, yet one line is expected, so the warning must not
        // repeat per event.
        string warning = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"warning: {_dir.File(JsonLinesAnalytics.FileName)} is a folder, not a file; analytics events of this run are kept in the trace only", warning);
        Assert.Equal(3, System.Text.Encoding.UTF8.GetString(traced.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Parses every line by itself, so a line cut in half when the file was moved aside would throw
    /// here.
    /// </summary>
    private List<JsonElement> Events(string name) =>
        [.. File.ReadAllLines(_dir.File(name)).Select(l => JsonDocument.Parse(l).RootElement)];

    public void Dispose() => _dir.Dispose();
}
