using System.Numerics;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Slicing;

/// <summary>Cuts a mesh in two by a plane and closes both halves with a cap; keeps its work buffers from cut to cut.</summary>
/// <remarks>
/// Split triangles keep their winding and get interpolated normals, UVs and colours. The cap is one extra
/// sub-mesh after the source's, with a flat normal and planar UVs spanning 0..1 over the cut; several loops,
/// concave loops and loops with holes are filled. A closed source gives two closed halves. Not thread-safe:
/// one cutter per thread.
/// </remarks>
public sealed class MeshCutter
{
    private readonly CutPiece _below;
    private readonly CutPiece _above;
    private readonly CapOutline _outline = new();
    private readonly List<int> _capTriangles = new();
    private readonly List<int[]> _subMeshes = new();
    private readonly Dictionary<long, int> _cutByEdge = new();
    private Vector2[] _capUv = new Vector2[64];

    private float[] _distance = [];
    private sbyte[] _side = [];
    private int[] _vertexPoint = [];
    private readonly List<int> _cutPoint = new();

    public MeshCutter()
    {
        _below = new CutPiece(this);
        _above = new CutPiece(this);
    }

    internal Vector3[] SourcePositions { get; private set; } = [];
    internal Vector3[] SourceNormals { get; private set; } = [];
    internal Vector2[] SourceUv { get; private set; } = [];
    internal Color[] SourceColors { get; private set; } = [];
    internal bool HasNormals { get; private set; }
    internal bool HasUv { get; private set; }
    internal bool HasColors { get; private set; }

    internal List<Vector3> CutPositions { get; } = new();
    internal List<Vector3> CutNormals { get; } = new();
    internal List<Vector2> CutUv { get; } = new();
    internal List<Color> CutColors { get; } = new();

    /// <summary>
    /// Cuts <paramref name="source"/> by the plane through <paramref name="planePoint"/> with
    /// <paramref name="planeNormal"/>, both in the mesh's own space. On a cut, writes the half behind the plane
    /// into <paramref name="below"/> and the half the normal points to into <paramref name="above"/> and returns
    /// true; when the plane misses or only touches the mesh, returns false and leaves both untouched.
    /// </summary>
    public bool Cut(Mesh source, Vector3 planePoint, Vector3 planeNormal, Mesh below, Mesh above)
    {
        ArgumentNullException.ThrowIfNull(source);
        _subMeshes.Clear();
        for (int s = 0; s < source.SubMeshCount; s++) _subMeshes.Add(source.GetTriangles(s));
        return Cut(source.Vertices, source.VertexCount, source.Normals, source.Uv, source.Colors, _subMeshes, planePoint, planeNormal, below, above);
    }

