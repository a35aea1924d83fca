using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>A collider from mesh data: the convex hull of its vertices, or (not convex) its triangles as a surface.</summary>
/// <remarks>
/// A surface suits level geometry: static, or on a kinematic body. On a dynamic body the hull is used instead and the
/// mistake is reported once. Large vertex sets are reduced to a sample of their hull's points.
/// </remarks>
public sealed class MeshCollider : Collider
{
    // Above this many points the hull is sampled; the library's support search walks every point.
    private const int MaxHullPoints = 64;

    [Cloned] private bool _convex;
    [Cloned] private Vector3[]? _vertices;
    [Cloned] private int[]? _triangles;

    private Vector3[]? _hullSource;
    private JVector[]? _hullPoints;
    private bool _reportedDynamicSurface;

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Mesh vertices in the object's local space. The collider reads them when its shape is built; call <see cref="SetMesh"/> after changing them in place.</summary>
    public Vector3[]? Vertices
    {
        get => _vertices;
        set => SetMesh(value, _triangles);
    }

    /// <summary>Triangle vertex indices, three per triangle; only a surface (not convex) needs them.</summary>
    public int[]? Triangles
    {
        get => _triangles;
        set => SetMesh(_vertices, value);
    }

    public void SetMesh(Vector3[]? vertices, int[]? triangles)
    {
        _vertices = vertices;
        _triangles = triangles;
        _hullSource = null;
        _hullPoints = null;
        ShapeChanged();
    }

    internal override bool IsSurface => !_convex && _triangles is { Length: >= 3 };

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var points = HullPoints();
        if (points.Length == 0) return null;
        var scaled = new JVector[points.Length];
        var s = scale.ToJitter();
        for (int i = 0; i < points.Length; i++) scaled[i] = JVector.Multiply(points[i], s);
        return new PointCloudShape(scaled);
    }

    internal override TriangleMesh? CreateSurface(in Matrix4x4 toBody)
    {
        if (_vertices is null || _triangles is null) return null;
        var vertices = new JVector[_vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(_vertices[i], toBody).ToJitter();
        int count = _triangles.Length - (_triangles.Length % 3);
        return new TriangleMesh(vertices, _triangles.AsSpan(0, count), true);
    }

    /// <summary>True once, the first time a surface is asked for on a dynamic body.</summary>
    internal bool ReportDynamicSurfaceOnce()
    {
        if (_reportedDynamicSurface) return false;
        _reportedDynamicSurface = true;
        return true;
    }

    private JVector[] HullPoints()
    {
        var source = _vertices;
        if (source is null || source.Length == 0) return [];
        if (_hullPoints is not null && ReferenceEquals(_hullSource, source)) return _hullPoints;
        var points = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) points[i] = source[i].ToJitter();
        _hullPoints = points.Length <= MaxHullPoints ? points : ShapeHelper.SampleHull(points, 3).ToArray();
        _hullSource = source;
        return _hullPoints;
    }
}
