using System.Numerics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Characters;

/// <summary>One cross-section of a shell: its centre, its two radii and the bones that move it.</summary>
internal readonly record struct ShellRing(Vector3 Center, float RadiusU, float RadiusV, BoneWeight Weight);

/// <summary>
/// Builds skinned meshes out of closed shells: rings of vertices around a straight axis, capped by a pole at each
/// end. Every shell is closed and shares no vertex with another (no seams), which the outline and the slicer need.
/// </summary>
internal sealed class SkinnedMeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<int>[] _triangles;

    public SkinnedMeshBuilder(int subMeshes)
    {
        _triangles = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) _triangles[i] = new List<int>();
    }

    public int VertexCount => _positions.Count;

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>
    /// A closed shell through <paramref name="rings"/> (ordered along the axis), around the axes u (radius U) and
    /// v (radius V), closed by single poles before the first ring and after the last.
    /// </summary>
    public void AddShell(int subMesh, IReadOnlyList<ShellRing> rings, Vector3 u, Vector3 v, int segments,
        (Vector3 Position, BoneWeight Weight) startPole, (Vector3 Position, BoneWeight Weight) endPole, float phase = 0f) =>
        AddShell(_ => subMesh, rings, u, v, segments, startPole, endPole, phase);

    /// <summary>
    /// As above, with a sub-mesh per band: band 0 is the cap at the start pole, band r + 1 lies between rings r and
    /// r + 1, and the last band is the cap at the end pole.
    /// </summary>
    public void AddShell(Func<int, int> subMeshOfBand, IReadOnlyList<ShellRing> rings, Vector3 u, Vector3 v, int segments,
        (Vector3 Position, BoneWeight Weight) startPole, (Vector3 Position, BoneWeight Weight) endPole, float phase = 0f)
    {
        int first = _positions.Count;
        int start = Add(startPole.Position, startPole.Weight);
        foreach (var ring in rings)
        {
            for (int j = 0; j < segments; j++)
            {
                float a = phase + (MathF.Tau * j / segments);
                Add(ring.Center + (u * (MathF.Cos(a) * ring.RadiusU)) + (v * (MathF.Sin(a) * ring.RadiusV)), ring.Weight);
            }
        }
        int end = Add(endPole.Position, endPole.Weight);

        var shell = new List<(int Band, int A, int B, int C)>();
        int Ring(int r, int j) => start + 1 + (r * segments) + (((j % segments) + segments) % segments);
        for (int j = 0; j < segments; j++) shell.Add((0, start, Ring(0, j + 1), Ring(0, j)));
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            for (int j = 0; j < segments; j++)
            {
                shell.Add((r + 1, Ring(r, j), Ring(r, j + 1), Ring(r + 1, j + 1)));
                shell.Add((r + 1, Ring(r, j), Ring(r + 1, j + 1), Ring(r + 1, j)));
            }
        }
        int last = rings.Count - 1;
        for (int j = 0; j < segments; j++) shell.Add((rings.Count, end, Ring(last, j), Ring(last, j + 1)));

        // The winding depends on the handedness of (u, v, axis); turn the shell outward if it came out inside-out.
        bool flip = SignedVolume(shell, first) < 0f;
        foreach (var (band, a, b, c) in shell)
        {
            var tris = _triangles[subMeshOfBand(band)];
            tris.Add(a);
            tris.Add(flip ? c : b);
            tris.Add(flip ? b : c);
        }
    }

    /// <summary>An ellipsoid of one bone weight: <paramref name="rings"/> rings between its two poles along <paramref name="axis"/>.</summary>
    public void AddEllipsoid(int subMesh, Vector3 center, Vector3 axis, Vector3 u, Vector3 v, Vector3 radii, int segments, int rings, BoneWeight weight)
    {
        var list = new ShellRing[rings];
        for (int r = 0; r < rings; r++)
        {
            float angle = MathF.PI * (r + 1) / (rings + 1);
            float along = -MathF.Cos(angle);
            float across = MathF.Sin(angle);
            list[r] = new ShellRing(center + (axis * (along * radii.Y)), across * radii.X, across * radii.Z, weight);
        }
        AddShell(subMesh, list, u, v, segments, (center - (axis * radii.Y), weight), (center + (axis * radii.Y), weight));
    }

    /// <summary>Moves every vertex added since <paramref name="firstVertex"/>; used to shape blend-shape targets.</summary>
    public void Move(int firstVertex, Func<Vector3, Vector3> move)
    {
        for (int i = firstVertex; i < _positions.Count; i++) _positions[i] = move(_positions[i]);
    }

    public int TriangleCount => _triangles.Sum(t => t.Count) / 3;

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            BoneWeights = _weights.ToArray(),
            SubMeshCount = _triangles.Length,
        };
        for (int s = 0; s < _triangles.Length; s++) mesh.SetTriangles(_triangles[s].ToArray(), s);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private int Add(Vector3 position, BoneWeight weight)
    {
        _positions.Add(position);
        _weights.Add(weight);
        return _positions.Count - 1;
    }

    // Positive when the triangles' normals (cross(b - a, c - a)) point out of the shell.
    private float SignedVolume(List<(int Band, int A, int B, int C)> shell, int firstVertex)
    {
        var origin = _positions[firstVertex];
        double volume = 0;
        foreach (var (_, ia, ib, ic) in shell)
        {
            var a = _positions[ia] - origin;
            var b = _positions[ib] - origin;
            var c = _positions[ic] - origin;
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return (float)volume;
    }
}