    /// <summary>As <see cref="Cut(Mesh, Vector3, Vector3, Mesh, Mesh)"/>, over the first <paramref name="vertexCount"/> entries of raw arrays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool Cut(
        Vector3[] positions,
        int vertexCount,
        Vector3[] normals,
        Vector2[] uv,
        Color[] colors,
        List<int[]> subMeshes,
        Vector3 planePoint,
        Vector3 planeNormal,
        Mesh below,
        Mesh above)
    {
        ArgumentNullException.ThrowIfNull(below);
        ArgumentNullException.ThrowIfNull(above);
        if (ReferenceEquals(below, above)) throw new ArgumentException("The two halves need two meshes.", nameof(above));
        float length = planeNormal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) throw new ArgumentException($"A cutting plane needs a normal; got {planeNormal}.", nameof(planeNormal));
        var normal = planeNormal / length;

        if (!Classify(positions, vertexCount, normal, planePoint, out float span)) return false;

        SourcePositions = positions;
        SourceNormals = normals;
        SourceUv = uv;
        SourceColors = colors;
        HasNormals = normals.Length >= vertexCount;
        HasUv = uv.Length >= vertexCount;
        HasColors = colors.Length >= vertexCount;
        try
        {
            int subMeshCount = subMeshes.Count;
            _below.Begin(vertexCount, subMeshes);
            _above.Begin(vertexCount, subMeshes);
            _cutByEdge.Clear();
            CutPositions.Clear();
            CutNormals.Clear();
            CutUv.Clear();
            CutColors.Clear();
            _cutPoint.Clear();
            if (_vertexPoint.Length < vertexCount) _vertexPoint = new int[_distance.Length];
            Array.Fill(_vertexPoint, -1, 0, vertexCount);

            var axisU = Vector3.Normalize(Vector3.Cross(normal, LeastAlignedAxis(normal)));
            var axisV = Vector3.Cross(normal, axisU);
            _outline.Begin(planePoint, axisU, axisV, Epsilon(span));

            for (int s = 0; s < subMeshCount; s++)
            {
                var tris = subMeshes[s];
                for (int t = 0; t + 2 < tris.Length; t += 3) Triangle(s, tris[t], tris[t + 1], tris[t + 2], normal);
            }
            if (_below.SourceTriangleCount == 0 || _above.SourceTriangleCount == 0) return false;

            _capTriangles.Clear();
            _outline.Triangulate(_capTriangles);
            var capUv = PlanarUv();
            _below.AddCap(_outline.Positions, capUv, normal, _capTriangles, reverse: false);
            _above.AddCap(_outline.Positions, capUv, -normal, _capTriangles, reverse: true);
            _below.WriteTo(below);
            _above.WriteTo(above);
            return true;
        }
        finally
        {
            // Let go of the caller's arrays.
            SourcePositions = [];
            SourceNormals = [];
            SourceUv = [];
            SourceColors = [];
        }
    }

    // Signed distances and sides (-1 behind, 0 on the plane, +1 in front). False when nothing lies on both sides.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Classify(Vector3[] positions, int count, Vector3 normal, Vector3 planePoint, out float span)
    {
        if (_distance.Length < count)
        {
            int size = Math.Max(count, _distance.Length * 2);
            _distance = new float[size];
            _side = new sbyte[size];
        }
        var distance = _distance.AsSpan(0, count);
        var side = _side.AsSpan(0, count);
        var source = positions.AsSpan(0, count);
        float offset = Vector3.Dot(normal, planePoint);
        float min = float.PositiveInfinity;
        float max = float.NegativeInfinity;
        for (int i = 0; i < source.Length; i++)
        {
            float d = Vector3.Dot(normal, source[i]) - offset;
            distance[i] = d;
            if (d < min) min = d;
            if (d > max) max = d;
        }
        span = max - min;
        // Vertices within a hair of the plane count as on it, so a plane through a vertex or along a face
        // does not leave slivers.
        float epsilon = Epsilon(span);
        if (!(max > epsilon) || !(min < -epsilon)) return false;
        for (int i = 0; i < distance.Length; i++)
        {
            float d = distance[i];
            side[i] = d > epsilon ? (sbyte)1 : d < -epsilon ? (sbyte)-1 : (sbyte)0;
        }
        return true;
    }

    // How near counts as the same place: on the plane, or one point of the outline. A millionth of the size.
    private static float Epsilon(float span) => MathF.Max(span * 1e-6f, 1e-7f);

    private static Vector3 LeastAlignedAxis(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X <= a.Y && a.X <= a.Z) return Vector3.UnitX;
        return a.Y <= a.Z ? Vector3.UnitY : Vector3.UnitZ;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Triangle(int s, int a, int b, int c, Vector3 normal)
    {
        int sa = _side[a];
        int sb = _side[b];
        int sc = _side[c];
        if (sa >= 0 && sb >= 0 && sc >= 0)
        {
            if ((sa | sb | sc) == 0)
            {
                InPlane(s, a, b, c, normal);
                return;
            }
            Keep(_above, s, a, b, c);
            // An edge lying in the plane borders the cap, which runs it the other way. Where the face across the
            // edge lies above as well, the two cancel.
            if ((sa | sb) == 0) _outline.AddEdge(VertexPoint(b), VertexPoint(a));
            if ((sb | sc) == 0) _outline.AddEdge(VertexPoint(c), VertexPoint(b));
            if ((sc | sa) == 0) _outline.AddEdge(VertexPoint(a), VertexPoint(c));
            return;
        }
        if (sa <= 0 && sb <= 0 && sc <= 0)
        {
            // The outline comes from the upper half's side alone: an edge in the plane between a face above and
            // one below would otherwise be counted twice.
            Keep(_below, s, a, b, c);
            return;
        }
        // The triangle crosses the plane. Turn it (keeping its winding) so the vertex that stands out comes first.
        if (sa == 0) SplitAtVertex(s, a, b, c);
        else if (sb == 0) SplitAtVertex(s, b, c, a);
        else if (sc == 0) SplitAtVertex(s, c, a, b);
        else if (sa == sb) SplitLone(s, c, a, b);
        else if (sa == sc) SplitLone(s, b, c, a);
        else SplitLone(s, a, b, c);
    }

    private static void Keep(CutPiece piece, int s, int a, int b, int c) =>
        piece.AddTriangle(s, piece.Vertex(a), piece.Vertex(b), piece.Vertex(c));

    // A face lying in the plane belongs to the half it closes: the one behind it when it faces along the normal.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InPlane(int s, int a, int b, int c, Vector3 normal)
    {
        var p = SourcePositions;
        bool facesAlong = Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), normal) >= 0f;
        if (facesAlong)
        {
            Keep(_below, s, a, b, c);
            return;
        }
        // Facing against the normal, it closes the upper half there: the cap must leave its area out.
        Keep(_above, s, a, b, c);
        _outline.AddEdge(VertexPoint(b), VertexPoint(a));
        _outline.AddEdge(VertexPoint(c), VertexPoint(b));
        _outline.AddEdge(VertexPoint(a), VertexPoint(c));
    }

    // z lies on the plane, x and y on opposite sides: one triangle on each side, meeting at the cut point on x-y.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitAtVertex(int s, int z, int x, int y)
    {
        int m = CutPoint(x, y);
        bool xAbove = _side[x] > 0;
        var px = xAbove ? _above : _below;
        var py = xAbove ? _below : _above;
        px.AddTriangle(s, px.Vertex(z), px.Vertex(x), px.CutVertex(m));
        py.AddTriangle(s, py.Vertex(z), py.CutVertex(m), py.Vertex(y));
        int pz = VertexPoint(z);
        int pm = CutVertexPoint(m);
        if (xAbove) _outline.AddEdge(pz, pm);
        else _outline.AddEdge(pm, pz);
    }

    // l alone on its side: a triangle there, a quad (two triangles) on the other.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitLone(int s, int l, int p, int q)
    {
        int m1 = CutPoint(l, p);
        int m2 = CutPoint(l, q);
        bool lAbove = _side[l] > 0;
        var lone = lAbove ? _above : _below;
        var other = lAbove ? _below : _above;
        lone.AddTriangle(s, lone.Vertex(l), lone.CutVertex(m1), lone.CutVertex(m2));
        int o1 = other.CutVertex(m1);
        other.AddTriangle(s, o1, other.Vertex(p), other.Vertex(q));
        other.AddTriangle(s, o1, other.Vertex(q), other.CutVertex(m2));
        int c1 = CutVertexPoint(m1);
        int c2 = CutVertexPoint(m2);
        if (lAbove) _outline.AddEdge(c2, c1);
        else _outline.AddEdge(c1, c2);
    }

    // The point where the plane crosses edge i-j, shared by both triangles of the edge. It is always worked out
    // from the vertex behind the plane, so duplicates of an edge at a seam land on the very same point.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int CutPoint(int i, int j)
    {
        long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
        if (_cutByEdge.TryGetValue(key, out int found)) return found;
        int from = _side[i] < 0 ? i : j;
        int to = from == i ? j : i;
        float df = _distance[from];
        float t = df / (df - _distance[to]);
        int index = CutPositions.Count;
        var pos = SourcePositions;
        CutPositions.Add(pos[from] + (pos[to] - pos[from]) * t);
        CutNormals.Add(HasNormals ? VectorMath.NormalizeSafe(Vector3.Lerp(SourceNormals[from], SourceNormals[to], t)) : Vector3.Zero);
        CutUv.Add(HasUv ? Vector2.Lerp(SourceUv[from], SourceUv[to], t) : Vector2.Zero);
        if (HasColors) CutColors.Add(Color.Lerp(SourceColors[from], SourceColors[to], t));
        _cutPoint.Add(-1);
        _cutByEdge.Add(key, index);
        return index;
    }

    private int CutVertexPoint(int cut)
    {
        int point = _cutPoint[cut];
        if (point < 0) _cutPoint[cut] = point = _outline.Point(CutPositions[cut]);
        return point;
    }

    private int VertexPoint(int vertex)
    {
        int point = _vertexPoint[vertex];
        if (point < 0) _vertexPoint[vertex] = point = _outline.Point(SourcePositions[vertex]);
        return point;
    }

    // Planar UVs over the cut: 0..1 along the longer side of its extent, keeping the aspect.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadOnlySpan<Vector2> PlanarUv()
    {
        var plane = _outline.PlanePoints;
        if (_capUv.Length < plane.Length) _capUv = new Vector2[Math.Max(plane.Length, _capUv.Length * 2)];
        if (plane.Length == 0) return ReadOnlySpan<Vector2>.Empty;
        var min = plane[0];
        var max = plane[0];
        foreach (var p in plane)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        float scale = 1f / MathF.Max(MathF.Max(size.X, size.Y), 1e-12f);
        for (int i = 0; i < plane.Length; i++) _capUv[i] = (plane[i] - min) * scale;
        return _capUv.AsSpan(0, plane.Length);
    }
}
