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
    private static readonly Vector3[] Directions = BuildDirections();

    /// <summary>Distinct points of <paramref name="vertices"/>, at most 26, whose hull is close to theirs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3[] ExtremePoints(Vector3[] vertices)
    {
        if (vertices.Length <= Directions.Length) return (Vector3[])vertices.Clone();
        Span<int> chosen = stackalloc int[Directions.Length];
        int count = 0;
        foreach (var direction in Directions)
        {
            int best = 0;
            float most = float.NegativeInfinity;
            for (int i = 0; i < vertices.Length; i++)
            {
                float d = Vector3.Dot(vertices[i], direction);
                if (d > most)
                {
                    most = d;
                    best = i;
                }
            }
            if (chosen[..count].IndexOf(best) < 0) chosen[count++] = best;
        }
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = vertices[chosen[i]];
        return points;
    }

    private static Vector3[] BuildDirections()
    {
        var directions = new List<Vector3>(26);
        for (int x = -1; x <= 1; x++)
        {
            for (int y = -1; y <= 1; y++)
            {
                for (int z = -1; z <= 1; z++)
                {
                    if (x != 0 || y != 0 || z != 0) directions.Add(Vector3.Normalize(new Vector3(x, y, z)));
                }
            }
        }
        return [.. directions];
    }
}
