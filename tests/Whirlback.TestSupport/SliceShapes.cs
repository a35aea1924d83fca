/*
 * Builds meshes in code and wraps them in scene objects for cutting and timing. Each shape feeds a
 * Builder, whose Grid lays out a curved or flat surface from a function of u and v, and whose
 * Build turns the gathered lists into a Mesh. Make chooses a shape by name and WithMesh gives a
 * plain mesh its filter and renderer. Figure instead builds one skinned mesh over a bone
 * hierarchy, and needs its bones unrotated until the bind poses and vertices are recorded.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.TestSupport;

/// <summary>
/// Closed test meshes, built the way content builds them: clockwise front faces, seams with split vertices. The
/// slicing tests cut them; the benchmarks time the same figure.
/// </summary>
public static class SliceShapes
{
    /// <summary>
    /// One shared instance, so a change to it shows on each object made here.
    /// </summary>
    public static readonly Material Body = new(name: "Body");
    public static readonly Material Cap = new(name: "Cap");

    /// <summary>A scene object carrying the named shape, ready to be cut.</summary>
    public static GameObject Make(string shape) => shape switch
    {
        "cube" => WithMesh("Cube", Box(new Vector3(0.5f))),
        "turned box" => Turned(WithMesh("Turned box", Box(new Vector3(0.5f, 0.3f, 0.8f)))),
        "sphere" => WithMesh("Sphere", Capsule(1f, 0f, 24, 16)),
        "torus" => WithMesh("Torus", Torus(1f, 0.35f, 32, 16)),
        "star prism" => WithMesh("Star prism", StarPrism(6, 1f, 0.4f, 0.5f)),
        "figure" => Figure(),
        _ => throw new ArgumentException($"no shape \"{shape}\"", nameof(shape)),
    };

    /// <summary>
    /// Moves, turns and unevenly scales the object, so that mesh space and world space differ and a
    /// cut that confuses them gives a wrong result.
    /// </summary>
    private static GameObject Turned(GameObject obj)
    {
        obj.Transform.LocalPosition = new Vector3(0.1f, 0.05f, -0.2f);
        obj.Transform.LocalRotation = Rotation.Euler(20f, 35f, -10f);
        obj.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
        return obj;
    }

    public static GameObject WithMesh(string name, Mesh mesh)
    {
        var obj = new GameObject(name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = Body;
        return obj;
    }

    /// <summary>Six faces of four vertices each, so every edge is a seam.</summary>
    public static Mesh Box(Vector3 half)
    {
        var b = new Builder();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                var n = axis * sign;
                // Rotating the components turns one axis into another, so t1 is at right angles to
                // n: X gives Z, Y gives X and Z gives Y. For +X, t2 is then Z × X = Y, and for -X
                // it is -Y, which keeps Cross(t2, t1) equal to n on both sides.
                var t1 = new Vector3(axis.Y, axis.Z, axis.X);
                var t2 = Vector3.Cross(t1, n);
                // Cross(t2, t1) = n: the grid's triangles face outwards.
                b.Grid(1, 1, (u, v) => half * (n + t1 * (2f * u - 1f) + t2 * (2f * v - 1f)));
            }
        }
        return b.Build("Box");
    }

    /// <summary>A capsule along Y (a sphere when <paramref name="length"/> is 0), poles as fans.</summary>
    public static Mesh Capsule(float radius, float length, int segments, int rings) =>
        new Builder().Capsule(Matrix4x4.Identity, radius, length, segments, rings).Build("Capsule");

    /// <summary>
    /// Here u runs round the main ring and v round the tube. Positions at u = 1 or v = 1 repeat
    /// those at 0 only to within float rounding, since MathF.Sin(MathF.Tau) is not exactly 0, so
    /// matching seam vertices by position takes a tolerance.
    /// </summary>
    public static Mesh Torus(float major, float minor, int segments, int sides)
    {
        var b = new Builder();
        b.Grid(segments, sides, (u, v) =>
        {
            float phi = u * MathF.Tau;
            float psi = v * MathF.Tau;
            float ring = major + minor * MathF.Cos(psi);
            return new Vector3(ring * MathF.Cos(phi), minor * MathF.Sin(psi), ring * MathF.Sin(phi));
        });
        return b.Build("Torus");
    }

    /// <summary>A star with <paramref name="points"/> spikes, extruded along Y: concave in every horizontal cut.</summary>
    public static Mesh StarPrism(int points, float outer, float inner, float halfHeight)
    {
        // Outer and inner corners alternate, so 6 points give 12 corners, 30 degrees apart, with
        // the even ones on the outer radius.
        int n = points * 2;
        var outline = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        var b = new Builder();
        b.Grid(n, 1, (u, v) =>
        {
            // Turns u back into the column number. Rounding guards against i / n * n falling just
            // below i, and the remainder sends the last column to corner 0, so this seam closes on
            // exactly the same position.
            var p = outline[(int)MathF.Round(u * n) % n];
            return new Vector3(p.X, halfHeight * (2f * v - 1f), p.Y);
        });
        // Star-shaped about its centre, so fans close the ends.
        int top = b.Vertex(new Vector3(0, halfHeight, 0));
        int bottom = b.Vertex(new Vector3(0, -halfHeight, 0));
        // The end fans use their own rim vertices, apart from those of the side wall, which makes
        // the rim a seam. The corner order is reversed between top and bottom so that one faces up
        // and the other down.
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            int tp = b.Vertex(new Vector3(p.X, halfHeight, p.Y));
            int tq = b.Vertex(new Vector3(q.X, halfHeight, q.Y));
            int bp = b.Vertex(new Vector3(p.X, -halfHeight, p.Y));
            int bq = b.Vertex(new Vector3(q.X, -halfHeight, q.Y));
            b.Triangle(top, tq, tp);
            b.Triangle(bottom, bp, bq);
        }
        return b.Build("Star prism");
    }

    /// <summary>
    /// A skinned figure of eleven capsules (torso, head, arms and legs in two parts each), one bone per part,
    /// posed mid-stride; about 3,000 triangles. The parts overlap at the joints, as a low-poly body's do.
    /// </summary>
    public static GameObject Figure()
    {
        var root = new GameObject("Figure");
        var b = new Builder();
        var bones = new List<Transform>();
        var bindPoses = new List<Matrix4x4>();

        // Adds a bone at an offset from its parent, and a capsule skinned wholly to it. The
        // capsule's centre lies drop along the bone's Y: a negative drop hangs a limb below its
        // joint, while the torso, with hips at 0.95 and a drop of 0.27, is centred at height 1.22.
        Transform Bone(string name, Transform parent, Vector3 at, float radius, float length, float drop)
        {
            var bone = new GameObject(name, parent).Transform;
            bone.LocalPosition = at;
            // The same number indexes bones, bindPoses and the vertex weights, so the three must
            // grow together and keep this order.
            int index = bones.Count;
            bones.Add(bone);
            // System.Numerics multiplies row vectors, so this reads left to right: from the root's
            // space to world, then into the bone's. It records the bone as it stands now, which is
            // why the stride rotations come only after every bone exists; turned earlier, a bone
            // would take its rotation as part of the rest pose.
            bindPoses.Add(root.Transform.LocalToWorldMatrix * bone.WorldToLocalMatrix);
            // Also read left to right: shift the capsule along the bone, go to world, then into
            // the root's space, where the mesh's vertices are kept.
            var place = Matrix4x4.CreateTranslation(0, drop, 0) * bone.LocalToWorldMatrix * root.Transform.WorldToLocalMatrix;
            b.Capsule(place, radius, length, 14, 10, index);
            return bone;
        }

        var hips = Bone("Hips", root.Transform, new Vector3(0, 0.95f, 0), 0.2f, 0.34f, 0.27f);
        var head = Bone("Head", hips, new Vector3(0, 0.65f, 0), 0.16f, 0f, 0.18f);
        var armL = Bone("UpperArm.L", hips, new Vector3(-0.28f, 0.55f, 0), 0.07f, 0.2f, -0.15f);
        var foreL = Bone("LowerArm.L", armL, new Vector3(0, -0.3f, 0), 0.06f, 0.18f, -0.14f);
        var armR = Bone("UpperArm.R", hips, new Vector3(0.28f, 0.55f, 0), 0.07f, 0.2f, -0.15f);
        var foreR = Bone("LowerArm.R", armR, new Vector3(0, -0.3f, 0), 0.06f, 0.18f, -0.14f);
        var thighL = Bone("UpperLeg.L", hips, new Vector3(-0.11f, -0.03f, 0), 0.09f, 0.25f, -0.21f);
        var shinL = Bone("LowerLeg.L", thighL, new Vector3(0, -0.43f, 0), 0.075f, 0.28f, -0.22f);
        var thighR = Bone("UpperLeg.R", hips, new Vector3(0.11f, -0.03f, 0), 0.09f, 0.25f, -0.21f);
        var shinR = Bone("LowerLeg.R", thighR, new Vector3(0, -0.43f, 0), 0.075f, 0.28f, -0.22f);

        // The vertices stay in the rest pose from here on; the rotations below move only the
        // bones, and skinning bends the surface.
        var mesh = b.Build("Figure");
        mesh.BindPoses = bindPoses.ToArray();
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones.ToArray();
        skin.RootBone = hips;
        skin.SharedMaterials = [Body];

        // Mid-stride: arms swinging, knees and elbows bent, a slight lean and a turned head.
        hips.LocalRotation = Rotation.Euler(8f, 0f, 0f);
        head.LocalRotation = Rotation.Euler(0f, 20f, 0f);
        armL.LocalRotation = Rotation.Euler(-50f, 0f, -10f);
        foreL.LocalRotation = Rotation.Euler(-40f, 0f, 0f);
        armR.LocalRotation = Rotation.Euler(35f, 0f, 10f);
        foreR.LocalRotation = Rotation.Euler(-30f, 0f, 0f);
        thighL.LocalRotation = Rotation.Euler(30f, 0f, 0f);
        shinL.LocalRotation = Rotation.Euler(-45f, 0f, 0f);
        thighR.LocalRotation = Rotation.Euler(-35f, 0f, 0f);
        shinR.LocalRotation = Rotation.Euler(-15f, 0f, 0f);
        return root;
    }

    /// <summary>
    /// Gathers vertices and triangles for one mesh. Positions, texture coordinates and weights are
    /// parallel lists that only Vertex extends, which keeps their lengths equal.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<BoneWeight> _weights = new();
        private readonly List<int> _triangles = new();
        /// <summary>
        /// The bone given to each new vertex. Capsule sets it and it stays set; shapes without a
        /// skeleton leave it at 0.
        /// </summary>
        private int _bone;

        public int Vertex(Vector3 p, Vector2 uv = default)
        {
            _positions.Add(p);
            _uv.Add(uv);
            _weights.Add(BoneWeight.Single(_bone));
            return _positions.Count - 1;
        }

        /// <summary>
        /// Winding follows the grid's rule: Cross(b - a, c - a) points out of the surface. The test
        /// for meeting corners is exact, so points a rounding step apart still make a thin
        /// triangle, and the vertices of a dropped triangle remain in the lists.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            // Corners that meet (at a pole, or a flat band) make no triangle.
            if (_positions[a] == _positions[b] || _positions[b] == _positions[c] || _positions[c] == _positions[a]) return;
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// A surface over a grid, with the seam columns and rows as their own vertices; faces outwards when
        /// the cross product of the v and u directions points outwards.
        /// </summary>
        public Builder Grid(int columns, int rows, Func<float, float, Vector3> at)
        {
            // Offsets the indices, so several grids can share one builder.
            int first = _positions.Count;
            for (int j = 0; j <= rows; j++)
            {
                for (int i = 0; i <= columns; i++)
                {
                    var uv = new Vector2((float)i / columns, (float)j / rows);
                    Vertex(at(uv.X, uv.Y), uv);
                }
            }
            // Each row holds one vertex more than it has columns: with 24 columns the stride is
            // 25, and cell i = 2, j = 1 starts at first + 27.
            int stride = columns + 1;
            for (int j = 0; j < rows; j++)
            {
                for (int i = 0; i < columns; i++)
                {
                    int p00 = first + j * stride + i;
                    int p10 = p00 + 1;
                    int p01 = p00 + stride;
                    int p11 = p01 + 1;
                    Triangle(p00, p01, p10);
                    Triangle(p10, p01, p11);
                }
            }
            return this;
        }

        /// <summary>
        /// Here length is only the straight part, so the full height is length + 2 * radius. An
        /// even ring count puts the doubled ring on the equator. A mirroring place would turn the
        /// faces inwards.
        /// </summary>
        public Builder Capsule(Matrix4x4 place, float radius, float length, int segments, int rings, int bone = 0)
        {
            _bone = bone;
            int half = rings / 2;
            // One row more than rings, because the middle ring occurs twice, once at the foot and
            // once at the top of the straight part.
            Grid(segments, rings + 1, (u, v) =>
            {
                int j = (int)MathF.Round(v * (rings + 1));
                // With 16 rings, rows 8 and 9 both get theta = π/2, but lifts of -length/2 and
                // +length/2, and the band between them is the cylinder wall. At length 0 the two
                // rows coincide and Triangle drops that band.
                float theta = (j <= half ? j : j - 1) * MathF.PI / rings;
                float lift = j <= half ? -length / 2f : length / 2f;
                float phi = u * MathF.Tau;
                var p = new Vector3(radius * MathF.Sin(theta) * MathF.Cos(phi), lift - radius * MathF.Cos(theta), radius * MathF.Sin(theta) * MathF.Sin(phi));
                return Vector3.Transform(p, place);
            });
            return this;
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = _positions.ToArray(), Uv = _uv.ToArray(), Triangles = _triangles.ToArray() };
            mesh.BoneWeights = _weights.ToArray();
            // Normals and bounds are worked out from the vertices and triangles, so they come
            // after those are set.
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
