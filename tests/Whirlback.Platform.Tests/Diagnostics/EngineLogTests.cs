/*
 * Checks that the engine's log stays readable under repeated failures and awkward text. EngineLog
 * thins out repeats of one message while still counting each, an exception from a pointer source
 * is logged without ending the frame, and LogText.OneLine escapes or cuts text to fit a single
 * line.
 */
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;

namespace Whirlback.Platform.Tests.Diagnostics;

public class EngineLogTests
{
    [Fact]
    public void AMessageRepeatedEveryFrame_IsWrittenOnceThenAtPowersOfTen()
    {
        var output = new StringWriter();
        var log = new EngineLog(output);
        var events = 0;
        log.Message += (_, _) => events++;
        // The message has two lines; the first report prints both, the later ones the first line
        // with the count.
        for (int i = 0; i < 1000; i++) log.Error("Update of Mover failed: boom\n   at Mover.Update()");
        log.Warning("another");

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            ["error: Update of Mover failed: boom", "   at Mover.Update()", "error: (repeated 10 times) Update of Mover failed: boom",
             "error: (repeated 100 times) Update of Mover failed: boom", "error: (repeated 1000 times) Update of Mover failed: boom", "warning: another"],
            lines);
        // The event follows what is written, not what is logged: errors 1, 10, 100 and 1000, plus
        // the warning, give 5. ErrorCount still counts all 1000.
        Assert.Equal(5, events);
        Assert.Equal(1000, log.ErrorCount);
    }

    [Fact]
    public void AFailingPointerSource_IsReported_AndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        f.Engine.PointerSource = new Throwing();
        f.Step(3);
        Assert.Equal(3, f.Engine.Time.FrameCount);
        Assert.Contains("Pointer input of Throwing failed", f.LogText.ToString());
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\nb\r\tc", "a\\nb\\r\\tc")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    public void LogText_IsOneLine_WithControlsEscaped(string text, string expected) => Assert.Equal(expected, LogText.OneLine(text));

    [Fact]
    public void LogText_CutsLongText_AndEscapesALoneSurrogate()
    {
        // The limit counts the kept characters, so the result is 10 plus the ellipsis.
        Assert.Equal(new string('x', 10) + "…", LogText.OneLine(new string('x', 500), 10));
        // Built at run time: attribute data cannot carry a lone surrogate.
        Assert.Equal("lone \\ud800 half", LogText.OneLine("lone " + (char)0xd800 + " half"));
    }

    private sealed class Throwing : IPointerSource
    {
        /// <summary>
        /// Fails in each of the three frames; FrameCount reaching 3 shows that each was still
        /// completed.
        /// </summary>
        public void Feed(int frame, PointerInput input) => throw new InvalidOperationException("bounds of 3e38");
    }
}
