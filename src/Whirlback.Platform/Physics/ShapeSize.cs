using System.Numerics;

namespace Whirlback.Platform.Physics;

// Sizes a shape may take: the library rejects zero and negative sizes, and a flat shape has no inertia.
internal static class ShapeSize
{
    public const float Smallest = 1e-4f;

    public static float Positive(float size) => float.IsFinite(size) && size > Smallest ? size : Smallest;

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
