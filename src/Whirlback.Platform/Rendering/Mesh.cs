/*
 * Holds a model's geometry as parallel vertex arrays plus one index array per sub-mesh, and counts
 * changes in a version number that tells the renderer when to upload again. Data goes in through
 * the property setters, which keep the caller's arrays and call Touch. Vertices must be set before
 * triangles and blend shapes, because both are checked against the current vertex count. Normals
 * and bounds do not follow the vertices by themselves: the two Recalculate methods derive them on
 * request.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>
/// Geometry: vertices with normals, UVs and colours, triangles by sub-mesh (one material each), bone weights and
/// bind poses for skinning, and blend shapes. Shared by every renderer that shows it; the backend uploads it once
/// and again only when <see cref="Version"/> moved.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    /// <summary>
    /// Holds at least one entry between calls, even in an empty mesh, so sub-mesh 0 can be read at
    /// any time.
    /// </summary>
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows with every change; the backend re-uploads when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>Meshes changed often (a posed snapshot, say) are uploaded as dynamic buffers.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>
    /// Stays as last assigned when the vertices change; RecalculateBounds derives it anew.
    /// </summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// The array is kept, not copied, and null becomes an empty array. Writing to elements of the
    /// returned array changes the mesh without moving Version, so such edits need a Touch call
    /// afterwards. Normals, Uv and Colors work the same way.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Touch();
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            Touch();
        }
    }

    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Touch();
        }
    }

    public BoneWeight[] BoneWeights { get; set; } = [];

    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>
    /// Growing adds empty sub-meshes at the end; shrinking drops the last ones together with their
    /// triangles.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one sub-mesh.");
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Touch();
        }
    }

    /// <summary>All triangles of all sub-meshes, three vertex indices each. Setting makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            // A lone sub-mesh hands out its live array, while several are joined into a new one,
            // so edits to that result do not reach the mesh.
            if (_subMeshes.Count == 1) return _subMeshes[0];
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(Validate(value));
            Touch();
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length / 3;
            return n;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        // Setting sub-mesh 2 on a mesh that has one grows the list to three and leaves sub-mesh 1
        // empty.
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = Validate(triangles);
        Touch();
    }

    /// <summary>
    /// Returns the same array it was given, so the mesh shares it with the caller. Indices are
    /// checked only here, against the vertices present at that moment.
    /// </summary>
    private int[] Validate(int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh \"{Name}\": a triangle list holds three indices per triangle, not {triangles.Length}.");
        foreach (var i in triangles)
        {
            // The unsigned cast catches negatives in the same comparison: -1 becomes 4294967295,
            // which is beyond any array length.
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh \"{Name}\": index {i} is outside its {_vertices.Length} vertices.");
        }
        return triangles;
    }

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.DeltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"Mesh \"{Name}\": blend shape \"{shape.Name}\" moves {shape.DeltaVertices.Length} vertices, the mesh has {_vertices.Length}.");
        _blendShapes.Add(shape);
        Touch();
    }

    /// <summary>
    /// Matches case exactly and gives the first of several shapes with the same name, or -1 if
    /// there is none.
    /// </summary>
    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(b => b.Name == name);

    /// <summary>
    /// Name, IsDynamic and Bounds keep their values.
    /// </summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _blendShapes.Clear();
        BoneWeights = [];
        BindPoses = [];
        Touch();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void Touch() => Version++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from the first vertex rather than zero keeps the origin out of the box: x
        // values 2 and 5 give 2 to 5, not 0 to 5.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Normals from the triangles, area-weighted; vertices shared by triangles get smooth normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                // Clockwise triangles face the viewer in our left-handed world.
                var n = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the triangle's area, so adding it
                // unnormalised gives larger triangles more say. Corners (0,0,0), (0,1,0), (1,0,0)
                // give (0,0,-1), facing a viewer who looks along +Z.
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }
        // A vertex used by no triangle still has a zero sum, which plain normalisation would turn
        // into NaN.
        for (int i = 0; i < normals.Length; i++) normals[i] = VectorMath.NormalizeSafe(normals[i]);
        Normals = normals;
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Copy(string? name = null)
    {
        // The initialiser writes the private fields directly, past the setters, so the copy's
        // Version starts at 0 whatever the source's is.
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            BoneWeights = (BoneWeight[])BoneWeights.Clone(),
            BindPoses = (Matrix4x4[])BindPoses.Clone(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        // Removes the empty sub-mesh every new mesh starts with; otherwise the copied ones would
        // shift up by one index.
        copy._subMeshes.Clear();
        foreach (var s in _subMeshes) copy._subMeshes.Add((int[])s.Clone());
        // Copies the list but not the shapes, so both meshes refer to the same BlendShape objects
        // and their delta arrays.
        copy._blendShapes.AddRange(_blendShapes);
        return copy;
    }

    public override string ToString() => $"Mesh \"{Name}\" ({_vertices.Length} vertices, {TriangleCount} triangles)";
}
