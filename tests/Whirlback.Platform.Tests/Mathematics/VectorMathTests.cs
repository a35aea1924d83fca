/*
 * Checks the VectorMath helpers for vectors, mostly against results worked out by hand. Turns are
 * measured with VectorMath.Angle, in degrees, so the Slerp and RotateTowards tests depend on Angle
 * being right, which has its own cases below. MathAssert.Close or a tolerance is used where
 * rounding is expected, and plain equality where the helper must hand back an exact value. The
 * tests share no state and can run in any order.
 */
using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Mathematics;

public class VectorMathTests
{
    /// <summary>
    /// Covers perpendicular, general, parallel, opposite and nearly opposite pairs. For UnitX and
    /// (0, 0, 3) at t = 0.25 the result must be 1.5 long, 22.5 degrees from a and 67.5 from b.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> SlerpCases => new()
    {
        { Vector3.UnitX, new Vector3(0f, 0f, 3f), 0.5f },
        { Vector3.UnitX, new Vector3(0f, 0f, 3f), 0.25f },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, 0.5f, 1f), 0.7f },
        { new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f), 0.5f },
        { Vector3.UnitX, -Vector3.UnitX, 0.5f },
        { new Vector3(0f, 2f, 0f), new Vector3(0f, -4f, 0f), 0.25f },
        { new Vector3(1f, 1f, 0f), new Vector3(-1f, -1f, 0.0001f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void Slerp_TurnsDirectionEvenly_AndBlendsLength(Vector3 a, Vector3 b, float t)
    {
        Vector3 result = VectorMath.Slerp(a, b, t);

        float total = VectorMath.Angle(a, b);
        Assert.Equal(Scalar.Lerp(a.Length(), b.Length(), t), result.Length(), 1e-4f);
        Assert.Equal(total * t, VectorMath.Angle(a, result), 0.01f);
        // The angle to b shows that the result lies on the arc between the two; a vector tilted
        // out of their plane could match the angle to a alone. For exactly opposite vectors any
        // plane of turn passes, since the two angles then add up to 180 whichever way it goes.
        Assert.Equal(total * (1f - t), VectorMath.Angle(result, b), 0.01f);
    }

    [Fact]
    public void Slerp_ClampsT_AndFallsBackToLerpForZero()
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(0f, 3f, 0f);

        MathAssert.Close(a, VectorMath.Slerp(a, b, -1f));
        MathAssert.Close(b, VectorMath.Slerp(a, b, 2f));
        // A zero vector has no direction to turn from, so the result is the straight blend, half
        // of (0, 3, 0).
        MathAssert.Close(new Vector3(0f, 1.5f, 0f), VectorMath.Slerp(Vector3.Zero, b, 0.5f));
    }

    /// <summary>
    /// The limit is in radians but the expected turn in degrees. From length 1 towards length 3 at
    /// 90 degrees: the first row is cut to 45 degrees and 1 + 0.25, the second reaches the target,
    /// and the negative angle of the third gives no turn at all while the length still grows by
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(MathF.PI / 4f, 0.25f, 45f, 1.25f)]
    [InlineData(10f, 10f, 90f, 3f)]
    [InlineData(-1f, 0.5f, 0f, 1.5f)]
    public void RotateTowards_LimitsTurnAndLengthChange(float maxRadians, float maxMagnitude, float expectedDegrees, float expectedLength)
    {
        var current = Vector3.UnitX;
        var target = new Vector3(0f, 0f, 3f);

        Vector3 result = VectorMath.RotateTowards(current, target, maxRadians, maxMagnitude);

        Assert.Equal(expectedDegrees, VectorMath.Angle(current, result), 0.01f);
        Assert.Equal(expectedLength, result.Length(), 1e-4f);
        // The angle from current has no sign, so this rules out a turn to the side away from the
        // target.
        Assert.True(Vector3.Dot(result, target) >= 0f);
    }

    [Fact]
    public void RotateTowards_TurnsAwayFromOpposite_AndStepsFromZero()
    {
        // Opposite vectors leave the plane of the turn open, so the angle and length are checked,
        // not the vector itself.
        Vector3 turned = VectorMath.RotateTowards(Vector3.UnitX, -Vector3.UnitX, MathF.PI / 2f, 0f);
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitX, turned), 0.01f);
        Assert.Equal(1f, turned.Length(), 1e-5f);

        // From zero the result takes the target's direction at once, whatever the turn limit, and
        // its length grows by the 1 allowed.
        MathAssert.Close(new Vector3(0f, 0f, 1f), VectorMath.RotateTowards(Vector3.Zero, new Vector3(0f, 0f, 3f), 0.1f, 1f));
    }

    /// <summary>
    /// The target is 5 away, so a step of 2 covers two fifths of (3, 4), which is (1.2, 1.6). Steps
    /// of 5 and 100 both end on the target.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.2f, 1.6f)]
    [InlineData(5f, 3f, 4f)]
    [InlineData(100f, 3f, 4f)]
    [InlineData(0f, 0f, 0f)]
    public void MoveTowards_StepsWithoutOvershooting(float step, float expectedX, float expectedY)
    {
        var target = new Vector3(3f, 4f, 0f);

        MathAssert.Close(new Vector3(expectedX, expectedY, 0f), VectorMath.MoveTowards(Vector3.Zero, target, step));
        MathAssert.Close(new Vector2(expectedX, expectedY), VectorMath.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), step));
    }

    [Fact]
    public void MoveTowards_LandsExactlyOnTarget()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        Vector3 current = new(5f, -3f, 2f);
        // The start is about 6.09 from the target, so 17 steps of 0.37 arrive and the others must
        // leave the vector there.
        for (int i = 0; i < 100; i++)
        {
            current = VectorMath.MoveTowards(current, target, 0.37f);
        }

        // Exact equality: the last step has to yield the target itself, not a rounded sum close to
        // it.
        Assert.Equal(target, current);
    }

    [Fact]
    public void ClampMagnitude_ShortensOnlyLongVectors()
    {
        MathAssert.Close(new Vector3(1.2f, 1.6f, 0f), VectorMath.ClampMagnitude(new Vector3(3f, 4f, 0f), 2f));
        Assert.Equal(new Vector3(0.3f, 0.4f, 0f), VectorMath.ClampMagnitude(new Vector3(0.3f, 0.4f, 0f), 2f));
        Assert.Equal(Vector3.Zero, VectorMath.ClampMagnitude(new Vector3(3f, 4f, 0f), 0f));
    }

    /// <summary>
    /// The 0.001 degree row needs care: the cosine of so small an angle rounds to 1 in a float, so
    /// an arccosine of the dot product would give 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, new Vector3(-5f, 0f, 0f), 180f },
        { Vector3.UnitX, new Vector3(2f, 0f, 0f), 0f },
        { Vector3.UnitZ, new Vector3(0f, MathF.Sin(0.001f * Scalar.Deg2Rad), MathF.Cos(0.001f * Scalar.Deg2Rad)), 0.001f },
        { Vector3.Zero, Vector3.UnitX, 0f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_IsInDegrees_AndExactNearZero(Vector3 a, Vector3 b, float expected)
    {
        Assert.Equal(expected, VectorMath.Angle(a, b), 1e-5f);
    }

    [Fact]
    public void SignedAngle_IsPositive_ForAPositiveTurnAboutTheAxis()
    {
        float angle = VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);

        Assert.Equal(90f, angle, 1e-4f);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 1e-4f);
        // Ties the sign to Rotation.AngleAxis: turning the first vector by the signed angle about
        // the same axis gives the second.
        MathAssert.Close(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(angle, Vector3.UnitY)));
    }

    [Fact]
    public void Projections_SplitAVector_AlongAndAcrossANormal()
    {
        var v = new Vector3(1f, 2f, 3f);
        // The normal has length 4 on purpose, so the projections must allow for its length. With a
        // zero normal the whole vector counts as lying in the plane.
        var normal = new Vector3(0f, 4f, 0f);

        MathAssert.Close(new Vector3(1f, 0f, 3f), VectorMath.ProjectOnPlane(v, normal));
        MathAssert.Close(new Vector3(0f, 2f, 0f), VectorMath.Project(v, normal));
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
    }

    [Fact]
    public void NormalizeSafe_KeepsZeroAsZero()
    {
        Assert.Equal(Vector3.Zero, VectorMath.NormalizeSafe(Vector3.Zero));
        MathAssert.Close(new Vector3(0.6f, 0f, 0.8f), VectorMath.NormalizeSafe(new Vector3(3f, 0f, 4f)));
        // A very short vector still has a direction and must come out at length 1, unlike an exact
        // zero.
        MathAssert.Close(Vector3.UnitY, VectorMath.NormalizeSafe(new Vector3(0f, 1e-15f, 0f)));
    }

    [Fact]
    public void Lerp_ClampsT()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(3f, 2f, 1f);

        Assert.Equal(b, VectorMath.Lerp(a, b, 5f));
        Assert.Equal(a, VectorMath.Lerp(a, b, -5f));
        MathAssert.Close(new Vector3(2f, 2f, 2f), VectorMath.Lerp(a, b, 0.5f));
    }
}
