/*
 * Assertions that allow for float rounding in vectors, quaternions and angles, with both values in
 * the failure message. They measure one distance or angle and compare it with a tolerance, so a
 * NaN result fails, since comparisons with NaN are false.
 */
using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Mathematics;

internal static class MathAssert
{
    /// <summary>
    /// The tolerance is an absolute distance over the three components together, so large vectors
    /// may need a wider one.
    /// </summary>
    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(
            Vector3.Distance(expected, actual) <= tolerance,
            $"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");
    }

    public static void Close(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        Assert.True(
            Vector2.Distance(expected, actual) <= tolerance,
            $"expected {expected}, got {actual} (off by {Vector2.Distance(expected, actual)})");
    }

    /// <summary>
    /// Compares by the angle between the two, because q and -q turn vectors identically yet differ
    /// in every nonzero component.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Rotation.Angle(expected, actual);
        Assert.True(angle < toleranceDegrees, $"expected {expected}, got {actual}: {angle} degrees apart");
    }

    /// <summary>
    /// Needed beside SameRotation where a result is built from scratch: a quaternion that is not of
    /// unit length would also scale what it transforms.
    /// </summary>
    public static void UnitQuaternion(Quaternion q) =>
        Assert.True(MathF.Abs(q.Length() - 1f) < 1e-5f, $"{q} has length {q.Length()}");

    /// <summary>Equal as angles, so 359.9995 and 0 count as close.</summary>
    public static void SameAngle(float expectedDegrees, float actualDegrees, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(Scalar.DeltaAngle(expectedDegrees, actualDegrees)) <= tolerance,
            $"expected {expectedDegrees} degrees, got {actualDegrees}");
}
