using System.Numerics;

namespace Whirlback.Platform.Mathematics;

/// <summary>Vector helpers in world terms (left-handed, Y up): turning, stepping, projecting, angles in degrees.</summary>
public static class VectorMath
{
    private const double RadToDeg = 180.0 / Math.PI;

    // Shorter than this, a vector has no usable direction.
    private const double MinLength = 1e-20;

    /// <summary>The largest scale a transform applies along its axes, squared (the longest of its first three rows).</summary>
    public static float MaxScaleSquared(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    /// <summary>
    /// Turns the direction of a towards that of b along the sphere while the length goes linearly from
    /// |a| to |b|; t clamped to [0, 1]. Opposite vectors turn about some perpendicular axis.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Scalar.Clamp01(t);
        var da = new Double3(a);
        var db = new Double3(b);
        double la = da.Length, lb = db.Length;
        if (la < MinLength || lb < MinLength)
        {
            return Vector3.Lerp(a, b, t);
        }

        da /= la;
        db /= lb;
        double angle = Double3.AngleBetweenUnits(da, db);
        Double3 direction = t >= 1f ? db : Double3.RotateTowardsUnit(da, db, angle * t);
        return (direction * (la + ((lb - la) * t))).ToVector3();
    }

    /// <summary>
    /// Turns current's direction towards target's by at most maxRadiansDelta and moves its length towards
    /// target's by at most maxMagnitudeDelta, never passing either. A negative turn stays put.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var from = new Double3(current);
        var to = new Double3(target);
        double lengthFrom = from.Length, lengthTo = to.Length;
        if (lengthFrom < MinLength || lengthTo < MinLength)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        from /= lengthFrom;
        to /= lengthTo;
        double angle = Double3.AngleBetweenUnits(from, to);
        double step = Math.Max(0.0, maxRadiansDelta);
        Double3 direction = step >= angle ? to : Double3.RotateTowardsUnit(from, to, step);
        double length = Math.Max(0f, Scalar.MoveTowards((float)lengthFrom, (float)lengthTo, maxMagnitudeDelta));
        return (direction * length).ToVector3();
    }

    /// <summary>Steps current straight towards target by at most maxDistanceDelta, never passing it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 difference = target - current;
        float distance = difference.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (difference * (maxDistanceDelta / distance));
    }

    /// <summary>Steps current straight towards target by at most maxDistanceDelta, never passing it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 difference = target - current;
        float distance = difference.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (difference * (maxDistanceDelta / distance));
    }

    /// <summary>v shortened to at most max long, direction kept.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= max * max)
        {
            return v;
        }

        return max <= 0f ? Vector3.Zero : v * (max / MathF.Sqrt(lengthSquared));
    }

    /// <summary>The unsigned angle in degrees between two directions, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var da = new Double3(a);
        var db = new Double3(b);
        if (da.Length < MinLength || db.Length < MinLength)
        {
            return 0f;
        }

        return (float)(Math.Atan2(Double3.Cross(da, db).Length, Double3.Dot(da, db)) * RadToDeg);
    }

    /// <summary>
    /// The angle in degrees from one direction to another, positive when the turn is a positive rotation
    /// about axis (so from +Z to +X about +Y is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        double side = Double3.Dot(new Double3(axis), Double3.Cross(new Double3(from), new Double3(to)));
        return side < 0 ? -angle : angle;
    }

    /// <summary>v with its part along normal removed; v unchanged for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float normalSquared = normal.LengthSquared();
        if (!(normalSquared > 1e-30f))
        {
            return v;
        }

        return v - (normal * (Vector3.Dot(v, normal) / normalSquared));
    }

    /// <summary>The part of v along onNormal (any length); zero for a zero onNormal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float normalSquared = onNormal.LengthSquared();
        if (!(normalSquared > 1e-30f))
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(v, onNormal) / normalSquared);
    }

    /// <summary>v scaled to unit length; a zero (or vanishingly short) vector stays zero instead of becoming NaN.</summary>
    public static Vector3 NormalizeSafe(Vector3 v)
    {
        var d = new Double3(v);
        double length = d.Length;
        return length < MinLength ? Vector3.Zero : (d / length).ToVector3();
    }

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Scalar.Clamp01(t));
}
