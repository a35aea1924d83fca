/*
 * Tests how raw pointer and touch events become button edges, a held state, a position and
 * movement axes that are read once per frame. The tests send their events through Frame, which
 * begins a new frame and then applies that frame's events, and afterwards compare the state.
 * Edges, movement and touches belong to one frame only, while the position and the held state
 * carry over. Touch tests follow one finger that stands in for the primary button from its start
 * until it lifts, is canceled or is no longer reported.
 */
using System.Numerics;
using Whirlback.Platform.Input;

namespace Whirlback.Platform.Tests.Input;

public class PointerInputTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no held button or position
    /// carries over from one to the next.
    /// </summary>
    private readonly PointerInput _input = new();

    /// <summary>
    /// BeginFrame has to come before the events, because it clears the edges and movement of the
    /// previous frame. Calling this without events stands for a frame in which nothing was
    /// reported.
    /// </summary>
    private void Frame(Action<PointerInput>? events = null)
    {
        _input.BeginFrame();
        events?.Invoke(_input);
    }

    private void AssertButton(bool down, bool held, bool up)
    {
        Assert.Equal((down, held, up), (_input.GetMouseButtonDown(0), _input.GetMouseButton(0), _input.GetMouseButtonUp(0)));
    }

    private void AssertAxes(float x, float y)
    {
        Assert.Equal(x, _input.GetAxis("Mouse X"), 5);
        Assert.Equal(y, _input.GetAxis("Mouse Y"), 5);
    }

    [Fact]
    public void PrimaryButton_GivesEdgesOnce_OverPressHoldAndRelease()
    {
        Frame(i => i.PointerMove(new Vector2(100, 100)));
        AssertButton(down: false, held: false, up: false);
        AssertAxes(0, 0);

        Frame(i => i.PointerDown(new Vector2(100, 100)));
        AssertButton(down: true, held: true, up: false);

        Frame(i => i.PointerMove(new Vector2(130, 90)));
        AssertButton(down: false, held: true, up: false);
        // The pointer went from (100, 100) to (130, 90); 30 and -10 pixels times the default 0.1
        // give 3 and -1.
        AssertAxes(3, -1);
        Assert.Equal(new Vector3(130, 90, 0), _input.MousePosition);

        Frame();
        AssertButton(down: false, held: true, up: false);
        // Movement is not carried over: a frame without events reads zero even though the button
        // is still held.
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
        Assert.Equal(0f, _input.GetAxis("Mouse Y"));

        Frame(i => i.PointerUp(new Vector2(130, 90)));
        AssertButton(down: false, held: false, up: true);

        Frame(i => i.PointerMove(new Vector2(150, 90)));
        AssertButton(down: false, held: false, up: false);
        AssertAxes(2, 0);
    }

    [Fact]
    public void PressAndRelease_InOneFrame_GiveBothEdges_AndLeaveTheButtonUp()
    {
        Frame(i =>
        {
            i.PointerDown(new Vector2(10, 10));
            i.PointerUp(new Vector2(10, 10));
        });
        // A tap that starts and ends between two frames is still seen, since both edges are
        // recorded while held shows only the final state.
        AssertButton(down: true, held: false, up: true);

        Frame();
        AssertButton(down: false, held: false, up: false);
    }

    [Fact]
    public void ReleaseAndPress_InOneFrame_GiveBothEdges_AndLeaveTheButtonHeld()
    {
        Frame(i => i.PointerDown(new Vector2(10, 10)));
        Frame(i =>
        {
            i.PointerUp(new Vector2(10, 10));
            i.PointerDown(new Vector2(40, 10));
        });
        // The button was held before and is held after, so only the two edges reveal that it was
        // let go in between.
        AssertButton(down: true, held: true, up: true);
    }

    [Fact]
    public void DownWhileHeld_AndUpWhileReleased_GiveNoEdge_ButStillMoveThePointer()
    {
        Frame(i => i.PointerDown(new Vector2(0, 0)));
        Frame(i => i.PointerDown(new Vector2(20, 0)));
        AssertButton(down: false, held: true, up: false);
        // The repeated press adds no edge, but its position still counts: 20 pixels times 0.1
        // gives 2.
        AssertAxes(2, 0);

        Frame(i => i.PointerUp(new Vector2(20, 0)));
        Frame(i => i.PointerUp(new Vector2(20, 30)));
        AssertButton(down: false, held: false, up: false);
        AssertAxes(0, 3);
    }

    [Fact]
    public void FirstReportedPosition_IsWhereThePointerStarts_NotAJumpFromTheOrigin()
    {
        Frame(i => i.PointerDown(new Vector2(270, 480)));
        // There is no earlier position to measure from, so the movement is zero. Measuring from
        // (0, 0) would give 27 and 48 and throw the view aside on the first press.
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
        Assert.Equal(0f, _input.GetAxis("Mouse Y"));
        Assert.Equal(new Vector3(270, 480, 0), _input.MousePosition);
    }

    [Theory]
    [InlineData(0.1f, 2f, -3f)]
    [InlineData(1f, 20f, -30f)]
    [InlineData(0.25f, 5f, -7.5f)]
    [InlineData(-1f, -20f, 30f)]
    public void Axes_AreTheFramesTotalMovement_TimesSensitivity(float sensitivity, float expectedX, float expectedY)
    {
        Frame(i => i.PointerMove(new Vector2(100, 100)));
        _input.Sensitivity = sensitivity;

        // Several moves in one frame count from where the last frame ended.
        Frame(i =>
        {
            i.PointerMove(new Vector2(150, 50));
            i.PointerMove(new Vector2(120, 70));
        });

        // Only the net movement counts: from (100, 100) to (120, 70) is 20 and -30, which at 0.1
        // gives 2 and -3. The detour through (150, 50) cancels out, and a negative sensitivity
        // reverses both signs.
        AssertAxes(expectedX, expectedY);
    }

    [Fact]
    public void Sensitivity_IsOneTenthByDefault_AndRejectsNonFiniteValues()
    {
        Assert.Equal(0.1f, _input.Sensitivity);
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.Sensitivity = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.Sensitivity = float.PositiveInfinity);
    }

    /// <summary>
    /// Axis names are matched exactly, including case, and an unknown name throws rather than
    /// reading as zero.
    /// </summary>
    [Theory]
    [InlineData("Mouse Z")]
    [InlineData("mouse x")]
    [InlineData("Horizontal")]
    [InlineData("")]
    public void UnknownAxis_Throws_NamingTheAxis(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => _input.GetAxis(name));
        Assert.Contains($"\"{name}\"", e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void ButtonsOtherThanThePrimary_AreAlwaysFalse(int button)
    {
        Frame(i =>
        {
            i.PointerDown(Vector2.Zero);
            i.PointerUp(Vector2.Zero);
            i.PointerDown(Vector2.Zero);
        });
        // Press, release and press again set all three flags for button 0, so a query that ignored
        // its button number would return true below.
        AssertButton(down: true, held: true, up: true);
        Assert.False(_input.GetMouseButtonDown(button));
        Assert.False(_input.GetMouseButton(button));
        Assert.False(_input.GetMouseButtonUp(button));
    }

    [Fact]
    public void ReleaseAll_EndsAHeldPointer_WithAnUpEdge()
    {
        Frame(i => i.PointerDown(new Vector2(5, 5)));
        Frame(i => i.ReleaseAll());
        AssertButton(down: false, held: false, up: true);

        // Nothing is held any more, so a second call must not produce another release edge.
        Frame(i => i.ReleaseAll());
        AssertButton(down: false, held: false, up: false);
    }

    /// <summary>
    /// The third argument is always zero, so the axis values expected from touches can only come
    /// from the change in position.
    /// </summary>
    private static Touch T(int finger, float x, float y, TouchPhase phase) => new(finger, new Vector2(x, y), Vector2.Zero, phase);

    [Fact]
    public void FirstTouch_DrivesThePrimaryButton_UntilItsFingerLifts()
    {
        Frame(i => i.SetTouches([T(3, 50, 60, TouchPhase.Began)]));
        AssertButton(down: true, held: true, up: false);
        Assert.Equal(new Vector3(50, 60, 0), _input.MousePosition);

        // A second finger neither presses again nor moves the pointer.
        Frame(i => i.SetTouches([T(4, 200, 200, TouchPhase.Began), T(3, 55, 70, TouchPhase.Moved)]));
        AssertButton(down: false, held: true, up: false);
        Assert.Equal(new Vector3(55, 70, 0), _input.MousePosition);
        // Finger 3 moved from (50, 60) to (55, 70), which gives 0.5 and 1 at the default
        // sensitivity. It is listed second here, so it must be found by its id and not by its
        // place in the list.
        AssertAxes(0.5f, 1f);

        Frame(i => i.SetTouches([T(4, 210, 200, TouchPhase.Moved), T(3, 58, 70, TouchPhase.Ended)]));
        AssertButton(down: false, held: false, up: true);
        // The lifting touch still moves the pointer to its final position in the same frame as the
        // release edge.
        Assert.Equal(new Vector3(58, 70, 0), _input.MousePosition);

        // The finger still down does not take over the button; only a new touch presses it.
        Frame(i => i.SetTouches([T(4, 210, 200, TouchPhase.Stationary)]));
        AssertButton(down: false, held: false, up: false);

        Frame(i => i.SetTouches([T(4, 210, 200, TouchPhase.Stationary), T(5, 90, 90, TouchPhase.Began)]));
        // Finger 4 was down first, but finger 5 is the one that has just begun, so it takes over
        // the button and the position.
        AssertButton(down: true, held: true, up: false);
        Assert.Equal(new Vector3(90, 90, 0), _input.MousePosition);
    }

    [Fact]
    public void CanceledTouch_ReleasesThePrimaryButton()
    {
        Frame(i => i.SetTouches([T(1, 10, 10, TouchPhase.Began)]));
        Frame(i => i.SetTouches([T(1, 12, 10, TouchPhase.Canceled)]));
        // A canceled touch must end the press like a lifted one, or the button would stay held
        // with no finger on it.
        AssertButton(down: false, held: false, up: true);
    }

    [Fact]
    public void PrimaryFinger_NoLongerReported_ReleasesWhereItWasLastSeen()
    {
        Frame(i => i.SetTouches([T(1, 10, 10, TouchPhase.Began)]));
        Frame(i => i.SetTouches([T(1, 30, 10, TouchPhase.Moved)]));
        // The finger vanishes without an ended or canceled report. Its absence alone must release
        // the button, at the last position it reported.
        Frame(i => i.SetTouches([]));
        AssertButton(down: false, held: false, up: true);
        Assert.Equal(new Vector3(30, 10, 0), _input.MousePosition);
    }

    [Fact]
    public void Touches_AreThisFramesOnly_AndReadableAsSpanOrList()
    {
        Touch[] touches = [T(1, 10, 10, TouchPhase.Began), T(2, 20, 20, TouchPhase.Began)];
        Frame(i => i.SetTouches(touches));

        Assert.Equal(2, _input.TouchCount);
        Assert.Equal(touches, _input.Touches.ToArray());
        Assert.Equal(touches, _input.TouchList);
        Assert.Equal(touches[1], _input.GetTouch(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(2));

        // A frame in which SetTouches is not called must show no touches, not repeat the previous
        // ones.
        Frame();
        Assert.Equal(0, _input.TouchCount);
        Assert.Empty(_input.TouchList);
    }

    [Fact]
    public void SetTouches_TakesMoreFingersThanItsFirstBuffer()
    {
        // Each finger's number is also its coordinates, so a touch that was lost, repeated or out
        // of order while storage grew would break the comparison.
        Touch[] touches = Enumerable.Range(0, 25).Select(f => T(f, f, f, TouchPhase.Began)).ToArray();
        Frame(i => i.SetTouches(touches));
        Assert.Equal(touches, _input.TouchList);
    }
}
