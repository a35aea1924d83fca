using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>The body of a standing figure moved by its transform: a kinematic rigid body and an upright capsule.</summary>
public static class FigureBody
{
    /// <summary>Adds both to <paramref name="root"/>; the capsule runs from <paramref name="bottom"/> (local y of the feet) up <paramref name="height"/>.</summary>
    public static CapsuleCollider AddStandingCapsule(GameObject root, float radius, float height, float bottom = 0f)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, bottom + height * 0.5f, 0f);
        return capsule;
    }
}
