/*
 * Stores a box as centre and half sizes and derives size and corners from them on demand. The
 * overlap tests compare centre distances with half sizes, while growing the box goes through its
 * corners and back. All tests count touching faces as inside.
 */
using System.Numerics;

namespace Whirlback.Platform.Mathematics;

/// <summary>An axis-aligned box, by centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center;

    public Vector3 Extents;

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Corners (0,0,0) and (4,2,2) give centre (2,1,1) and size (4,2,2), which the constructor
    /// halves to extents (2,1,1).
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        // Boxes overlap on an axis when their centres are no further apart than both half sizes
        // together: extents 1 and 2 still touch at distance 3.
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>
    /// A default box is a point at the origin, so growing one from default keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds other)
    {
        // Two opposite corners are enough, because each axis grows independently.
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>The bounds of this box after a transform (the box around its eight transformed corners).</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        // Each matrix row is where one box axis lands; absolute values add up the furthest reach
        // without visiting corners. A quarter turn about Z takes extents (2,1,1) to (1,2,1).
        var ax = Vector3.Abs(new Vector3(matrix.M11, matrix.M12, matrix.M13)) * Extents.X;
        var ay = Vector3.Abs(new Vector3(matrix.M21, matrix.M22, matrix.M23)) * Extents.Y;
        var az = Vector3.Abs(new Vector3(matrix.M31, matrix.M32, matrix.M33)) * Extents.Z;
        return new Bounds { Center = center, Extents = ax + ay + az };
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
