using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>Where a ray or a swept sphere first met a collider.</summary>
/// <remarks>For a swept sphere, <see cref="Point"/> is on the collider's surface and <see cref="Distance"/> is how far the sphere travelled.</remarks>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The transform of the collider that was hit (not of its body).</summary>
    public Transform Transform => Collider.Transform;
}
