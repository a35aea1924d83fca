using Jitter2.Collision.Shapes;

namespace Whirlback.Platform.Physics;

/// <summary>One triangle of a mesh collider's surface, linked back to its collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape
{
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
