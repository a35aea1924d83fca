using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Physics;

/// <summary>A collider from mesh data: the convex hull of its vertices, or (not convex) its triangles as a surface.</summary>
/// <remarks>
/// A surface suits world geometry: static, or on a kinematic body. On a dynamic body the hull is used instead and the
/// mistake is reported once. Large vertex sets are reduced to a sample of their hull's points. The data is read when
/// the shape is built: after changing a mesh, assign it again.
/// </remarks>
public sealed class MeshCollider : Collider
{
    // Above this many points the hull is sampled; the library's support search walks every point.
    private const int MaxHullPoints = 64;

    [Cloned] private bool _convex;
    [Cloned] private Mesh? _sharedMesh;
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

    /// <summary>The mesh whose vertices (and, for a surface, all sub-meshes' triangles) make the shape; shared, never copied.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _vertices = null;
            _triangles = null;
            Reset();
        }
    }

    /// <summary>The vertices in use, in the object's local space: the mesh's, or those given to <see cref="SetMesh"/>.</summary>
    public Vector3[]? Vertices => _sharedMesh?.Vertices ?? _vertices;

    /// <summary>Three vertex indices per triangle; only a surface (not convex) needs them.</summary>
    public int[]? Triangles => _sharedMesh?.Triangles ?? _triangles;

    /// <summary>Uses raw arrays instead of a mesh (a cut piece, a generated hull).</summary>
    public void SetMesh(Vector3[]? vertices, int[]? triangles)
    {
        _sharedMesh = null;
        _vertices = vertices;
        _triangles = triangles;
        Reset();
    }

    internal override bool IsSurface => !_convex && Triangles is { Length: >= 3 };

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var points = HullPoints();
        if (points.Length == 0) return null;
        var scaled = new JVector[points.Length];
        var s = scale.ToJitter();
        for (int i = 0; i < points.Length; i++) scaled[i] = JVector.Multiply(points[i], s);
        return new PointHullShape(scaled);
    }

    internal override TriangleMesh? CreateSurface(in Matrix4x4 toBody)
    {
        if (Vertices is not { } source || Triangles is not { } triangles) return null;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(source[i], toBody).ToJitter();
        int count = triangles.Length - (triangles.Length % 3);
        return new TriangleMesh(vertices, triangles.AsSpan(0, count), true);
    }

    /// <summary>True once, the first time a surface is asked for on a dynamic body.</summary>
    internal bool ReportDynamicSurfaceOnce()
    {
        if (_reportedDynamicSurface) return false;
        _reportedDynamicSurface = true;
        return true;
    }

    private void Reset()
    {
        _hullSource = null;
        _hullPoints = null;
        ShapeChanged();
    }

    private JVector[] HullPoints()
    {
        var source = Vertices;
        if (source is null || source.Length == 0) return [];
        if (_hullPoints is not null && ReferenceEquals(_hullSource, source)) return _hullPoints;
        var points = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) points[i] = source[i].ToJitter();
        _hullPoints = points.Length <= MaxHullPoints ? points : ShapeHelper.SampleHull(points, 3).ToArray();
        _hullSource = source;
        return _hullPoints;
    }
}
