using System.Numerics;

namespace Whirlback.Platform.Mathematics;

/// <summary>
/// Rotations in world terms: Y up, Z forward, X right, left-handed, Euler angles in degrees applied
/// roll (Z), then pitch (X), then yaw (Y). The inner work is in double so that angles read back cleanly.
/// </summary>
public static class Rotation
{
    private const double DegToRad = Math.PI / 180.0;
    private const double RadToDeg = 180.0 / Math.PI;

    // Below this horizontal reach of the forward axis, pitch is treated as exactly ±90 degrees and all turn
    // about the vertical is read as yaw. The error it allows is under 0.0001 degree.
    private const double GimbalLimit = 1e-6;

    /// <summary>Pitch about X, yaw about Y and roll about Z in degrees; roll is applied first, yaw last.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        (double sp, double cp) = Math.SinCos(x * DegToRad * 0.5);
        (double sy, double cy) = Math.SinCos(y * DegToRad * 0.5);
        (double sr, double cr) = Math.SinCos(z * DegToRad * 0.5);

        // yaw * pitch * roll, multiplied out.
        return new Quaternion(
            (float)((cy * sp * cr) + (sy * cp * sr)),
            (float)((sy * cp * cr) - (cy * sp * sr)),
            (float)((cy * cp * sr) - (sy * sp * cr)),
            (float)((cy * cp * cr) + (sy * sp * sr)));
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Reads (pitch, yaw, roll) in degrees, each in [0, 360). At pitch ±90 roll is read as 0 and the whole
    /// turn about the vertical as yaw, so the triple always rebuilds the same rotation.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double norm = Math.Sqrt((x * x) + (y * y) + (z * z) + (w * w));
        if (!(norm > 1e-30))
        {
            return Vector3.Zero;
        }

        x /= norm;
        y /= norm;
        z /= norm;
        w /= norm;

        // The rotated forward axis: its drop is the pitch, its heading the yaw.
        double fx = 2 * ((x * z) + (y * w));
        double fy = 2 * ((y * z) - (x * w));
        double fz = 1 - (2 * ((x * x) + (y * y)));
        double horizontal = Math.Sqrt((fx * fx) + (fz * fz));

        double pitch, yaw, roll;
        if (horizontal < GimbalLimit)
        {
            pitch = fy < 0 ? Math.PI / 2 : -Math.PI / 2;
            roll = 0;

            // With no roll the rotated right axis lies flat and points along the yaw.
            double rx = 1 - (2 * ((y * y) + (z * z)));
            double rz = 2 * ((x * z) - (y * w));
            yaw = Math.Atan2(-rz, rx);
        }
        else
        {
            pitch = Math.Atan2(-fy, horizontal);
            yaw = Math.Atan2(fx, fz);

            // Roll from the heights of the rotated right and up axes.
            roll = Math.Atan2(2 * ((x * y) + (z * w)), 1 - (2 * ((x * x) + (z * z))));
        }

