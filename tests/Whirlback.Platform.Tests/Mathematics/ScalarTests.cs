/*
 * Covers the scalar helpers: wrapping, angles in degrees, stepping, blending, clamping, comparison
 * and smoothed motion. Rows are mainly chosen at the edges, such as negative input, equal ends, a
 * step past the target or a value that rounds up to the limit. The SmoothDamp tests run a loop of
 * frames instead, because the velocity passed by ref carries state from one call to the next.
 */
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Mathematics;

public class ScalarTests
{
    /// <summary>
    /// A plain remainder would keep the sign and give -10 for the second row. For -1e-6, adding 360
    /// rounds to 360 itself, which is outside the range, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-6f, 360f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    public void Repeat_WrapsIntoZeroToLength(float t, float length, float expected)
    {
        float result = Scalar.Repeat(t, length);

        Assert.Equal(expected, result, 1e-3f);
        Assert.True(result >= 0f && result < length);
    }

    /// <summary>
    /// With length 2 the pattern repeats every 4: 3 is one past the peak and gives 1, and 5.5 acts
    /// like 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_GoesUpAndBack(float t, float expected)
    {
        Assert.Equal(expected, Scalar.PingPong(t, 2f), 1e-5f);
    }

    /// <summary>
    /// Results lie above -180 and up to 180 inclusive, so a half turn is positive whichever way it
    /// is written. A target of 190 is reached sooner by going back 170.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 10f, 10f)]
    public void DeltaAngle_IsTheShortestSignedTurn(float current, float target, float expected)
    {
        Assert.Equal(expected, Scalar.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// The result is the start plus part of the shortest turn and is not wrapped: 350 + 20 * 0.5
    /// gives 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_GoesTheShortWay_WithTClamped(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Scalar.LerpAngle(a, b, t), 1e-4f);
    }

    /// <summary>
    /// A step that covers the remaining turn returns the target as given: from 350 a step of 30
    /// exceeds the 20 left and yields 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_StepsTheShortWay_AndStopsOnTarget(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Scalar.MoveTowardsAngle(current, target, step), 1e-4f);
    }

    /// <summary>
    /// A negative step moves away from the target, unlike in Rotation.RotateTowards.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(0f, 10f, -3f, -3f)]
    public void MoveTowards_StepsWithoutPassingTarget(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Scalar.MoveTowards(current, target, step));
    }

    /// <summary>
    /// Ends may descend: (12.5 - 20) / (10 - 20) is 0.75. Equal ends would divide zero by zero, so
    /// they give 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(10f, 20f, 0f, 0f)]
    [InlineData(20f, 10f, 12.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp_IsClamped_AndSafeForEqualEnds(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Scalar.InverseLerp(a, b, value), 1e-6f);
    }

    [Fact]
    public void Lerp_ClampsT_ButLerpUnclampedDoesNot()
    {
        Assert.Equal(10f, Scalar.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Scalar.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, Scalar.LerpUnclamped(0f, 10f, 2f));

        // Exact at the far end, where a + (b - a) * t would round.
        Assert.Equal(0.3f, Scalar.Lerp(0.1f, 0.3f, 1f));
    }

    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 0f, 3f, 2f)]
    public void Clamp_KeepsValueInRange(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Scalar.Clamp(value, min, max));
        // Checks the int overload with the same rows, which works because the data are whole
        // numbers and the casts lose nothing.
        Assert.Equal((int)expected, Scalar.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// Differs from Math.Sign, which returns 0 for zero.
    /// </summary>
    [Fact]
    public void Sign_IsOneForBothZeros()
    {
        Assert.Equal(1f, Scalar.Sign(0f));
        Assert.Equal(1f, Scalar.Sign(-0f));
        Assert.Equal(-1f, Scalar.Sign(-2f));
        Assert.Equal(1f, Scalar.Sign(3f));
    }

    /// <summary>
    /// The tolerance grows with the values, so 0.5 is accepted at a million while 0.001 is refused
    /// at 1. Near zero a purely relative tolerance would refuse 1e-7, so a small absolute one is
    /// needed as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(0f, 1e-3f, false)]
    public void Approximately_ToleratesFloatRounding(float a, float b, bool expected)
    {
        Assert.Equal(expected, Scalar.Approximately(a, b));
    }

    [Fact]
    public void SmoothDamp_ApproachesWithoutOvershoot()
    {
        float value = 0f;
        float velocity = 0f;
        float previous = value;
        for (int frame = 0; frame < 120; frame++)
        {
            value = Scalar.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            // Using the previous value as the lower bound checks that the motion never goes back,
            // and the upper bound that it never passes 10.
            Assert.InRange(value, previous, 10f);
            previous = value;
        }

        Assert.Equal(10f, value, 0.01f);
    }

    [Fact]
    public void SmoothDamp_KeepsUnderMaxSpeed()
    {
        // The farthest a frame may move: 5 units per second over 1/60 second, about 0.083. Sixty
        // such steps cover at most 5 of the 100 units, so the target stays far away for the whole
        // loop.
        const float maxStep = 5f / 60f;
        float value = 0f;
        float velocity = 0f;
        float lastStep = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            float next = Scalar.SmoothDamp(value, 100f, ref velocity, 0.1f, 1f / 60f, maxSpeed: 5f);
            lastStep = next - value;
            Assert.True(lastStep <= maxStep + 1e-4f, $"moved {lastStep} in one frame");
            value = next;
        }

        // Far from the target it settles just under the capped speed rather than slowing down.
        Assert.InRange(lastStep, 0.9f * maxStep, maxStep);
    }

    /// <summary>
    /// With no time passed, the value and the stored velocity must both stay as they were. Deriving
    /// a velocity by dividing by the zero step would spoil later frames.
    /// </summary>
    [Fact]
    public void SmoothDamp_StandsStill_ForAZeroStep()
    {
        float velocity = 3f;

        Assert.Equal(2f, Scalar.SmoothDamp(2f, 10f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);
    }
}
