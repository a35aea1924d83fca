using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Particles;

/// <summary>Where new particles start and which way they fly, in the system's local space.</summary>
public enum EmitterShapeKind
{
    /// <summary>From the centre, along the local forward axis.</summary>
    Point,

    /// <summary>From inside a sphere (or its surface), outward.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="EmitterShape.Radius"/> facing forward, in a cone of <see cref="EmitterShape.Angle"/> around forward.</summary>
    Cone,

    /// <summary>From a disc in the local XZ plane, outward along the plane.</summary>
    Disc,
}

/// <summary>The emission shape of a particle system.</summary>
[Serializable]
public sealed class EmitterShape
{
    public EmitterShapeKind Kind { get; set; } = EmitterShapeKind.Cone;

    public float Radius { get; set; } = 0.1f;

    /// <summary>Half-angle of a cone, in degrees.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Start only on the surface (sphere) or the rim (disc, cone).</summary>
    public bool FromEdge { get; set; }

    /// <summary>Also fly in a random direction instead of the shape's own (mixed by this share, 0..1).</summary>
    public float RandomizeDirection { get; set; }

    /// <summary>A start position and a unit direction, local to the system.</summary>
    public (Vector3 Position, Vector3 Direction) Sample(RandomSource random)
    {
        Vector3 position, direction;
        switch (Kind)
        {
            case EmitterShapeKind.Sphere:
            {
                direction = random.OnUnitSphere();
                float r = FromEdge ? Radius : Radius * MathF.Cbrt(random.Value);
                position = direction * r;
                break;
            }
            case EmitterShapeKind.Cone:
            {
                var disc = FromEdge ? Vector2.Normalize(random.InsideUnitCircle() + new Vector2(1e-6f, 0f)) : random.InsideUnitCircle();
                position = new Vector3(disc.X * Radius, disc.Y * Radius, 0f);
                // A start further out tilts further out, as from a cone's apex behind the disc.
                float tilt = MathF.Tan(Angle * Scalar.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(disc.X * tilt, disc.Y * tilt, 1f));
                break;
            }
            case EmitterShapeKind.Disc:
            {
                var disc = random.InsideUnitCircle();
                var dir2 = disc.LengthSquared() > 1e-8f ? Vector2.Normalize(disc) : Vector2.UnitX;
                float r = FromEdge ? Radius : Radius * disc.Length();
                position = new Vector3(dir2.X * r, 0f, dir2.Y * r);
                direction = new Vector3(dir2.X, 0f, dir2.Y);
                break;
            }
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
        if (RandomizeDirection > 0f)
            direction = VectorMath.NormalizeSafe(Vector3.Lerp(direction, random.OnUnitSphere(), Scalar.Clamp01(RandomizeDirection)));
        return (position, direction);
    }
}
