/*
 * Checks how a target group turns weighted members into a centre and a radius, and how a virtual
 * camera that follows the group uses both. Members are placed at height zero by a small helper, so
 * expected values can be worked out on the x and z axes. Groups are read straight after a change
 * without stepping the engine; only the camera test needs steps, because the camera moves during a
 * frame.
 */
using System.Numerics;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Tests.Mathematics;

namespace Whirlback.Platform.Tests.Cameras;

public class TargetGroupTests
{
    private static Transform At(float x, float z) => new GameObject($"Member {x},{z}") { Transform = { Position = new Vector3(x, 0, z) } }.Transform;

    /// <summary>
    /// For weights 1 and 3 the mean is (0 × 1 + 4 × 3) / 4 = 3. Halving both weights leaves 2,
    /// since only their ratio counts.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(1f, 3f, 3f)]
    [InlineData(0.5f, 0.5f, 2f)]
    public void Center_IsTheWeightedMeanOfTheMembers(float weightA, float weightB, float expectedX)
    {
        using var f = new EngineFixture();
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        group.AddMember(At(0, 0), weightA, 0f);
        group.AddMember(At(4, 0), weightB, 0f);
        MathAssert.Close(new Vector3(expectedX, 0, 0), group.Center);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 50f)]
    [InlineData(-40f, 3f)]
    public void MemberOfWeightZero_DoesNotMoveTheFraming(float x, float radius)
    {
        using var f = new EngineFixture();
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        group.AddMember(At(-2, 0), 1f, 0.5f);
        group.AddMember(At(2, 6), 1f, 0.5f);
        var (center, reach) = (group.Center, group.Radius);

        // The added member lies far off in z, with a radius of up to 50, so counting it at all
        // would shift the centre or the reach.
        group.AddMember(At(x, 30), 0f, radius);

        MathAssert.Close(center, group.Center);
        Assert.Equal(reach, group.Radius, 5);
    }

    [Fact]
    public void Radius_HoldsEveryMembersSphere_AndAnEmptyGroupKeepsItsLastCentre()
    {
        using var f = new EngineFixture();
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        var a = At(-3, 0);
        var b = At(3, 0);
        group.AddMember(a, 1f, 1f);
        group.AddMember(b, 1f, 0.5f);
        // The centre is the origin, so the reach is the larger of 3 + 1 and 3 + 0.5.
        Assert.Equal(4f, group.Radius, 5);

        // A member is changed by writing an altered copy back into the list. With no weight left
        // there is no mean to take, so the centre stays at the origin, where the balanced pair had
        // put it, and the radius drops to zero.
        group.Members[0] = group.Members[0] with { Weight = 0f };
        group.Members[1] = group.Members[1] with { Weight = 0f };
        Assert.True(group.IsEmpty);
        MathAssert.Close(Vector3.Zero, group.Center);
        Assert.Equal(0f, group.Radius);
    }

    [Fact]
    public void VirtualCamera_FollowingAGroup_FramesItsCentre_AndBacksOffToHoldItsRadius()
    {
        using var f = new EngineFixture();
        var groupObject = new GameObject("Targets");
        var group = groupObject.AddComponent<TargetGroup>();
        group.AddMember(At(-1, 10), 1f, 0f);
        group.AddMember(At(1, 10), 1f, 0f);
        var vcam = new GameObject("Cam").AddComponent<VirtualCamera>();
        vcam.Follow = groupObject.Transform;
        vcam.FollowOffset = new Vector3(0, 0, -5);
        vcam.Damping = Vector3.Zero;
        vcam.FieldOfView = 90f;
        // The distance needed is radius / (framing size × tan of half the field of view), and the
        // follow offset is the minimum. From the centre at z 10, radius 1 gives 10 - 5 = 5 and
        // radius 10 gives 10 - 20 = -10.
        vcam.GroupFramingSize = 0.5f;

        f.Step();
        // Radius 1 at half the view's height needs two units back (tan 45° = 1): the offset of five is enough.
        MathAssert.Close(new Vector3(0, 0, 5), vcam.Transform.Position);

        group.Members[0] = group.Members[0] with { Target = At(-10, 10) };
        group.Members[1] = group.Members[1] with { Target = At(10, 10) };
        f.Step();
        // Radius 10 needs twenty.
        MathAssert.Close(new Vector3(0, 0, -10), vcam.Transform.Position, 1e-4f);
    }
}
