using System.Numerics;
using Jitter2.Collision.Shapes;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Cloned] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(ShapeSize.Positive(_radius * ShapeSize.MaxAbs(scale)));
}
