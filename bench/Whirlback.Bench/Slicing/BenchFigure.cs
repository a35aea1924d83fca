/*
 * Builds a posed, skinned figure from ten capsules, one per bone, for the slicing benchmarks. Make
 * creates the bones parent first through its local function Bone, which records a bind pose and
 * has AddCapsule append that bone's geometry to shared lists. The lists become one mesh, and only
 * then are the bones rotated, so the mesh keeps the rest pose while the renderer shows the stride.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Bench.Slicing;

/// <summary>
/// A skinned figure of eleven capsules on eleven bones, posed mid-stride: about 3,000 triangles, the size of a
/// game character, for as long as the benchmarks cannot reach the content project's characters.
/// </summary>
internal static class BenchFigure
{
    private const int Segments = 14;
    /// <summary>
    /// Should stay even: AddCapsule splits the capsule at Rings / 2, which is the equator only for
    /// an even number.
    /// </summary>
    private const int Rings = 10;

    public static SkinnedMeshRenderer Make()
    {
        var root = new GameObject("Figure");
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var bones = new List<Transform>();
        var bindPoses = new List<Matrix4x4>();

        Transform Bone(string name, Transform parent, Vector3 at, float radius, float length, float drop)
        {
            var bone = new GameObject(name, parent).Transform;
            bone.LocalPosition = at;
            // Matrices apply left to right here: from the root's space, which is the mesh's space,
            // to the world and then into the bone. It is taken at rest, before the bone gets its
            // rotation.
            bindPoses.Add(root.Transform.LocalToWorldMatrix * bone.WorldToLocalMatrix);
            var place = Matrix4x4.CreateTranslation(0, drop, 0) * bone.LocalToWorldMatrix * root.Transform.WorldToLocalMatrix;
            // Passes bones.Count before the bone is added, which is exactly the index it is about
            // to get.
            AddCapsule(place, radius, length, bones.Count, positions, uv, weights, triangles);
            bones.Add(bone);
            return bone;
        }

        // The last three numbers are the capsule's radius, the length of its straight part and its
        // centre along the bone's Y. An upper arm reaches from -0.15 - 0.1 - 0.07 = -0.32 to 0.02,
        // just past the elbow at -0.3.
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

        var mesh = new Mesh("Figure") { Vertices = positions.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        mesh.BoneWeights = weights.ToArray();
        mesh.BindPoses = bindPoses.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones.ToArray();
        skin.RootBone = hips;
        skin.SharedMaterials = [new Material(name: "Body")];

        // Rotating the bones earlier would bake the stride into the bind poses and the capsules,
        // and skinning would have nothing left to deform.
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
        return skin;
    }

    // A capsule along the bone's Y axis, clockwise faces outwards, a seam column of its own and fans at the poles.
    private static void AddCapsule(Matrix4x4 place, float radius, float length, int bone,
        List<Vector3> positions, List<Vector2> uv, List<BoneWeight> weights, List<int> triangles)
    {
        int first = positions.Count;
        int rows = Rings + 1;
        int half = Rings / 2;
        for (int j = 0; j <= rows; j++)
        {
            // The equator comes twice, to open the straight part between the two halves. With 10
            // rings, rows 5 and 6 both have an angle of 90 degrees, but row 5 sits at -length / 2
            // and row 6 at +length / 2.
            float theta = (j <= half ? j : j - 1) * MathF.PI / Rings;
            float lift = j <= half ? -length / 2f : length / 2f;
            // Runs one point past the last segment: column 14 closes the circle on column 0 but
            // carries a texture coordinate of 1 instead of 0.
            for (int i = 0; i <= Segments; i++)
            {
                float phi = i * MathF.Tau / Segments;
                var p = new Vector3(radius * MathF.Sin(theta) * MathF.Cos(phi), lift - radius * MathF.Cos(theta), radius * MathF.Sin(theta) * MathF.Sin(phi));
                positions.Add(Vector3.Transform(p, place));
                uv.Add(new Vector2((float)i / Segments, (float)j / rows));
                weights.Add(BoneWeight.Single(bone));
            }
        }
        int stride = Segments + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < Segments; i++)
            {
                int p00 = first + j * stride + i;
                int p10 = p00 + 1;
                int p01 = p00 + stride;
                int p11 = p01 + 1;
                AddTriangle(p00, p01, p10);
                AddTriangle(p10, p01, p11);
            }
        }

        void AddTriangle(int a, int b, int c)
        {
            // Drops triangles with two equal corners. The bottom row is a single point repeated,
            // so half of each quad there vanishes; the head's length of 0 makes rows 5 and 6
            // coincide, so that whole band goes. The vertices stay in the lists, which keeps the
            // index arithmetic above valid.
            if (positions[a] == positions[b] || positions[b] == positions[c] || positions[c] == positions[a]) return;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }
    }
}
