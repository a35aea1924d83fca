/*
 * Pins down the conventions of the rotation helpers: angles in degrees, given as pitch about X,
 * yaw about Y and roll about Z, and applied in the order roll, pitch, yaw. The data tables feed
 * the theories that follow them. Rotations are largely compared through MathAssert.SameRotation
 * and not by component, because a quaternion and its negation are the same turn. Exact equality is
 * kept for fallbacks to identity and for clamped end points.
 */
using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Covers single axes, angles below 0 and above 360, mixed turns, and pitches close to 90
    /// degrees, where reading angles back is least stable.
    /// </summary>
    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0f, 0f, 0f },
        { 90f, 0f, 0f }, { 180f, 0f, 0f }, { 270f, 0f, 0f }, { 359f, 0f, 0f },
        { 0f, 90f, 0f }, { 0f, 180f, 0f }, { 0f, 270f, 0f }, { 0f, 359f, 0f },
        { 0f, 0f, 90f }, { 0f, 0f, 180f }, { 0f, 0f, 270f }, { 0f, 0f, 359f },
        { -30f, 0f, 0f }, { 0f, -45f, 0f }, { 0f, 0f, -120f }, { -400f, 725f, -10f },
        { 30f, 45f, 60f }, { 10f, 200f, 300f }, { 180f, 90f, 180f }, { 359f, 359f, 359f },
        { 89.9f, 10f, 20f }, { 89.999f, 250f, 100f }, { -89.99f, 30f, 40f },

        // Gimbal lock: yaw and roll turn about the same axis.
        { 90f, 30f, 0f }, { 90f, 30f, 45f }, { -90f, 30f, 45f }, { 270f, -10f, 80f }, { 90f, 0f, 90f }, { -90f, 180f, -90f },
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void ToEuler_ReadsAnglesInRange_ThatRebuildTheSameRotation(float x, float y, float z)
    {
        Quaternion written = Rotation.Euler(x, y, z);

        Vector3 read = Rotation.ToEuler(written);

        foreach (float angle in new[] { read.X, read.Y, read.Z })
        {
            Assert.InRange(angle, 0f, 360f);
            // InRange includes its upper end, so 360 is excluded separately: a full turn must read
            // as 0.
            Assert.NotEqual(360f, angle);
        }

        // Angles are not compared with the input, since different triples can describe one
        // rotation; turning the read angles back into a rotation is the fair test.
        MathAssert.SameRotation(written, Rotation.Euler(read));
    }

    /// <summary>
    /// Negative angles gain a full turn and 725 loses two, leaving 5. At a pitch of 90 or -90 only
    /// one combination of yaw and roll matters, so roll reads 0 and yaw takes it all: 30 - 45 gives
    /// 345 at 90, and 30 + 45 gives 75 at -90.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, -45f, 0f, 0f, 315f, 0f)]
    [InlineData(0f, 0f, -120f, 0f, 0f, 240f)]
    [InlineData(0f, 725f, 0f, 0f, 5f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f, 10f, 200f, 300f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(90f, 30f, 45f, 90f, 345f, 0f)]
    [InlineData(-90f, 30f, 45f, 270f, 75f, 0f)]
    public void ToEuler_GivesTheNormalisedAngles_WhereTheyAreUnique(
        float x, float y, float z, float readX, float readY, float readZ)
    {
        Vector3 read = Rotation.ToEuler(Rotation.Euler(x, y, z));

        MathAssert.SameAngle(readX, read.X);
        MathAssert.SameAngle(readY, read.Y);
        MathAssert.SameAngle(readZ, read.Z);
    }

    /// <summary>
    /// Each row holds the angles, a vector and where it must land. Positive yaw takes Z to X,
    /// positive pitch takes Z down to -Y, and positive roll takes X to Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisConventions => new()
    {
        { new Vector3(0f, 90f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0f, -90f, 0f), Vector3.UnitX, Vector3.UnitZ },

        // Roll first, then pitch, then yaw: the roll turns X to Y, the pitch Y to Z, the yaw Z to X.
        { new Vector3(90f, 90f, 90f), Vector3.UnitX, Vector3.UnitX },
        { new Vector3(90f, 90f, 0f), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AxisConventions))]
    public void Euler_TurnsAxesTheWorldsWay(Vector3 degrees, Vector3 input, Vector3 expected)
    {
        MathAssert.Close(expected, Vector3.Transform(input, Rotation.Euler(degrees)));
    }

    [Fact]
    public void Euler_MatchesYawPitchRollOrder()
    {
        // The library call takes radians with yaw first, while Euler takes degrees with pitch
        // first, so 40, 25, 70 here is 25, 40, 70 below.
        var expected = Quaternion.CreateFromYawPitchRoll(
            40f * Scalar.Deg2Rad, 25f * Scalar.Deg2Rad, 70f * Scalar.Deg2Rad);

        MathAssert.SameRotation(expected, Rotation.Euler(25f, 40f, 70f), 0.001f);
    }

    [Fact]
    public void ForwardUpRight_AreTheTurnedAxes()
    {
        Quaternion yawRight = Rotation.Euler(0f, 90f, 0f);

        MathAssert.Close(Vector3.UnitX, Rotation.Forward(yawRight));
        MathAssert.Close(Vector3.UnitY, Rotation.Up(yawRight));
        // A quarter turn to the right brings forward to X, and with it right to -Z, while up
        // stays.
        MathAssert.Close(-Vector3.UnitZ, Rotation.Right(yawRight));
        MathAssert.Close(Vector3.UnitZ, Rotation.Up(Rotation.Euler(90f, 0f, 0f)));
    }

    /// <summary>
    /// Pairs of forward and up. Neither has to be of unit length or at right angles to the other,
    /// and one forward points almost straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1f, 1f, 1f), Vector3.UnitY },
        { new Vector3(0f, -1f, 0.001f), Vector3.UnitY },
        { new Vector3(3f, 0f, -4f), new Vector3(0f, 0f, 5f) },
        { new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_FacesForward_WithUpLeaningTowardsUp(Vector3 forward, Vector3 up)
    {
        Quaternion q = Rotation.LookRotation(forward, up);

        MathAssert.UnitQuaternion(q);
        MathAssert.Close(Vector3.Normalize(forward), Rotation.Forward(q));
        // The cross product of up and forward fixes the right axis; for Y and Z it gives X.
        MathAssert.Close(Vector3.Normalize(Vector3.Cross(up, forward)), Rotation.Right(q));
        // Up can only lean towards the wanted one, as it has to stay at right angles to forward:
        // for (1, 1, 1) and Y their dot product is about 0.82.
        Assert.True(Vector3.Dot(Rotation.Up(q), up) > 0f);
    }

    /// <summary>
    /// Here the cross product of up and forward is zero, so no right axis follows from them. The
    /// roll is left open, and the test asks only for a unit quaternion that faces forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ParallelLookCases => new()
    {
        { Vector3.UnitY, Vector3.UnitY },
        { -Vector3.UnitY, Vector3.UnitY },
        { new Vector3(0f, 3f, 0f), new Vector3(0f, -2f, 0f) },
        { Vector3.UnitX, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(ParallelLookCases))]
    public void LookRotation_StillFacesForward_WhenForwardIsAlongUp(Vector3 forward, Vector3 up)
    {
        Quaternion q = Rotation.LookRotation(forward, up);

        MathAssert.UnitQuaternion(q);
        MathAssert.Close(Vector3.Normalize(forward), Rotation.Forward(q));
    }

    [Fact]
    public void LookRotation_RebuildsARotation_FromItsForwardAndUp()
    {
        Quaternion original = Rotation.Euler(30f, 45f, 60f);

        Quaternion rebuilt = Rotation.LookRotation(Rotation.Forward(original), Rotation.Up(original));

        MathAssert.SameRotation(original, rebuilt);
        // With no up given, the result matches a plain yaw, so Y is the default.
        MathAssert.SameRotation(Rotation.Euler(0f, 90f, 0f), Rotation.LookRotation(Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_IsIdentity_ForZeroForward()
    {
        // A zero vector has no direction to face, and normalising it would give NaN, so identity
        // is the answer.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    /// <summary>
    /// Includes equal, scaled, opposite and almost opposite directions. For exact opposites the
    /// cross product is zero, so an axis at right angles has to be chosen another way.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitZ, Vector3.UnitZ },
        { Vector3.UnitZ, new Vector3(0f, 0f, 5f) },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitY, -Vector3.UnitY },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3f) },
        { new Vector3(1f, 2f, 3f), new Vector3(3f, -1f, 0.5f) },
        { Vector3.UnitZ, new Vector3(0f, 0.0001f, -1f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_CarriesFromOntoTo_ByTheShortestArc(Vector3 from, Vector3 to)
    {
        Quaternion q = Rotation.FromToRotation(from, to);

        MathAssert.UnitQuaternion(q);
        MathAssert.Close(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // Carrying one vector onto the other is possible with extra twist; only the shortest arc
        // has the same angle as the vectors themselves, up to 180 degrees for opposites.
        Assert.Equal(VectorMath.Angle(from, to), Rotation.Angle(Quaternion.Identity, q), 0.01f);
    }

    [Fact]
    public void FromToRotation_TurnsPositively_AboutTheCross()
    {
        // Z cross X is Y, so the turn is a positive yaw of 90 degrees.
        MathAssert.SameRotation(Rotation.Euler(0f, 90f, 0f), Rotation.FromToRotation(Vector3.UnitZ, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void Slerp_ClampsT_AndTakesTheShortWay()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Rotation.Euler(0f, 90f, 0f);

        // Values of t outside 0 to 1 must return the end points themselves, hence the exact
        // comparison.
        Assert.Equal(a, Rotation.Slerp(a, b, -1f));
        Assert.Equal(b, Rotation.Slerp(a, b, 2f));
        MathAssert.SameRotation(Rotation.Euler(0f, 45f, 0f), Rotation.Slerp(a, b, 0.5f));

        // -b is the same rotation; going the long way would land at 225 degrees.
        MathAssert.SameRotation(Rotation.Euler(0f, 45f, 0f), Rotation.Slerp(a, Quaternion.Negate(b), 0.5f));
        // The halfway point cannot tell a true slerp from a normalised linear blend; at a quarter
        // the blend would land near 21.6 degrees and not at 22.5.
        MathAssert.SameRotation(Rotation.Euler(0f, 22.5f, 0f), Rotation.Slerp(a, b, 0.25f));
    }

    /// <summary>
    /// The step is in degrees. 500 stops at the target's 90, and a negative step stays at the start
    /// without turning away.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(-10f, 0f)]
    public void RotateTowards_TurnsByTheStep_WithoutPassingTheTarget(float step, float expectedYaw)
    {
        Quaternion to = Rotation.Euler(0f, 90f, 0f);

        Quaternion result = Rotation.RotateTowards(Quaternion.Identity, to, step);

        MathAssert.SameRotation(Rotation.Euler(0f, expectedYaw, 0f), result);
    }

    /// <summary>
    /// The tolerance is a thousandth of the angle itself. For 0.001 degrees the quaternion's W
    /// rounds to 1 in a float, so an angle taken from W alone would come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.5f)]
    [InlineData(90f)]
    [InlineData(179.99f)]
    public void Angle_IsExact_FromTinyToHalfTurns(float degrees)
    {
        Quaternion q = Rotation.AngleAxis(degrees, new Vector3(1f, 2f, 3f));

        Assert.Equal(degrees, Rotation.Angle(Quaternion.Identity, q), degrees * 1e-3f);
        Assert.Equal(degrees, Rotation.Angle(q, Quaternion.Identity), degrees * 1e-3f);
    }

    [Fact]
    public void AngleAxis_MatchesEuler_AndIgnoresAxisLength()
    {
        MathAssert.SameRotation(Rotation.Euler(0f, 90f, 0f), Rotation.AngleAxis(90f, new Vector3(0f, 5f, 0f)), 0.001f);
        // A zero axis gives nothing to turn about, so the angle is ignored and the result is
        // identity.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(45f, Vector3.Zero));
    }

    [Fact]
    public void Inverse_UndoesTheRotation()
    {
        Quaternion q = Rotation.Euler(30f, 45f, 60f);
        var v = new Vector3(1f, 2f, 3f);

        // The inner call turns v and the outer one must bring it back; a turn about all three axes
        // makes a wrongly negated component show.
        MathAssert.Close(v, Vector3.Transform(Vector3.Transform(v, q), Rotation.Inverse(q)));
    }
}
