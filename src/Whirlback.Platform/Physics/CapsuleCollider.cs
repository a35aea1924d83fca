using System.Numerics;
using Jitter2.Collision.Shapes;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>A capsule along the object's local Y axis; <see cref="Height"/> includes both end caps.</summary>
/// <remarks>The radius scales with the larger of the X and Z scale, the height with the Y scale.</remarks>
public sealed class CapsuleCollider : Collider
{
    [Cloned] private float _radius = 0.5f;
    [Cloned] private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float radius = ShapeSize.Positive(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float height = _height * MathF.Abs(scale.Y);
        float straight = height - (2f * radius);
        return straight > 0f ? new CapsuleShape(radius, straight) : new SphereShape(radius);
    }
}
