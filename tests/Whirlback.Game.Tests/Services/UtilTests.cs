/*
 * Pins down the edge cases of the Util helpers for layers, child searches, comparison, rounding,
 * remapping and side tests. The tests are independent; those on game objects create an Engine
 * first, while the numeric ones call Util directly. Several expected values differ from what the
 * method names suggest, so check the callers before changing either side.
 */
using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Services;

public class UtilTests
{
    [Fact]
    public void SetLayerRecursively_SetsTheWholeSubtree()
    {
        using var engine = new Engine();
        var root = new GameObject("Root");
        // Three levels deep, so that setting just the direct children would fail.
        var child = new GameObject("Child", root.Transform);
        var grandchild = new GameObject("Grandchild", child.Transform);
        Util.SetLayerRecursively(root, GameLayers.BoomerangReturning);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(GameLayers.BoomerangReturning, o.Layer));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, true)]
    [InlineData(0.1f, 0.09f, false)]
    [InlineData(1f, 1f, true)] // a box test: (0,0,0) and (1,1,1) are 1.73 apart but equal at precision 1
    public void AlmostEqual_IsAPerAxisBoxTest(float dx, float precision, bool expected)
    {
        // A dx of 1 stands for a difference of 1 on all three axes; other values differ on X
        // alone. The limit is inclusive: 0.1 passes at precision 0.1 and fails at 0.09.
        var other = dx == 1f ? Vector3.One : new Vector3(dx, 0, 0);
        Assert.Equal(expected, Util.AlmostEqual(Vector3.Zero, other, precision));
    }

    [Fact]
    public void ChildSearches_LookOnlyAtDirectChildren_InOrder()
    {
        using var engine = new Engine();
        var parent = new GameObject("Parent");
        var first = new GameObject("Item", parent.Transform) { Tag = "Enemy" };
        var second = new GameObject("Item", parent.Transform) { Tag = "Enemy" };
        var other = new GameObject("Other", parent.Transform);
        // A grandchild with a searched name and a searched tag: a recursive search would find it
        // and fail both checks.
        new GameObject("Item", other.Transform) { Tag = "Finish" };

        Assert.Same(first.Transform, Util.FindChildWithTag(parent, "Enemy"));
        Assert.Null(Util.FindChildWithTag(parent, "Finish"));
        Assert.Equal(new[] { first.Transform, second.Transform }, Util.FindChildren(parent.Transform, "Item"));
        var none = Util.FindChildren(parent.Transform, "Missing");
        Assert.NotNull(none);
        Assert.Empty(none);
    }

    /// <summary>
    /// The fraction is dropped towards zero and a half added away from it: 2.7 gives 2 + 0.5, -2.7
    /// gives -2 - 0.5, and the whole number 3 gives 3.5.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 2.5f)]
    [InlineData(2.7f, 2.5f)]
    [InlineData(3.0f, 3.5f)]
    [InlineData(-2.7f, -2.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.3f, -0.5f)]
    public void RoundToNeareastHalf_GivesTheMiddleOfTheUnitInterval(float value, float expected) =>
        Assert.Equal(expected, Util.RoundToNeareastHalf(value));

    /// <summary>
    /// Negative zero equals zero in a comparison, so it must go the positive way despite its sign
    /// bit.
    /// </summary>
    [Fact]
    public void RoundToNeareastHalf_OfNegativeZero_IsPositive() =>
        Assert.Equal(0.5f, Util.RoundToNeareastHalf(-0.0f));

    /// <summary>
    /// 15 lies 1.5 ranges along 0 to 10, giving 100 + 1.5 × 100 = 250. A reversed source works too:
    /// (2 - 10) / (0 - 10) = 0.8.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(5f, 0f, 10f, 200f, 100f, 150f)]
    [InlineData(2f, 10f, 0f, 0f, 1f, 0.8f)]
    public void Remap_MapsLinearlyWithoutClamping(float v, float a1, float a2, float b1, float b2, float expected) =>
        Assert.Equal(expected, Util.Remap(v, a1, a2, b1, b2), 4);

    /// <summary>
    /// With Z ahead and Y up, 1 means the positive X side and -1 the negative. The same small
    /// offset of 0.005 gives 1 on one side and 0 on the other.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 0f)]     // straight ahead
    [InlineData(-0.005f, 0f, 1f, 0f)] // inside the dead band on the negative side
    [InlineData(0.005f, 0f, 1f, 1f)]  // no dead band on the positive side
    public void AngleDir_TellsTheSide_WithADeadBandOnTheNegativeSideOnly(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Util.AngleDir(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY));
}
