/*
 * Holds a box's edge lengths and builds the Jitter shape from them; a changed size flags the
 * collider for a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    [Cloned] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Mirrored scales still give positive edges: size (1, 2, 1) at scale (-2, 1, 1) becomes
        // (2, 2, 1).
        var size = Vector3.Abs(_size * scale);
        return new BoxShape(ShapeSize.Positive(size.X), ShapeSize.Positive(size.Y), ShapeSize.Positive(size.Z));
    }
}
