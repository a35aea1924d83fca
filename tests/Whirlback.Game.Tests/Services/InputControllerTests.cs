/*
 * Tests how pointer input becomes game events, along with the hand cursor, the event list and the
 * tap counter that deal with input. Script feeds pointer actions to the engine by frame number,
 * InputController turns them into at most one event a frame, and the tests log what its handlers
 * receive. Game objects are created without naming an engine, so each test that uses them makes
 * its Engine first. Nothing happens between steps: the scripted frames take effect as the test
 * calls Step.
 */
using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;

namespace Whirlback.Game.Tests.Services;

public class InputControllerTests
{
    /// <summary>
    /// Holds the actions with the frame each belongs to; a frame without an entry feeds nothing.
    /// </summary>
    private sealed class Script(params (int Frame, Action<PointerInput> Act)[] steps) : IPointerSource
    {
        public void Feed(int frame, PointerInput input)
        {
            // Goes through the whole list, so several entries for one frame would run in the order
            // they were given.
            foreach (var (f, act) in steps)
            {
                if (f == frame) act(input);
            }
        }
    }

    [Fact]
    public void Hub_RaisesOneEventPerFrame_WithPressWinningOverReleaseAndMove()
    {
        using var engine = new Engine();
        // The formatter would break the tuple after each one-line block lambda below, one frame's steps over two lines.
#pragma warning disable IDE0055
        engine.PointerSource = new Script(
            (2, i => i.PointerDown(new Vector2(100, 200))),
            (3, i => i.PointerMove(new Vector2(130, 200))),
            (5, i => { i.PointerUp(new Vector2(130, 200)); i.PointerDown(new Vector2(140, 210)); i.PointerUp(new Vector2(140, 210)); }),
            (6, i => i.PointerMove(new Vector2(150, 230))),
            (7, i => i.PointerMove(new Vector2(150, 230))),
            (8, i => { i.PointerDown(new Vector2(160, 230)); i.PointerUp(new Vector2(160, 230)); }));
#pragma warning restore IDE0055
        var hub = new GameObject("Hub").AddComponent<InputController>();
        var log = new List<string>();
        hub.pointerDown.Add(p => log.Add($"{engine.Time.FrameCount}:down {p}"));
        hub.pointerUp.Add(p => log.Add($"{engine.Time.FrameCount}:up {p}"));
        hub.pointerMove.Add((x, y, p) => log.Add($"{engine.Time.FrameCount}:move {x} {y} {p.Z}"));
        bool heldAtFour = false;
        for (int i = 0; i < 9; i++)
        {
            engine.Step(1f / 60f);
            // Frame 4 has no input of its own: the press of frame 2 must still count as held until
            // the release in frame 5.
            if (engine.Time.FrameCount == 4) heldAtFour = hub.IsPointerHeldDown();
        }
        Assert.True(heldAtFour);
        // Frame 6 goes from (140, 210) to (150, 230), and 10 and 20 pixels times 0.1 give 1 and 2.
        // Frame 7 repeats the position and so raises nothing. The pointer also shifts in frames 5
        // and 8, but the press suppresses the move.
        Assert.Equal(new[]
        {
            "2:down <100, 200>",
            "3:move 3 0 0",          // 30 pixels times the 0.1 sensitivity
            "5:down <140, 210>",     // released, pressed and released again: the press wins the frame
            "6:move 1 2 0",          // moving with the button up still moves
            "8:down <160, 230>",     // pressed and released in one frame: only the press
        }, log);
    }

    [Fact]
    public void SecondHub_DestroysItsOwnObject()
    {
        using var engine = new Engine();
        var first = new GameObject("Hub").AddComponent<InputController>();
        var second = new GameObject("Hub 2").AddComponent<InputController>();
        // The first hub must stay the shared instance; the newcomer gives way within one frame.
        engine.Step(1f / 60f);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, InputController.instance);
    }

    [Fact]
    public void HandCursor_FollowsMoves()
    {
        using var engine = new Engine();
        engine.PointerSource = new Script(
            (2, i => i.PointerMove(new Vector2(10, 10))), // the first position seen is where the pointer starts
            (3, i => i.PointerMove(new Vector2(40, 50))),
            (4, i => i.PointerMove(new Vector2(60, 70))));
        new GameObject("Hub").AddComponent<InputController>();
        var cursor = new GameObject("Hand").AddComponent<HandCursor>();
        for (int i = 0; i < 3; i++) engine.Step(1f / 60f);
        // The cursor takes the pointer's pixel position as it is, without the 0.1 sensitivity that
        // scales the hub's moves.
        Assert.Equal(new Vector3(40, 50, 0), cursor.Transform.Position);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(new Vector3(60, 70, 0), cursor.Transform.Position);
    }

    [Fact]
    public void EventList_RunsHandlersAddedDuringARaiseFromTheNextRaise_AndRemovesTheLastOccurrence()
    {
        var list = new EventList();
        var log = new List<string>();
        Action a = () => log.Add("a");
        list.Add(a);
        list.Add(() =>
        {
            log.Add("b");
            // Count is 3 during the first raise, so nothing is added. After the removal it is 2
            // and the handler is added, which makes it 3 again, so later raises add no more.
            if (list.Count == 2) list.Add(() => log.Add("late"));
        });
        list.Add(a);
        list.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, log);
        log.Clear();
        // Leaves a, b. Removing the first occurrence instead would leave b, a, which the next
        // check would catch.
        list.Remove(a);
        list.Invoke(); // "b" adds a handler while the list is being raised
        Assert.Equal(new[] { "a", "b" }, log);
        log.Clear();
        list.Invoke();
        Assert.Equal(new[] { "a", "b", "late" }, log);
    }
}

public class TapControllerTests
{
    /// <summary>
    /// 9 is the highest value and the tenth press returns to 0, so 23 presses end on 3.
    /// </summary>
    [Theory]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(23, 3)]
    public void Count_RunsFromZeroToNineAndRoundAgain(int presses, int expected)
    {
        using var engine = new Engine();
        var tap = new GameObject("Tap").AddComponent<TapController>();
        // Counting needs no event data, so null will do.
        for (int i = 0; i < presses; i++) tap.OnPointerDown(null!);
        Assert.Equal(expected, tap.count);
    }
}
