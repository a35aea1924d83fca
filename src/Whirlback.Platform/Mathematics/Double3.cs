using System.Numerics;

namespace Whirlback.Platform.Mathematics;

/// <summary>A double-precision vector for the inside of angle work, where float rounding would show near 0 and 180 degrees.</summary>
internal readonly struct Double3
{
    public readonly double X;
    public readonly double Y;
    public readonly double Z;

    public Double3(double x, double y, double z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Double3(Vector3 v)
        : this(v.X, v.Y, v.Z)
    {
    }

    public double Length => Math.Sqrt((X * X) + (Y * Y) + (Z * Z));

    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

    public static double Dot(Double3 a, Double3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    public static Double3 Cross(Double3 a, Double3 b) =>
        new((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    /// <summary>Angle in radians between two unit vectors, exact near 0 and pi where acos is not.</summary>
    public static double AngleBetweenUnits(Double3 a, Double3 b) => Math.Atan2(Cross(a, b).Length, Dot(a, b));

    /// <summary>A unit vector at right angles to <paramref name="v"/> (which need not be unit length, only non-zero).</summary>
    public static Double3 Perpendicular(Double3 v)
    {
        // Crossing with the world axis least aligned with v keeps the result far from zero.
        double ax = Math.Abs(v.X), ay = Math.Abs(v.Y), az = Math.Abs(v.Z);
        Double3 axis = ax <= ay && ax <= az ? new Double3(1, 0, 0)
            : ay <= az ? new Double3(0, 1, 0)
            : new Double3(0, 0, 1);
        Double3 p = Cross(v, axis);
        return p / p.Length;
    }

    /// <summary>
    /// Turns the unit vector <paramref name="from"/> towards the unit vector <paramref name="to"/> by
    /// <paramref name="radians"/>; for opposite vectors the turn is about some perpendicular axis.
    /// </summary>
    public static Double3 RotateTowardsUnit(Double3 from, Double3 to, double radians)
    {
        Double3 axis = Cross(from, to);
        double axisLength = axis.Length;
        axis = axisLength > 1e-12 ? axis / axisLength : Perpendicular(from);
        (double sin, double cos) = Math.SinCos(radians);
        return (from * cos) + (Cross(axis, from) * sin);
    }

    public static Double3 operator +(Double3 a, Double3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Double3 operator -(Double3 a, Double3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Double3 operator *(Double3 v, double s) => new(v.X * s, v.Y * s, v.Z * s);

    public static Double3 operator /(Double3 v, double s) => new(v.X / s, v.Y / s, v.Z / s);
}
