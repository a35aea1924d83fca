using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Slicing;

/// <summary>One half of a cut while it is being built: its vertices, one triangle list per sub-mesh, and the cap's.</summary>
/// <remarks>Source vertices and cut points are copied in on first use, so each half keeps only what it needs.</remarks>
internal sealed class CutPiece
{
    private readonly MeshCutter _cutter;
    private int[] _vertexMap = [];
    private readonly List<int> _cutMap = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _triangles = new();
    private int _subMeshCount;
    private int _sourceTriangles;

    public CutPiece(MeshCutter cutter)
    {
        _cutter = cutter;
    }

    /// <summary>Triangles taken from the source so far, whole or split (the cap not counted).</summary>
    public int SourceTriangleCount => _sourceTriangles;

    public void Begin(int vertexCount, int subMeshCount)
    {
        if (_vertexMap.Length < vertexCount) _vertexMap = new int[Math.Max(vertexCount, _vertexMap.Length * 2)];
        Array.Fill(_vertexMap, -1, 0, vertexCount);
        _cutMap.Clear();
        _positions.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _subMeshCount = subMeshCount;
        while (_triangles.Count <= subMeshCount) _triangles.Add(new List<int>());
        for (int s = 0; s <= subMeshCount; s++) _triangles[s].Clear();
        _sourceTriangles = 0;
    }

    /// <summary>This half's copy of source vertex <paramref name="index"/>.</summary>
    public int Vertex(int index)
    {
        int mapped = _vertexMap[index];
        if (mapped >= 0) return mapped;
        var c = _cutter;
        mapped = _positions.Count;
        _positions.Add(c.SourcePositions[index]);
        _normals.Add(c.HasNormals ? c.SourceNormals[index] : Vector3.Zero);
        _uv.Add(c.HasUv ? c.SourceUv[index] : Vector2.Zero);
        if (c.HasColors) _colors.Add(c.SourceColors[index]);
        _vertexMap[index] = mapped;
        return mapped;
    }

    /// <summary>This half's copy of cut point <paramref name="cut"/> (a point where the plane crosses an edge).</summary>
    public int CutVertex(int cut)
    {
        while (_cutMap.Count <= cut) _cutMap.Add(-1);
        int mapped = _cutMap[cut];
        if (mapped >= 0) return mapped;
        var c = _cutter;
        mapped = _positions.Count;
        _positions.Add(c.CutPositions[cut]);
        _normals.Add(c.CutNormals[cut]);
        _uv.Add(c.CutUv[cut]);
        if (c.HasColors) _colors.Add(c.CutColors[cut]);
        _cutMap[cut] = mapped;
        return mapped;
    }

    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var list = _triangles[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
        _sourceTriangles++;
    }

    /// <summary>Adds the cap: its own vertices (flat normal, planar UVs) and its triangles, reversed when asked.</summary>
    public void AddCap(List<Vector3> points, ReadOnlySpan<Vector2> capUv, Vector3 normal, List<int> triangles, bool reverse)
    {
        int first = _positions.Count;
        for (int i = 0; i < points.Count; i++)
        {
            _positions.Add(points[i]);
            _normals.Add(normal);
            _uv.Add(capUv[i]);
            if (_cutter.HasColors) _colors.Add(Color.White);
        }
        var cap = _triangles[_subMeshCount];
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            cap.Add(first + triangles[i]);
            cap.Add(first + triangles[reverse ? i + 2 : i + 1]);
            cap.Add(first + triangles[reverse ? i + 1 : i + 2]);
        }
    }

    /// <summary>Replaces <paramref name="mesh"/>'s contents with this half: the source's sub-meshes, then the cap.</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.Vertices = _positions.ToArray();
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uv.ToArray();
        if (_cutter.HasColors) mesh.Colors = _colors.ToArray();
        mesh.SubMeshCount = _subMeshCount + 1;
        for (int s = 0; s <= _subMeshCount; s++) mesh.SetTriangles(_triangles[s].ToArray(), s);
        if (!_cutter.HasNormals) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
