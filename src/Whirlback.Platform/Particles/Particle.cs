using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Particles;

/// <summary>One live particle; positions are in world space or the system's local space, as the system simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees about the view axis for billboards (about Y for flat ones); Euler degrees for mesh particles.</summary>
    public Vector3 Rotation;

    public Vector3 AngularVelocity;
    public float StartSize;
    public Color StartColor;
    public float Lifetime;
    public float Age;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
