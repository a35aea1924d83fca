using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Particles;

/// <summary>Overrides for particles emitted by hand; unset values come from the system's settings.</summary>
public struct EmitParams
{
    /// <summary>Start position, in the system's simulation space.</summary>
    public Vector3? Position;

    public Vector3? Velocity;

    /// <summary>Degrees about the view axis (about world Y for flat billboards).</summary>
    public float? Rotation;

    /// <summary>Euler degrees, for mesh particles.</summary>
    public Vector3? Rotation3D;

    public float? StartSize;

    public Color? StartColor;

    public float? StartLifetime;
}
