/*
 * Generates primitive meshes through the private Builder, and reworks finished meshes in
 * Transformed and Combine. Each shape adds its vertices first, then joins the returned indices
 * into triangles or quads, passing a rough outward direction from which Builder settles the
 * winding, so shapes need not list corners in a particular turning sense. Build then turns the
 * collected lists into a Mesh and computes its bounds. The methods keep no state between calls,
 * and each returns a new mesh.
 */
using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>Simple low-poly meshes made by code: boxes, spheres, capsules, cylinders, planes and quads.</summary>
/// <remarks>Triangles are wound clockwise seen from the outside, the front in our left-handed world.</remarks>
public static class MeshShapes
{
    /// <summary>A box centred on the origin with flat faces (four vertices each).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        // Corners are not shared between faces, since each face needs its own normal: 24 vertices
        // and 12 triangles in all.
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so that (u, v, n) is a consistent frame.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Multiplying by the half size per component keeps only the part along each axis. For
            // size (2, 4, 6) and n = +X, c is (1, 0, 0), du is (0, 2, 0) and dv is (0, 0, 3), so
            // the first corner is (1, -2, -3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Build(name);
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> around and segments / 2 from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, string name = "Sphere") =>
        Capsule(radius, radius * 2f, segments, name);

    /// <summary>A smooth capsule along Y, centred on the origin; a height of twice the radius makes a sphere.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, string name = "Capsule")
    {
        segments = Math.Max(segments, 6);
        int rings = Math.Max(segments / 2, 3);
        // An even count puts a ring exactly on the equator, where the capsule is split: 10
        // segments give 5 rings, raised to 6.
        if (rings % 2 == 1) rings++;
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // twice the radius clamps to 0, which leaves a sphere.
        float straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        var b = new Builder();
        // One extra ring at the equator lets the straight part stretch without bending normals.
        var ringY = new List<(float Y, float R, Vector3 N, float V)>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the bottom pole
            float y = -MathF.Cos(phi);
            float ringR = MathF.Sin(phi);
            // The ring's normal in profile: X is the part pointing away from the axis, which is
            // later turned around Y for each vertex.
            var n = new Vector3(ringR, y, 0f);
            // The equator passes both tests and is added twice, first shifted down, then up, which
            // keeps the list in order from bottom to top. With 8 rings that makes 10 entries, with
            // V running from 0/9 to 4/9 and then from 5/9 to 9/9.
            if (r <= rings / 2) ringY.Add((y * radius - straight, ringR * radius, n, (float)r / (rings + 1)));
            if (r >= rings / 2) ringY.Add((y * radius + straight, ringR * radius, n, (float)(r + 1) / (rings + 1)));
        }
        // The first column is repeated at the end so that U can reach 1 there instead of jumping
        // back to 0; vertex s of ring r therefore sits at r * perRing + s.
        int perRing = segments + 1;
        foreach (var (y, rr, n, v) in ringY)
        {
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var normal = Vector3.Normalize(new Vector3(dir.X * n.X, n.Y, dir.Z * n.X) + new Vector3(0, 1e-6f, 0));
                b.Vertex(new Vector3(dir.X * rr, y, dir.Z * rr), normal, new Vector2((float)s / segments, v));
            }
        }
        for (int r = 0; r < ringY.Count - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * perRing + s;
                int c = (r + 1) * perRing + s;
                // The sum of two opposite corners points away from the origin, which serves as the
                // outward direction because the shape is convex and centred there.
                var outward = b.Position(a) + b.Position(c + 1);
                b.Triangle(a, c, c + 1, outward);
                b.Triangle(a, c + 1, a + 1, outward);
            }
        }
        // Cells at the poles have two corners in one place, and in a sphere the two equator rings
        // coincide; the empty triangles this makes are dropped here.
        return b.Build(name, dropDegenerate: true);
    }

    /// <summary>A cylinder along Y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder")
    {
        segments = Math.Max(segments, 3);
        var b = new Builder();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            // Each column adds its bottom vertex, then its top one, so bottoms have even indices
            // and tops odd ones.
            b.Vertex(dir * radius + new Vector3(0, -h, 0), dir, new Vector2((float)s / segments, 0));
            b.Vertex(dir * radius + new Vector3(0, h, 0), dir, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            // Bottom and top heights cancel in this sum of opposite corners, leaving a direction
            // straight out from the axis.
            var outward = b.Position(i) + b.Position(i + 3);
            b.Quad(i, i + 1, i + 3, i + 2, outward);
        }
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, sign, 0);
            // Caps get their own rim vertices, because the side's vertices have normals pointing
            // outwards and would round off the edge.
            int centre = b.Vertex(n * h, n, new Vector2(0.5f, 0.5f));
            int first = -1;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                int v = b.Vertex(dir * radius + n * h, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
                // The first rim vertex has no predecessor, so triangles start with the second; 16
                // segments add 17 rim vertices and 16 triangles per cap. Only the sign of first
                // matters.
                if (first >= 0) b.Triangle(centre, v - 1, v, n);
                first = v;
            }
        }
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, split into cells (more cells: finer fog and light).</summary>
    /// <remarks>Texture coordinates run one unit per <paramref name="tile"/> world units.</remarks>
    public static Mesh Plane(Vector2 size, int cellsX = 1, int cellsZ = 1, string name = "Plane", float tile = 1f)
    {
        var b = new Builder();
        cellsX = Math.Max(cellsX, 1);
        cellsZ = Math.Max(cellsZ, 1);
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX;
                float v = (float)z / cellsZ;
                // The size's Y runs along world Z. A width of 10 with a tile of 2 takes U from 0
                // to 5.
                b.Vertex(new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u * size.X / tile, v * size.Y / tile));
            }
        }
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                // Rows hold cellsX + 1 vertices. With 2 by 1 cells, the second cell starts at i =
                // 1 and uses corners 1, 2, 5 and 4.
                int i = z * (cellsX + 1) + x;
                b.Quad(i, i + 1, i + cellsX + 2, i + cellsX + 1, Vector3.UnitY);
            }
        }
        return b.Build(name);
    }

    /// <summary>A unit square in the XY plane facing -Z (toward a camera looking along +Z), centred on the origin.</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
        return b.Build(name);
    }

    /// <summary>Copies <paramref name="mesh"/> with every vertex moved by a matrix: for combining parts into one mesh.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 matrix, string? name = null)
    {
        // Working on a copy leaves the source mesh as it was; the arrays below belong to the copy
        // and are edited in place, hence the Touch afterwards.
        var copy = mesh.Copy(name);
        var v = copy.Vertices;
        var n = copy.Normals;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], matrix);
        // TransformNormal leaves out the matrix's translation, and normalising takes out the
        // scale.
        for (int i = 0; i < n.Length; i++) n[i] = VectorMath.NormalizeSafe(Vector3.TransformNormal(n[i], matrix));
        copy.Touch();
        copy.RecalculateBounds();
        return copy;
    }

    /// <summary>Joins meshes into one with a sub-mesh per distinct <paramref name="subMeshOf"/> value (default: all in 0).</summary>
    public static Mesh Combine(IReadOnlyList<Mesh> parts, string name = "Combined", IReadOnlyList<int>? subMeshOf = null, IReadOnlyList<Color>? colorOf = null)
    {
        // Only vertices, normals, UVs, colours and triangles are carried over; bone weights, bind
        // poses and blend shapes are not. When given, subMeshOf and colorOf are read at each
        // part's index, so they need an entry for every part.
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var subs = new SortedDictionary<int, List<int>>();
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            int baseIndex = vertices.Count;
            vertices.AddRange(part.Vertices);
            // A part without a full set of normals or UVs gets zeros, so that the joined arrays
            // stay aligned with the vertices.
            normals.AddRange(part.Normals.Length == part.VertexCount ? part.Normals : new Vector3[part.VertexCount]);
            uv.AddRange(part.Uv.Length == part.VertexCount ? part.Uv : new Vector2[part.VertexCount]);
            var tint = colorOf is null ? Color.White : colorOf[p];
            // The tint multiplies the part's own vertex colours, or stands alone when it has no
            // full set.
            for (int i = 0; i < part.VertexCount; i++) colors.Add(part.Colors.Length == part.VertexCount ? part.Colors[i] * tint : tint);
            int sub = subMeshOf is null ? 0 : subMeshOf[p];
            if (!subs.TryGetValue(sub, out var list)) subs[sub] = list = new List<int>();
            // Indices count from the part's own first vertex, so they move up by the vertices
            // already joined: index 2 of a part that follows 24 vertices becomes 26. Any
            // sub-meshes within the part are merged here.
            foreach (int t in part.Triangles) list.Add(t + baseIndex);
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colors = colors.ToArray(),
        };
        int s = 0;
        // At least one, as a mesh refuses zero sub-meshes; joining no parts gives an empty mesh.
        mesh.SubMeshCount = Math.Max(subs.Count, 1);
        // Sub-meshes are numbered by rank, not by the given value: values 5, 2, 5 put the second
        // part in sub-mesh 0 and the other two in sub-mesh 1. Materials have to follow that order.
        foreach (var (_, list) in subs) mesh.SetTriangles(list.ToArray(), s++);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Collects one shape. The three vertex lists grow together in Vertex, so one index fits them
    /// all.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _vertices.Count - 1;
        }

        public Vector3 Position(int i) => _vertices[i];

        /// <summary>Adds a triangle wound so that its front faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            // Swapping two corners reverses the facing. With a at the origin, b at +X and c at +Z,
            // the cross product is -Y, so for an outward of +Y the order becomes a, c, b.
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline in either direction, since the quad is split along the
        /// diagonal from a to c; out of order, the halves would overlap.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name, bool dropDegenerate = false)
        {
            var tris = _triangles;
            if (dropDegenerate)
            {
                var kept = new List<int>(tris.Count);
                for (int i = 0; i < tris.Count; i += 3)
                {
                    var n = Vector3.Cross(_vertices[tris[i + 1]] - _vertices[tris[i]], _vertices[tris[i + 2]] - _vertices[tris[i]]);
                    // The cross product's length is twice the area, so this drops triangles
                    // smaller than about 5e-7 square units, an absolute limit. Their vertices
                    // stay, which keeps the other indices valid.
                    if (n.LengthSquared() < 1e-12f) continue;
                    kept.Add(tris[i]);
                    kept.Add(tris[i + 1]);
                    kept.Add(tris[i + 2]);
                }
                tris = kept;
            }
            var mesh = new Mesh(name)
            {
                Vertices = _vertices.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _uv.ToArray(),
            };
            // Set after the vertices, because the mesh checks each index against them.
            mesh.Triangles = tris.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
