using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>Round props turned from a profile: a closed solid about the Y axis, with flat discs at the bottom and top.</summary>
internal static class BreakableLathe
{
    /// <summary>One ring of the profile: its radius, its height and the vertex colour the ring carries.</summary>
    public readonly record struct Ring(float Radius, float Height, Color Color);

    /// <summary>
    /// Turns <paramref name="profile"/> (rings from bottom to top) into a mesh. The side's texture wraps
    /// <paramref name="wraps"/> times around and runs from 0 at the bottom to 1 at the top.
    /// </summary>
    public static Mesh Build(string name, IReadOnlyList<Ring> profile, int segments, float wraps)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        float bottom = profile[0].Height;
        float top = profile[^1].Height;

        for (int r = 0; r < profile.Count; r++)
        {
            // The side's slope at this ring, from its neighbours, gives the smooth normal.
            var below = profile[Math.Max(r - 1, 0)];
            var above = profile[Math.Min(r + 1, profile.Count - 1)];
            float dr = above.Radius - below.Radius;
            float dy = above.Height - below.Height;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                vertices.Add(dir * profile[r].Radius + new Vector3(0f, profile[r].Height, 0f));
                normals.Add(VectorMath.NormalizeSafe(dir * dy - Vector3.UnitY * dr));
                uv.Add(new Vector2(wraps * s / segments, (profile[r].Height - bottom) / (top - bottom)));
                colors.Add(profile[r].Color);
            }
        }
        for (int r = 0; r + 1 < profile.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s;
                int b = a + 1;
                int c = a + segments + 1;
                int d = c + 1;
                var outward = vertices[a] + vertices[d] - new Vector3(0f, vertices[a].Y + vertices[d].Y, 0f);
                Triangle(vertices, triangles, a, c, d, outward);
                Triangle(vertices, triangles, a, d, b, outward);
            }
        }
        Disc(profile[0], -1f, segments, vertices, normals, uv, colors, triangles);
        Disc(profile[^1], 1f, segments, vertices, normals, uv, colors, triangles);

        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colors = colors.ToArray(),
        };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Disc(Ring ring, float facing, int segments, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<Color> colors, List<int> triangles)
    {
        var n = new Vector3(0f, facing, 0f);
        int centre = vertices.Count;
        vertices.Add(new Vector3(0f, ring.Height, 0f));
        normals.Add(n);
        uv.Add(new Vector2(0.5f, 0.5f));
        colors.Add(ring.Color);
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            vertices.Add(dir * ring.Radius + new Vector3(0f, ring.Height, 0f));
            normals.Add(n);
            uv.Add(new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            colors.Add(ring.Color);
            if (s > 0) Triangle(vertices, triangles, centre, vertices.Count - 2, vertices.Count - 1, n);
        }
    }

    // Clockwise seen from the outside faces out in our left-handed world; the winding follows the outward hint.
    private static void Triangle(List<Vector3> vertices, List<int> triangles, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
