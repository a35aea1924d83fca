using System.Numerics;
using System.Runtime.CompilerServices;

namespace Whirlback.Game.Combat;

/// <summary>
/// The few outermost points of a piece's mesh, enough for its convex collider: the vertex farthest along each of
/// the 26 directions from the middle of a cube to its faces, edges and corners. A hull of every vertex of a cut
/// body is costly to set up at the moment of the cut (the physics works out its mass from the hull, and that
/// grows with the points); this one costs a pass over the vertices and keeps the hull to 26 points at most.
/// </summary>
internal static class PieceHull
{
    private static readonly Vector3[] Axes = BuildAxes();

    /// <summary>Distinct points of <paramref name="vertices"/>, at most 26, whose hull is close to theirs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3[] ExtremePoints(Vector3[] vertices)
    {
        if (vertices.Length <= 2 * Axes.Length) return (Vector3[])vertices.Clone();
        // Each of the 13 axes gives the farthest vertex both ways: one tight pass per axis, its best so far held
        // in registers, ties going to the first vertex as in one pass over all axes.
        Span<int> high = stackalloc int[Axes.Length];
        Span<int> low = stackalloc int[Axes.Length];
        var axes = Axes;
        for (int a = 0; a < axes.Length; a++) Extremes(vertices, axes[a], out high[a], out low[a]);
        Span<int> chosen = stackalloc int[2 * Axes.Length];
        int count = 0;
        for (int a = 0; a < axes.Length; a++)
        {
            if (chosen[..count].IndexOf(high[a]) < 0) chosen[count++] = high[a];
            if (chosen[..count].IndexOf(low[a]) < 0) chosen[count++] = low[a];
        }
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = vertices[chosen[i]];
        return points;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Extremes(Vector3[] vertices, Vector3 axis, out int high, out int low)
    {
        float most = float.NegativeInfinity;
        float least = float.PositiveInfinity;
        int farthest = 0;
        int nearest = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            float d = Vector3.Dot(vertices[i], axis);
            if (d > most)
            {
                most = d;
                farthest = i;
            }
            if (d < least)
            {
                least = d;
                nearest = i;
            }
        }
        high = farthest;
        low = nearest;
    }

    // Half of the 26 directions from the middle of a cube to its faces, edges and corners; the other half are
    // their opposites.
    private static Vector3[] BuildAxes()
    {
        var axes = new List<Vector3>(13);
        for (int x = -1; x <= 1; x++)
        {
            for (int y = -1; y <= 1; y++)
            {
                for (int z = -1; z <= 1; z++)
                {
                    // The first nonzero component positive: one of each opposite pair.
                    int first = x != 0 ? x : y != 0 ? y : z;
                    if (first > 0) axes.Add(Vector3.Normalize(new Vector3(x, y, z)));
                }
            }
        }
        return [.. axes];
    }
}
