using System.Numerics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// The boomerang's meshes, made by code: the chunky V itself, lying flat in its XZ plane with the bend toward +z,
/// and the swoosh arcs of its spin effect.
/// </summary>
public static class BoomerangMesh
{
    public const string GrowShape = "Grow";

    // At blend weight 100 every vertex sits this many times further from the centre: three times the size.
    public const float GrowFactor = 2f;

    private const int Segments = 18;
    private const int Sides = 8;
    private const float HalfWidth = 0.11f;
    private const float HalfThickness = 0.06f;

    // The centre line: a rational quadratic curve from one tip toward the bend and on to the other tip; the weight
    // pulls it close to the bend, so the arms run nearly straight into a rounded elbow.
    private static readonly Vector3 TipA = new(-0.48f, 0f, -0.27f);
    private static readonly Vector3 TipB = new(0.48f, 0f, -0.27f);
    private static readonly Vector3 Bend = new(0f, 0f, 0.5f);
    private const float BendWeight = 2.5f;

    /// <summary>
    /// A closed tube along the V with a flattened, domed section that thins toward the rounded tips; vertices are
    /// shared between neighbouring faces, so the normals come out smooth (outlines need them). Blend shape 0
    /// ("Grow") swells it about its centre.
    /// </summary>
    public static Mesh Build()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var centre = Vector3.Zero;

        // Ring i has its vertices at 1 + (i - 1) * Sides; the two tips come first and last.
        int tipStart = AddVertex(vertices, Point(0f) - Tangent(0f) * (HalfWidth * 0.9f));
        for (int i = 1; i < Segments; i++)
        {
            float t = (float)i / Segments;
            var p = Point(t);
            var forward = Tangent(t);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            float taper = 0.6f + 0.4f * MathF.Sin(MathF.PI * t);
            for (int s = 0; s < Sides; s++)
            {
                float phi = 2f * MathF.PI * s / Sides;
                float up = MathF.Sin(phi);
                // A domed top over a flatter underside, like a thrown wing.
                float height = up > 0f ? up * HalfThickness : up * HalfThickness * 0.6f;
                vertices.Add(p + side * (MathF.Cos(phi) * HalfWidth * taper) + Vector3.UnitY * (height * taper));
            }
        }
        int tipEnd = AddVertex(vertices, Point(1f) + Tangent(1f) * (HalfWidth * 0.9f));

        static int Ring(int i, int s) => 1 + (i - 1) * Sides + (s % Sides);
        for (int s = 0; s < Sides; s++)
        {
            Face(vertices, triangles, tipStart, Ring(1, s), Ring(1, s + 1), Point(1f / Segments));
            Face(vertices, triangles, tipEnd, Ring(Segments - 1, s + 1), Ring(Segments - 1, s), Point((Segments - 1f) / Segments));
        }
        for (int i = 1; i < Segments - 1; i++)
        {
            var mid = (Point((float)i / Segments) + Point((float)(i + 1) / Segments)) * 0.5f;
            for (int s = 0; s < Sides; s++)
            {
                int a = Ring(i, s), b = Ring(i, s + 1), c = Ring(i + 1, s + 1), d = Ring(i + 1, s);
                Face(vertices, triangles, a, b, c, mid);
                Face(vertices, triangles, a, c, d, mid);
            }
        }

        foreach (var v in vertices) centre += v;
        centre /= vertices.Count;
        var mesh = new Mesh("Boomerang") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var grow = new Vector3[vertices.Count];
        for (int i = 0; i < grow.Length; i++) grow[i] = (vertices[i] - centre) * GrowFactor;
        mesh.AddBlendShape(new BlendShape(GrowShape, grow));
        return mesh;
    }

    /// <summary>Two flat swoosh arcs around the centre, facing up and down, for the whirl shown while it flies.</summary>
    public static Mesh SpinArcs(float innerRadius = 2.3f, float outerRadius = 3f, float sweepDegrees = 140f, int steps = 14)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int arc = 0; arc < 2; arc++)
        {
            float start = arc * MathF.PI;
            int first = vertices.Count;
            for (int k = 0; k <= steps; k++)
            {
                float a = start + sweepDegrees * (MathF.PI / 180f) * k / steps;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                // The trailing end narrows to a point, so the arc reads as a streak behind the spin.
                float inner = outerRadius - (outerRadius - innerRadius) * k / steps;
                vertices.Add(dir * inner);
                vertices.Add(dir * outerRadius);
            }
            for (int k = 0; k < steps; k++)
            {
                int a = first + 2 * k;
                // Both sides: seen from above in flight and from below as it passes the camera.
                Face(vertices, triangles, a, a + 1, a + 3, vertices[a] - Vector3.UnitY);
                Face(vertices, triangles, a, a + 3, a + 2, vertices[a] - Vector3.UnitY);
                Face(vertices, triangles, a, a + 1, a + 3, vertices[a] + Vector3.UnitY);
                Face(vertices, triangles, a, a + 3, a + 2, vertices[a] + Vector3.UnitY);
            }
        }
        var mesh = new Mesh("BoomerangSpin") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The first tip, in the mesh's space: where a hand grips it.</summary>
    public static Vector3 GripTip => TipA;

    private static Vector3 Point(float t)
    {
        float a = (1f - t) * (1f - t), b = 2f * t * (1f - t) * BendWeight, c = t * t;
        return (a * TipA + b * Bend + c * TipB) / (a + b + c);
    }

    private static Vector3 Tangent(float t)
    {
        const float e = 1e-3f;
        return Vector3.Normalize(Point(MathF.Min(t + e, 1f)) - Point(MathF.Max(t - e, 0f)));
    }

    private static int AddVertex(List<Vector3> vertices, Vector3 v)
    {
        vertices.Add(v);
        return vertices.Count - 1;
    }

    // Winds a triangle so that its front (clockwise, in our left-handed world) faces away from the inside point.
    private static void Face(List<Vector3> vertices, List<int> triangles, int a, int b, int c, Vector3 inside)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var outward = (vertices[a] + vertices[b] + vertices[c]) / 3f - inside;
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
