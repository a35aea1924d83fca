/*
 * Checks that RandomSource repeats its sequence for a seed, keeps its results in range and spreads
 * them evenly. The distribution tests draw many samples from a fixed seed and compare a share or a
 * mean with the value geometry predicts. Because the seed is fixed, they give the same outcome on
 * each run, but a change to the generator, or to how many raw numbers a method consumes, can shift
 * the samples they judge.
 */
using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Mathematics;

public class RandomSourceTests
{
    private const int Seed = 20240611;
    /// <summary>
    /// Enough samples for narrow bounds: a true share of 0.25 has a standard deviation of about
    /// 0.003 here, well inside the 0.02 allowed either way.
    /// </summary>
    private const int Draws = 20000;

    /// <summary>
    /// Two sources agreeing shows only that the seed decides the sequence within this run. The
    /// pinned numbers extend that to other runs and builds.
    /// </summary>
    [Fact]
    public void SameSeed_GivesTheSameSequence_InEveryProcess()
    {
        var a = new RandomSource(Seed);
        var b = new RandomSource(Seed);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextInt(), b.NextInt());
        }

        // Pinned values: a change here means saved runs and traces no longer replay.
        var pinned = new RandomSource(42);
        int[] first = [pinned.NextInt(), pinned.NextInt(), pinned.NextInt(), pinned.NextInt()];
        Assert.Equal(PinnedSeed42, first);
    }

    private static readonly int[] PinnedSeed42 = [888417557, 2082602344, 8555567, 1158647635];

    /// <summary>
    /// Compares three draws as a whole, so one chance match between the sequences would not fail
    /// the test.
    /// </summary>
    [Fact]
    public void DifferentSeeds_GiveDifferentSequences()
    {
        var a = new RandomSource(1);
        var b = new RandomSource(2);
        int[] fromA = [a.NextInt(), a.NextInt(), a.NextInt()];
        int[] fromB = [b.NextInt(), b.NextInt(), b.NextInt()];

        Assert.NotEqual(fromA, fromB);
    }

    /// <summary>
    /// Inputs 0 to 0xFF differ only in their low eight bits, and both ends give 0, while 0x100
    /// already gives more. At the top, uint.MaxValue - 0x100 is 0xFFFFFEFF, whose upper 24 bits are
    /// one below the maximum, and it must stay under 1.
    /// </summary>
    [Fact]
    public void Value_MapsRawBits_SoBothEndsAreReached()
    {
        Assert.Equal(0f, RandomSource.UnitFromBits(0u));
        Assert.Equal(0f, RandomSource.UnitFromBits(0xFFu));
        Assert.Equal(1f, RandomSource.UnitFromBits(uint.MaxValue));
        Assert.True(RandomSource.UnitFromBits(uint.MaxValue - 0x100u) < 1f);
        Assert.True(RandomSource.UnitFromBits(0x100u) > 0f);
    }

    /// <summary>
    /// The ends may be given in descending order or be equal. Unit value 0 must return min exactly
    /// and 1 must return max exactly, whatever the rounding between them.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-7.3f, 1234.567f)]
    [InlineData(5f, -2f)]

    // Here min + (max - min) * 1 rounds to just under max.
    [InlineData(-0.14285715f, 2f)]
    [InlineData(-0.2857143f, 4f)]
    [InlineData(3f, 3f)]
    public void Range_IncludesBothEnds_ForFloats(float min, float max)
    {
        Assert.Equal(min, RandomSource.RangeFromUnit(0f, min, max));
        Assert.Equal(max, RandomSource.RangeFromUnit(1f, min, max));

        // Assert.InRange needs ordered bounds, so the pair 5 and -2 is checked as -2 to 5.
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        var random = new RandomSource(Seed);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(min, max), low, high);
        }
    }

    [Fact]
    public void Value_IsSpreadOverZeroToOne()
    {
        var random = new RandomSource(Seed);
        int[] buckets = new int[10];
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            // Value can be exactly 1, which would index bucket 10, so it is counted in the last
            // bucket.
            buckets[Math.Min(9, (int)(v * 10f))]++;
        }

        foreach (int count in buckets)
        {
            // An even spread puts 2000 draws in a bucket, and the bounds accept 1800 to 2200.
            Assert.InRange(count, Draws / 10 * 0.9, Draws / 10 * 1.1);
        }
    }

    [Theory]
    [InlineData(-3, 4)]
    [InlineData(0, 1)]
    [InlineData(10, 13)]
    public void Range_CoversMinToMax_ButNeverMax_ForInts(int min, int max)
    {
        var random = new RandomSource(Seed);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // From -3 to 4 there are 7 possible results. Seeing 7 distinct values inside the bounds
        // proves that none is left out.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Unlike the float overload, which accepts descending ends, the int overload returns min when
    /// the range is empty or reversed.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Range_ReturnsMin_WhenMaxIsNotAboveMin(int min, int max)
    {
        Assert.Equal(min, new RandomSource(Seed).Range(min, max));
    }

    /// <summary>
    /// The width here is 4294967295, which does not fit an int and would wrap to -1. Seeing both
    /// signs rules out a result stuck at min, and int.MaxValue stays excluded as the upper end.
    /// </summary>
    [Fact]
    public void Range_StaysInside_TheWidestIntRange()
    {
        var random = new RandomSource(Seed);
        bool sawNegative = false, sawPositive = false;
        for (int i = 0; i < 1000; i++)
        {
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            sawNegative |= v < 0;
            sawPositive |= v > 0;
        }

        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void NextInt_IsNeverNegative()
    {
        var random = new RandomSource(Seed);
        for (int i = 0; i < Draws; i++)
        {
            Assert.True(random.NextInt() >= 0);
        }
    }

    [Fact]
    public void InsideUnitCircle_IsInTheDisc_UniformByArea()
    {
        var random = new RandomSource(Seed);
        int innerHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector2 p = random.InsideUnitCircle();
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} is outside the disc");
            // Choosing the radius evenly would put half the points here instead of a quarter,
            // crowding the centre.
            innerHalf += p.Length() < 0.5f ? 1 : 0;
        }

        // A quarter of the area lies within half the radius.
        Assert.InRange(innerHalf / (double)Draws, 0.23, 0.27);
    }

    [Fact]
    public void InsideUnitSphere_IsInTheBall_UniformByVolume()
    {
        var random = new RandomSource(Seed);
        int innerHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} is outside the ball");
            innerHalf += p.Length() < 0.5f ? 1 : 0;
        }

        // Half the radius holds 0.5 cubed, or 0.125, of the volume.
        Assert.InRange(innerHalf / (double)Draws, 0.11, 0.14);
    }

    [Fact]
    public void OnUnitSphere_GivesUnitVectors_SpreadOverAllDirections()
    {
        var random = new RandomSource(Seed);
        Vector3 sum = Vector3.Zero;
        int upperCap = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 v = random.OnUnitSphere();
            Assert.Equal(1f, v.Length(), 1e-5f);
            sum += v;
            upperCap += v.Y > 0.5f ? 1 : 0;
        }

        // Evenly spread directions cancel out, so their mean is close to zero. A leaning towards
        // one side would leave a longer vector.
        Assert.True((sum / Draws).Length() < 0.02f);

        // The cap above height 0.5 holds a quarter of the sphere's area.
        Assert.InRange(upperCap / (double)Draws, 0.23, 0.27);
    }

    [Fact]
    public void RotationUniform_GivesUnitQuaternions_FacingEveryWay()
    {
        var random = new RandomSource(Seed);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < Draws; i++)
        {
            Quaternion q = random.RotationUniform();
            MathAssert.UnitQuaternion(q);
            // Following where the forward axis lands detects a bias: rotations bunched around
            // identity would leave a mean pointing along +Z.
            sum += Rotation.Forward(q);
        }

        Assert.True((sum / Draws).Length() < 0.02f);
    }

    [Fact]
    public void Draws_AllocateNothing()
    {
        var random = new RandomSource(Seed);
        // Runs one draw before the first reading, so that any one-time cost of this call is not
        // counted.
        random.InsideUnitSphere();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            _ = random.Value;
            _ = random.Range(0, 10);
            _ = random.Range(0f, 10f);
            _ = random.InsideUnitCircle();
            _ = random.InsideUnitSphere();
            _ = random.OnUnitSphere();
            _ = random.RotationUniform();
            _ = random.NextInt();
        }

        // The counter covers this thread only, so tests on other threads do not disturb it. It is
        // read before Assert.Equal is entered, which keeps the assertion's own allocations out.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
