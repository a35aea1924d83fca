using System.Numerics;

namespace Whirlback.Platform.Mathematics;

/// <summary>
/// A seeded generator (xoshiro128**, seeded through splitmix64): the same seed gives the same sequence in
/// every process and on every machine. Draws allocate nothing.
/// </summary>
public sealed class RandomSource
{
    private const double TwoPi = 2 * Math.PI;

    // Value uses the top 24 bits: every result is then an exact float, and both 0 and 1 can come out.
    private const uint UnitSteps = (1u << 24) - 1;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public RandomSource(int seed)
    {
        ulong mix = unchecked((ulong)seed);
        ulong first = SplitMix64(ref mix);
        ulong second = SplitMix64(ref mix);
        _s0 = (uint)first;
        _s1 = (uint)(first >> 32);
        _s2 = (uint)second;
        _s3 = (uint)(second >> 32);

        // The all-zero state would only ever give zeros.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A non-negative int: 31 random bits.</summary>
    public int NextInt() => (int)(NextUInt() >> 1);

    /// <summary>A float between min and max, both included; min may be the larger one.</summary>
    public float Range(float min, float max) => RangeFromUnit(Value, min, max);

    /// <summary>An int in [min, max), without bias; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint span = (uint)((long)max - min);

        // Lemire's multiply-and-shift; the rare low products that would favour some results are drawn again.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A point in the closed unit disc, uniform by area.</summary>
    public Vector2 InsideUnitCircle()
    {
        double radius = Math.Sqrt(Value);
        (double sin, double cos) = Math.SinCos(TwoPi * Value);
        return new Vector2((float)(radius * cos), (float)(radius * sin));
    }

    /// <summary>A point in the closed unit ball, uniform by volume.</summary>
    public Vector3 InsideUnitSphere()
    {
        Vector3 direction = OnUnitSphere();
        return direction * (float)Math.Cbrt(Value);
    }

    /// <summary>A unit vector, uniform over directions.</summary>
    public Vector3 OnUnitSphere()
    {
        // Height is uniform on a sphere (Archimedes), so pick it and a heading.
        double z = (2.0 * Value) - 1.0;
        double ring = Math.Sqrt(Math.Max(0.0, 1.0 - (z * z)));
        (double sin, double cos) = Math.SinCos(TwoPi * Value);
        return new Vector3((float)(ring * cos), (float)(ring * sin), (float)z);
    }

    /// <summary>A rotation uniform over all orientations (Shoemake's method).</summary>
    public Quaternion RotationUniform()
    {
        double u1 = Value;
        (double sin2, double cos2) = Math.SinCos(TwoPi * Value);
        (double sin3, double cos3) = Math.SinCos(TwoPi * Value);
        double a = Math.Sqrt(1.0 - u1);
        double b = Math.Sqrt(u1);
        return new Quaternion((float)(a * sin2), (float)(a * cos2), (float)(b * sin3), (float)(b * cos3));
    }

    /// <summary>The mapping behind <see cref="Value"/>: 0 for the lowest bits, exactly 1 for the highest.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / (float)UnitSteps;

    /// <summary>The mapping behind the float Range: unit 0 gives exactly min, unit 1 exactly max.</summary>
    internal static float RangeFromUnit(float unit, float min, float max)
    {
        float value = (min * (1f - unit)) + (max * unit);

        // The blend can round a hair outside the ends.
        return min <= max ? Scalar.Clamp(value, min, max) : Scalar.Clamp(value, max, min);
    }

    private uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
