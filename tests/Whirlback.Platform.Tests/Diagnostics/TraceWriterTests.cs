/*
 * Checks that TraceWriter leaves a file of whole JSON lines, whether its stream takes everything
 * or fails partway. FillingStream imitates a full disk, and the tests parse what ended up in the
 * stream. After a failure the writer must report once, turn itself off and ignore later events.
 */
using System.Text;
using System.Text.Json;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Tests.Diagnostics;

public class TraceWriterTests
{
    // A file on a disk that fills up: writes past the room left put in what fits, then fail.
    private sealed class FillingStream(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // With room 100, 80 bytes stored and 50 to write, 20 go in and the write then throws,
            // leaving a torn line behind.
            int fits = Math.Clamp(room - (int)Length, 0, count);
            base.Write(buffer, offset, fits);
            if (fits < count) throw new IOException("No space left on device");
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(200_000)]
    public void AFailedWrite_IsReportedOnce_TheTraceEndsAtAWholeLine_AndLaterEventsAreDropped(int room)
    {
        var stream = new FillingStream(room);
        var reports = new List<string>();
        int frame = 0;
        // The lambda reads frame when called, and the loop below advances this same variable, so
        // events carry the current frame. Its 2000 notes of 200 characters exceed even the largest
        // room.
        var trace = new TraceWriter(stream, () => frame, "the trace t.jsonl", reports.Add);

        // Enough lines to go out to the stream several times over, each a few hundred bytes.
        for (frame = 0; frame < 2000; frame++) trace.Write("step", w => w.WriteString("note", new string('x', 200)));
        // The trace is off by now, so Flush and Dispose must neither throw nor add a second
        // report.
        trace.Flush();
        trace.Dispose();

        var report = Assert.Single(reports);
        Assert.StartsWith("cannot write the trace t.jsonl (No space left on device); the trace is turned off at frame ", report);
        Assert.True(trace.IsOff);
        string text = Encoding.UTF8.GetString(stream.ToArray());
        // Room 100 is less than one step line, so a part that reached the stream has to be taken
        // back, leaving it empty.
        Assert.True(text.Length == 0 || text.EndsWith('\n'), "the trace ends mid-line");
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void AStreamThatTakesEverything_GetsEveryLine_InOrder()
    {
        var stream = new MemoryStream();
        int frame = 0;
        using (var trace = new TraceWriter(stream, () => frame, failed: _ => Assert.Fail("no write failed")))
        {
            for (frame = 0; frame < 1000; frame++) trace.Write("step", w => w.WriteNumber("n", frame * 2));
        }
        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1000, lines.Length);
        Assert.Equal("""{"frame":999,"event":"step","n":1998}""", lines[^1]);
    }
}
