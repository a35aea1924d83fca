using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlback.Platform.Physics;

/// <summary>A convex library shape placed in its body's frame, linked back to the collider it was made for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
