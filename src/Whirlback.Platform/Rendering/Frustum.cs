using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>The six planes of what a camera sees, normals pointing inwards, for culling bounds.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float halfV = fieldOfView * Scalar.Deg2Rad * 0.5f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        // Each side plane holds the camera position; its inward normal tilts from the side axis toward forward.
        _left = Through(position, Vector3.Normalize(right * MathF.Cos(halfH) + forward * MathF.Sin(halfH)));
        _right = Through(position, Vector3.Normalize(-right * MathF.Cos(halfH) + forward * MathF.Sin(halfH)));
        _bottom = Through(position, Vector3.Normalize(up * MathF.Cos(halfV) + forward * MathF.Sin(halfV)));
        _top = Through(position, Vector3.Normalize(-up * MathF.Cos(halfV) + forward * MathF.Sin(halfV)));
        _near = Through(position + forward * near, forward);
        _far = Through(position + forward * far, -forward);
    }

    private static Plane Through(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>False only when the box is wholly outside one plane; boxes near corners may pass.</summary>
    public bool Intersects(Bounds bounds) =>
        Inside(_left, bounds) && Inside(_right, bounds) && Inside(_bottom, bounds)
        && Inside(_top, bounds) && Inside(_near, bounds) && Inside(_far, bounds);

    private static bool Inside(Plane p, Bounds b)
    {
        float reach = MathF.Abs(p.Normal.X) * b.Extents.X + MathF.Abs(p.Normal.Y) * b.Extents.Y + MathF.Abs(p.Normal.Z) * b.Extents.Z;
        return Vector3.Dot(p.Normal, b.Center) + p.D >= -reach;
    }
}
