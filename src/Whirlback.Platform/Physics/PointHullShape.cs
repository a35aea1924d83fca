using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Whirlback.Platform.Physics;

/// <summary>The convex hull of a few points, for a convex mesh collider: cheap to make at the moment it is needed.</summary>
/// <remarks>
/// The library's point cloud works out its mass and inertia from a finely sampled hull when it is made, which
/// costs most of a millisecond even for two dozen points: too much inside the frame that cuts a body in two. A
/// coarser sample gives the same mass within a fraction of a percent for a tenth of that. Collisions, casts and
/// bounds go through the support map, exactly as for the point cloud.
/// </remarks>
internal sealed class PointHullShape : RigidBodyShape
{
    private const int MassSubdivisions = 2;

    private readonly JVector[] _points;
    private readonly JVector _center;
    private readonly JSymmetricMatrix _inertia;
    private readonly JVector _centerOfMass;
    private readonly float _mass;

    public PointHullShape(JVector[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A hull needs at least one point.", nameof(points));
        _points = points;
        var sum = JVector.Zero;
        for (int i = 0; i < points.Length; i++) sum += points[i];
        _center = sum * (1f / points.Length);
        ShapeHelper.CalculateMassInertia(this, out _inertia, out _centerOfMass, out _mass, MassSubdivisions);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void SupportMap(in JVector direction, out JVector result)
    {
        var points = _points;
        int best = 0;
        float most = JVector.Dot(points[0], direction);
        for (int i = 1; i < points.Length; i++)
        {
            float d = JVector.Dot(points[i], direction);
            if (d > most)
            {
                most = d;
                best = i;
            }
        }
        result = points[best];
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _centerOfMass;
        mass = _mass;
    }
}