        return new Vector3(ToDegrees360(pitch), ToDegrees360(yaw), ToDegrees360(roll));
    }

    /// <summary>A turn of the given degrees about axis (any length); a zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var a = new Double3(axis);
        double length = a.Length;
        if (!(length > 1e-30))
        {
            return Quaternion.Identity;
        }

        a /= length;
        (double s, double c) = Math.SinCos(degrees * DegToRad * 0.5);
        return new Quaternion((float)(a.X * s), (float)(a.Y * s), (float)(a.Z * s), (float)c);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>.
    /// A zero forward gives identity; a forward along up (or a zero up) pitches straight from +Z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = new Double3(forward);
        double forwardLength = f.Length;
        if (!(forwardLength > 1e-30))
        {
            return Quaternion.Identity;
        }

        f /= forwardLength;
        var u = new Double3(up);
        double upLength = u.Length;
        var right = Double3.Cross(u, f);
        double rightLength = right.Length;
        if (!(upLength > 1e-30) || rightLength < 1e-6 * upLength)
        {
            return FromToRotation(Vector3.UnitZ, forward);
        }

        right /= rightLength;
        return FromBasis(right, Double3.Cross(f, right), f);
    }

    /// <summary>
    /// The shortest turn that carries the direction of <paramref name="from"/> onto that of <paramref name="to"/>.
    /// Opposite directions give a half turn about some perpendicular axis; a zero vector gives identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = new Double3(from);
        var b = new Double3(to);
        double la = a.Length, lb = b.Length;
        if (!(la > 1e-30) || !(lb > 1e-30))
        {
            return Quaternion.Identity;
        }

        a /= la;
        b /= lb;

        // (a × b, 1 + a·b) is the half-angle quaternion before normalising.
        var v = Double3.Cross(a, b);
        double w = 1 + Double3.Dot(a, b);
        double norm = Math.Sqrt(Double3.Dot(v, v) + (w * w));
        if (norm < 1e-12)
        {
            var axis = Double3.Perpendicular(a);
            return new Quaternion((float)axis.X, (float)axis.Y, (float)axis.Z, 0f);
        }

        return new Quaternion((float)(v.X / norm), (float)(v.Y / norm), (float)(v.Z / norm), (float)(w / norm));
    }

    /// <summary>Spherical interpolation along the shorter way, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W;
        double bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        double dot = (ax * bx) + (ay * by) + (az * bz) + (aw * bw);
        if (dot < 0)
        {
            // q and -q are the same rotation; the flip picks the short way round.
            dot = -dot;
            bx = -bx;
            by = -by;
            bz = -bz;
            bw = -bw;
        }

        double wa, wb;
        if (dot > 0.9999999)
        {
            wa = 1 - t;
            wb = t;
        }
        else
        {
            double theta = Math.Acos(dot);
            double sinTheta = Math.Sin(theta);
            wa = Math.Sin((1 - t) * theta) / sinTheta;
            wb = Math.Sin(t * theta) / sinTheta;
        }

        double x = (wa * ax) + (wb * bx);
        double y = (wa * ay) + (wb * by);
        double z = (wa * az) + (wb * bz);
        double w = (wa * aw) + (wb * bw);
        double norm = Math.Sqrt((x * x) + (y * y) + (z * z) + (w * w));
        return new Quaternion((float)(x / norm), (float)(y / norm), (float)(z / norm), (float)(w / norm));
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta without passing it; a negative step stays put.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegreesDelta)
        {
            return to;
        }

        return Slerp(from, to, maxDegreesDelta / angle);
    }

    /// <summary>The angle in degrees of the turn between two rotations, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W;
        double bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        double na = Math.Sqrt((ax * ax) + (ay * ay) + (az * az) + (aw * aw));
        double nb = Math.Sqrt((bx * bx) + (by * by) + (bz * bz) + (bw * bw));
        if (!(na > 1e-30) || !(nb > 1e-30))
        {
            return 0f;
        }

        double s = ((ax * bx) + (ay * by) + (az * bz) + (aw * bw)) < 0 ? -1.0 / nb : 1.0 / nb;
        ax /= na;
        ay /= na;
        az /= na;
        aw /= na;
        bx *= s;
        by *= s;
        bz *= s;
        bw *= s;

        // 2·acos(|a·b|) written with atan2, which stays exact for tiny angles.
        double dx = ax - bx, dy = ay - by, dz = az - bz, dw = aw - bw;
        double sx = ax + bx, sy = ay + by, sz = az + bz, sw = aw + bw;
        double apart = Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz) + (dw * dw));
        double together = Math.Sqrt((sx * sx) + (sy * sy) + (sz * sz) + (sw * sw));
        return (float)(4 * Math.Atan2(apart, together) * RadToDeg);
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Where the rotation takes +Z.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where the rotation takes +Y.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>Where the rotation takes +X.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    private static float ToDegrees360(double radians)
    {
        double degrees = (radians * RadToDeg) % 360.0;
        if (degrees < 0)
        {
            degrees += 360.0;
        }

        float result = (float)degrees;

        // A hair below 360 rounds up to it in float; also turns -0 into 0.
        return result >= 360f || result == 0f ? 0f : result;
    }

    // The rotation taking X, Y, Z onto three orthonormal axes (the columns of its matrix).
    private static Quaternion FromBasis(Double3 right, Double3 up, Double3 forward)
    {
        double m00 = right.X, m10 = right.Y, m20 = right.Z;
        double m01 = up.X, m11 = up.Y, m21 = up.Z;
        double m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        double trace = m00 + m11 + m22;
        double x, y, z, w;

        // Divide by the largest of the four terms to keep the square root well away from zero.
        if (trace > 0)
        {
            double s = Math.Sqrt(trace + 1) * 2;
            w = s / 4;
            x = (m21 - m12) / s;
            y = (m02 - m20) / s;
            z = (m10 - m01) / s;
        }
        else if (m00 > m11 && m00 > m22)
        {
            double s = Math.Sqrt(1 + m00 - m11 - m22) * 2;
            w = (m21 - m12) / s;
            x = s / 4;
            y = (m01 + m10) / s;
            z = (m02 + m20) / s;
        }
        else if (m11 > m22)
        {
            double s = Math.Sqrt(1 + m11 - m00 - m22) * 2;
            w = (m02 - m20) / s;
            x = (m01 + m10) / s;
            y = s / 4;
            z = (m12 + m21) / s;
        }
        else
        {
            double s = Math.Sqrt(1 + m22 - m00 - m11) * 2;
            w = (m10 - m01) / s;
            x = (m02 + m20) / s;
            y = (m12 + m21) / s;
            z = s / 4;
        }

        double norm = Math.Sqrt((x * x) + (y * y) + (z * z) + (w * w));
        return new Quaternion((float)(x / norm), (float)(y / norm), (float)(z / norm), (float)(w / norm));
    }
}
