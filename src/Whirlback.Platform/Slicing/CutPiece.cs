using System.Numerics;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Slicing;

/// <summary>One half of a cut while it is being built: its vertices, one triangle list per sub-mesh, and the cap's.</summary>
/// <remarks>
/// Source vertices and cut points are copied in on first use, so each half keeps only what it needs. Plain
/// arrays sized for the whole source, kept from cut to cut: the copy loop is the hot path of a cut.
/// </remarks>
internal sealed class CutPiece
{
    private readonly MeshCutter _cutter;
    private int[] _vertexMap = [];
    private int[] _cutMap = new int[64];
    private int _cutMapped;
    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _normals = new Vector3[256];
    private Vector2[] _uv = new Vector2[256];
    private Color[] _colors = new Color[256];
    private int _count;
    private int[][] _triangles = [];
    private int[] _triangleIndices = [];
    private int _subMeshCount;
    private int _sourceTriangles;

    public CutPiece(MeshCutter cutter)
    {
        _cutter = cutter;
    }

    /// <summary>Triangles taken from the source so far, whole or split (the cap not counted).</summary>
    public int SourceTriangleCount => _sourceTriangles;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Begin(int vertexCount, List<int[]> subMeshes)
    {
        if (_vertexMap.Length < vertexCount) _vertexMap = new int[Math.Max(vertexCount, _vertexMap.Length * 2)];
        Array.Fill(_vertexMap, -1, 0, vertexCount);
        _cutMapped = 0;
        _count = 0;
        EnsureVertices(vertexCount);
        _subMeshCount = subMeshes.Count;
        if (_triangles.Length < _subMeshCount + 1)
        {
            Array.Resize(ref _triangles, _subMeshCount + 1);
            Array.Resize(ref _triangleIndices, _subMeshCount + 1);
        }
        for (int s = 0; s <= _subMeshCount; s++)
        {
            // Room for the whole sub-mesh and a split triangle's extra in every tenth triangle.
            int room = s < _subMeshCount ? subMeshes[s].Length + subMeshes[s].Length / 10 + 6 : 96;
            if (_triangles[s] is null || _triangles[s].Length < room) _triangles[s] = new int[room];
            _triangleIndices[s] = 0;
        }
        _sourceTriangles = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EnsureVertices(int count)
    {
        if (_positions.Length >= count) return;
        int size = Math.Max(count, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _uv, size);
        Array.Resize(ref _colors, size);
    }

    /// <summary>This half's copy of source vertex <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Vertex(int index)
    {
        int mapped = _vertexMap[index];
        if (mapped >= 0) return mapped;
        var c = _cutter;
        mapped = _count++;
        if (mapped == _positions.Length) EnsureVertices(mapped + 1);
        _positions[mapped] = c.SourcePositions[index];
        _normals[mapped] = c.HasNormals ? c.SourceNormals[index] : Vector3.Zero;
        _uv[mapped] = c.HasUv ? c.SourceUv[index] : Vector2.Zero;
        if (c.HasColors) _colors[mapped] = c.SourceColors[index];
        _vertexMap[index] = mapped;
        return mapped;
    }

    /// <summary>This half's copy of cut point <paramref name="cut"/> (a point where the plane crosses an edge).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int CutVertex(int cut)
    {
        if (cut >= _cutMapped)
        {
            if (cut >= _cutMap.Length) Array.Resize(ref _cutMap, Math.Max(cut + 1, _cutMap.Length * 2));
            Array.Fill(_cutMap, -1, _cutMapped, cut + 1 - _cutMapped);
            _cutMapped = cut + 1;
        }
        int mapped = _cutMap[cut];
        if (mapped >= 0) return mapped;
        var c = _cutter;
        mapped = _count++;
        if (mapped == _positions.Length) EnsureVertices(mapped + 1);
        _positions[mapped] = c.CutPositions[cut];
        _normals[mapped] = c.CutNormals[cut];
        _uv[mapped] = c.CutUv[cut];
        if (c.HasColors) _colors[mapped] = c.CutColors[cut];
        _cutMap[cut] = mapped;
        return mapped;
    }

    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        AddIndices(subMesh, a, b, c);
        _sourceTriangles++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddIndices(int subMesh, int a, int b, int c)
    {
        var list = _triangles[subMesh];
        int n = _triangleIndices[subMesh];
        if (n + 3 > list.Length)
        {
            Array.Resize(ref list, list.Length * 2 + 3);
            _triangles[subMesh] = list;
        }
        list[n] = a;
        list[n + 1] = b;
        list[n + 2] = c;
        _triangleIndices[subMesh] = n + 3;
    }

    /// <summary>Adds the cap: its own vertices (flat normal, planar UVs) and its triangles, reversed when asked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddCap(List<Vector3> points, ReadOnlySpan<Vector2> capUv, Vector3 normal, List<int> triangles, bool reverse)
    {
        int first = _count;
        EnsureVertices(_count + points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            _positions[_count] = points[i];
            _normals[_count] = normal;
            _uv[_count] = capUv[i];
            _colors[_count] = Color.White;
            _count++;
        }
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            AddIndices(
                _subMeshCount,
                first + triangles[i],
                first + triangles[reverse ? i + 2 : i + 1],
                first + triangles[reverse ? i + 1 : i + 2]);
        }
    }

    /// <summary>Replaces <paramref name="mesh"/>'s contents with this half: the source's sub-meshes, then the cap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.Vertices = _positions.AsSpan(0, _count).ToArray();
        mesh.Normals = _normals.AsSpan(0, _count).ToArray();
        mesh.Uv = _uv.AsSpan(0, _count).ToArray();
        if (_cutter.HasColors) mesh.Colors = _colors.AsSpan(0, _count).ToArray();
        mesh.SubMeshCount = _subMeshCount + 1;
        for (int s = 0; s <= _subMeshCount; s++) mesh.SetTriangles(_triangles[s].AsSpan(0, _triangleIndices[s]).ToArray(), s);
        if (!_cutter.HasNormals) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
