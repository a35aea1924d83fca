/*
 * Checks that pointer input recorded from a live source plays back identically. InputRecorder
 * wraps a source and is itself fed to Play, which drives a PointerInput frame by frame; ToScript
 * then turns the recording into a new source. Play has to run on the recorder before ToScript,
 * since that run fills the recording.
 */
using System.Numerics;
using Whirlback.Platform.Input;

namespace Whirlback.Platform.Tests.Input;

public class InputRecorderTests
{
    private static List<(Vector3 Position, bool Held, bool Down, bool Up)> Play(IPointerSource source, int frames)
    {
        var input = new PointerInput();
        var seen = new List<(Vector3, bool, bool, bool)>();
        for (int frame = 0; frame < frames; frame++)
        {
            // Each frame is opened before the source feeds it and read afterwards, so the sample
            // includes that frame's events.
            input.BeginFrame();
            source.Feed(frame, input);
            seen.Add((input.MousePosition, input.GetMouseButton(0), input.GetMouseButtonDown(0), input.GetMouseButtonUp(0)));
        }
        return seen;
    }

    [Fact]
    public void ARecordedRun_ReplaysFrameForFrame_WithTheSamePositions()
    {
        // Positions that do not print short in decimal, a drag, a still frame and a release somewhere else.
        var original = InputScript.Parse(new StringReader(
            """
            {"frame": 2, "pointer": "move", "x": 0.1, "y": 333.33334}
            {"frame": 4, "pointer": "down", "x": 270.7, "y": 480.1}
            {"frame": 5, "pointer": "move", "x": 281.123456, "y": 479.9}
            {"frame": 8, "pointer": "up", "x": 300, "y": 1e-3}
            {"frame": 9, "pointer": "move", "x": 12, "y": 13}
            """), "original");
        var recorder = new InputRecorder(original);

        // Twelve frames run past the last event, at frame 9, so two still frames are compared too.
        var live = Play(recorder, 12);
        var replayed = Play(recorder.ToScript(), 12);

        Assert.Equal(live, replayed);
        Assert.Equal(5, recorder.EventCount);
    }

    [Fact]
    public void AFullRecording_StopsWhole_AtItsCap_AndStillPlaysBack()
    {
        var drag = InputScript.Parse(new StringReader(string.Join('\n', Enumerable.Range(1, 50).Select(f => $"{{\"frame\": {f}, \"pointer\": \"move\", \"x\": {f}, \"y\": 2}}"))), "drag");
        var recorder = new InputRecorder(drag) { MaxChars = 500 };

        Play(recorder, 60);

        Assert.NotNull(recorder.FullAtFrame);
        // The lower bound shows that recording went on until close to the cap.
        Assert.InRange(recorder.Text.Length, 450, 500);
        Assert.EndsWith("\n", recorder.Text);
        Assert.Equal(recorder.EventCount, recorder.ToScript().Events.Count);
        // The drag moves in each frame from 1 to 50, so the last event kept lies exactly one frame
        // before the one that no longer fitted.
        Assert.Equal(recorder.FullAtFrame - 1, recorder.ToScript().LastFrame);
    }
}
