using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Slicing;

/// <summary>Measures of a mesh placed in the world: volume, edges left open, which side of a plane it lies on.</summary>
internal static class MeshChecks
{
    // Off every plane the tests cut with, so a missing cap shows as a wrong volume too.
    private static readonly Vector3 Reference = new(2.3f, 3.1f, -1.7f);

    /// <summary>The mesh an object draws, in world space: a mesh filter's, or a skinned mesh as posed now.</summary>
    public static (Vector3[] Positions, int[] Triangles) World(GameObject obj)
    {
        if (obj.GetComponent<MeshFilter>() is { Mesh: { } mesh }) return (ToWorld(mesh.Vertices, obj.Transform), mesh.Triangles);
        var skin = obj.GetComponent<SkinnedMeshRenderer>() ?? throw new ArgumentException($"{obj} draws no mesh");
        var posed = new Mesh();
        skin.BakeMesh(posed);
        return (ToWorld(posed.Vertices, skin.Transform), posed.Triangles);
    }

    private static Vector3[] ToWorld(Vector3[] local, Transform transform)
    {
        var m = transform.LocalToWorldMatrix;
        return local.Select(v => Vector3.Transform(v, m)).ToArray();
    }

    /// <summary>Enclosed volume; positive when the faces wind clockwise seen from outside.</summary>
    public static double Volume(Vector3[] positions, int[] triangles)
    {
        double sum = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = positions[triangles[i]] - Reference;
            var b = positions[triangles[i + 1]] - Reference;
            var c = positions[triangles[i + 2]] - Reference;
            sum += Vector3.Dot(Vector3.Cross(b - a, c - a), a);
        }
        return sum / 6.0;
    }

    /// <summary>
    /// Edges (between vertices welded by position) not matched by an edge running the other way; zero for a
    /// closed, consistently wound mesh.
    /// </summary>
    public static int OpenEdges(Vector3[] positions, int[] triangles, float weld = 1e-5f)
    {
        var ids = Weld(positions, weld);
        var balance = new Dictionary<(int, int), int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = ids[triangles[i + k]];
                int b = ids[triangles[i + (k + 1) % 3]];
                if (a == b) continue;
                var key = a < b ? (a, b) : (b, a);
                balance[key] = balance.GetValueOrDefault(key) + (a < b ? 1 : -1);
            }
        }
        return balance.Values.Sum(Math.Abs);
    }

    // Vertices closer than the weld size are one, and so, in turn, are their neighbours: clusters join whole, so
    // a vertex's welded id never depends on the order it was met in.
    private static int[] Weld(Vector3[] positions, float weld)
    {
        var parent = Enumerable.Range(0, positions.Length).ToArray();
        int Find(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        var cells = new Dictionary<(int, int, int), List<int>>();
        (int, int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / weld), (int)MathF.Floor(p.Y / weld), (int)MathF.Floor(p.Z / weld));
        for (int i = 0; i < positions.Length; i++)
        {
            var cell = CellOf(positions[i]);
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>();
            list.Add(i);
        }
        for (int i = 0; i < positions.Length; i++)
        {
            var (x, y, z) = CellOf(positions[i]);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if (!cells.TryGetValue((x + dx, y + dy, z + dz), out var list)) continue;
                        foreach (int j in list)
                        {
                            if (Vector3.Distance(positions[i], positions[j]) <= weld) parent[Find(i)] = Find(j);
                        }
                    }
                }
            }
        }
        return Enumerable.Range(0, positions.Length).Select(Find).ToArray();
    }
}
