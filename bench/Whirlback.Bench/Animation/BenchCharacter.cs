/*
 * Builds a skinned, animated stand-alone figure for the animation benchmarks. Make turns the bone
 * table into a transform tree, passes the resting bones to BodyMesh for geometry, weights and bind
 * poses, and then attaches an animator. The table index is the shared key: it numbers the
 * transforms, vertex weights, bind poses and clip paths, so these must keep the same order.
 * Controller runs on the first Make, and later figures reuse its result.
 */
using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Bench.Animation;

/// <summary>
/// A figure built like the game's characters, for as long as the benchmarks cannot reach the content project: the
/// same seventeen-bone tree, closed tubes whose rings blend two bones across every joint (about 3,000 triangles),
/// and a two-layer controller playing a run with an upper-body layer over it.
/// </summary>
internal static class BenchCharacter
{
    /// <summary>
    /// A tube has two poles and 6 rings of 14 points, so 86 vertices and 14 * 12 = 168 triangles;
    /// seventeen bones give 2,856 triangles.
    /// </summary>
    private const int Segments = 14;
    /// <summary>
    /// Must be at least 2, since BodyMesh divides by RingsPerBone - 1 to spread the rings.
    /// </summary>
    private const int RingsPerBone = 6;

    /// <summary>
    /// A parent has to stand before its children, because Make reads bones[parent] and
    /// paths[parent] while filling both arrays. Controller picks bones by number (0, 1 and 8 to
    /// 10), so reordering rows means changing those numbers too.
    /// </summary>
    private static readonly (string Name, int Parent, Vector3 Offset, float Radius)[] Skeleton =
    [
        ("Hips", -1, new(0f, 0.8f, 0f), 0.22f), ("Spine", 0, new(0f, 0.12f, 0f), 0.21f), ("Chest", 1, new(0f, 0.2f, 0f), 0.23f),
        ("Neck", 2, new(0f, 0.34f, 0f), 0.1f), ("Head", 3, new(0f, 0.08f, 0f), 0.28f),
        ("UpperArm.L", 2, new(-0.33f, 0.25f, 0f), 0.08f), ("LowerArm.L", 5, new(0f, -0.27f, 0f), 0.07f), ("Hand.L", 6, new(0f, -0.24f, 0f), 0.09f),
        ("UpperArm.R", 2, new(0.33f, 0.25f, 0f), 0.08f), ("LowerArm.R", 8, new(0f, -0.27f, 0f), 0.07f), ("Hand.R", 9, new(0f, -0.24f, 0f), 0.09f),
        ("UpperLeg.L", 0, new(-0.12f, -0.05f, 0f), 0.1f), ("LowerLeg.L", 11, new(0f, -0.34f, 0f), 0.085f), ("Foot.L", 12, new(0f, -0.32f, 0f), 0.07f),
        ("UpperLeg.R", 0, new(0.12f, -0.05f, 0f), 0.1f), ("LowerLeg.R", 14, new(0f, -0.34f, 0f), 0.085f), ("Foot.R", 15, new(0f, -0.32f, 0f), 0.07f),
    ];

    /// <summary>
    /// Can be shared because the clip paths start at the hips and leave out the figure's name,
    /// which makes them equal for each figure.
    /// </summary>
    private static AnimatorController? _controller;

    /// <summary>A figure at the root of the active scene, its animator on the root, its body below.</summary>
    public static (Animator Animator, SkinnedMeshRenderer Body) Make(string name = "Figure")
    {
        var root = new GameObject(name);
        var bones = new Transform[Skeleton.Length];
        var paths = new string[Skeleton.Length];
        for (int i = 0; i < Skeleton.Length; i++)
        {
            var (bone, parent, offset, _) = Skeleton[i];
            bones[i] = new GameObject(bone, parent < 0 ? root.Transform : bones[parent]).Transform;
            bones[i].LocalPosition = offset;
            paths[i] = parent < 0 ? bone : paths[parent] + "/" + bone;
        }
        var body = new GameObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = BodyMesh(bones);
        body.Bones = bones;
        body.RootBone = bones[0];
        body.SharedMaterials = [new Material(name: "Body")];
        var animator = root.AddComponent<Animator>();
        animator.Controller = _controller ??= Controller(paths);
        return (animator, body);
    }

    // One tube per bone from its joint toward its first child (or along its offset for end bones); the rings near
    // each end share weight with the parent or child bone, as the game's bodies do at their joints.
    private static Mesh BodyMesh(Transform[] bones)
    {
        var positions = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (int b = 0; b < bones.Length; b++)
        {
            var start = bones[b].Position;
            // The first child in table order sets the direction, so the hips reach for the spine,
            // not a leg. End bones get -1 and run two radii along their own offset: 0.56 for the
            // head.
            int child = Array.FindIndex(Skeleton, s => s.Parent == b);
            var end = child >= 0 ? bones[child].Position : start + (Vector3.Normalize(Skeleton[b].Offset) * Skeleton[b].Radius * 2f);
            var axis = end - start;
            // The helper must not be parallel to the axis, or the cross product would have no
            // length to normalise. The tubes of this skeleton all run vertically, so they use X.
            var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f * axis.Length() ? Vector3.UnitX : Vector3.UnitY));
            var v = Vector3.Normalize(Vector3.Cross(axis, u));
            int parent = Skeleton[b].Parent;
            int first = positions.Count;
            positions.Add(start - (Vector3.Normalize(axis) * Skeleton[b].Radius));
            weights.Add(BoneWeight.Single(b));
            for (int r = 0; r < RingsPerBone; r++)
            {
                float t = (float)r / (RingsPerBone - 1);
                // Only the first and last rings are blended, and 0.6 + 0.4 keeps the sum at 1. The
                // hips have no parent, so their first ring is theirs alone.
                var weight = r == 0 && parent >= 0 ? new BoneWeight(b, 0.6f, parent, 0.4f)
                    : r == RingsPerBone - 1 && child >= 0 ? new BoneWeight(b, 0.6f, child, 0.4f)
                    : BoneWeight.Single(b);
                float radius = Skeleton[b].Radius * (0.8f + (0.2f * MathF.Sin(MathF.PI * t)));
                for (int j = 0; j < Segments; j++)
                {
                    float a = MathF.Tau * j / Segments;
                    positions.Add(start + (axis * t) + (u * (MathF.Cos(a) * radius)) + (v * (MathF.Sin(a) * radius)));
                    weights.Add(weight);
                }
            }
            positions.Add(end + (Vector3.Normalize(axis) * Skeleton[b].Radius * 0.5f));
            weights.Add(BoneWeight.Single(b));
            int pole = first, last = positions.Count - 1;
            // Skips the pole at first and wraps j, so point 14 is point 0 again and the tube
            // closes without duplicate vertices. With first = 86, Ring(1, 14) is 101.
            int Ring(int r, int j) => first + 1 + (r * Segments) + (j % Segments);
            for (int j = 0; j < Segments; j++)
            {
                triangles.AddRange([pole, Ring(0, j + 1), Ring(0, j)]);
                triangles.AddRange([last, Ring(RingsPerBone - 1, j), Ring(RingsPerBone - 1, j + 1)]);
                for (int r = 0; r + 1 < RingsPerBone; r++)
                {
                    triangles.AddRange([Ring(r, j), Ring(r, j + 1), Ring(r + 1, j + 1)]);
                    triangles.AddRange([Ring(r, j), Ring(r + 1, j + 1), Ring(r + 1, j)]);
                }
            }
        }
        var mesh = new Mesh("Bench body") { Vertices = positions.ToArray(), Triangles = triangles.ToArray(), BoneWeights = weights.ToArray() };
        // A plain translation undoes the rest transform only while the bones are unrotated, so
        // this has to run before anything poses them.
        mesh.BindPoses = bones.Select(t => Matrix4x4.CreateTranslation(-t.Position)).ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // A run as the game's is keyed: every bone turned at 24 keys a cycle, the hips bobbing; an upper-body layer
    // holding the right arm up at full weight.
    private static AnimatorController Controller(string[] paths)
    {
        var run = new AnimationClip("run", 0.48f, loop: true);
        const int keys = 24;
        for (int b = 0; b < paths.Length; b++)
        {
            // One key more than there are steps: key 24 falls at 0.48 s with the pose of key 0, so
            // the loop closes without a jump.
            var rotations = new (float, Quaternion)[keys + 1];
            for (int k = 0; k <= keys; k++)
            {
                float phase = MathF.Tau * k / keys;
                rotations[k] = (run.Length * k / keys, Rotation.Euler(30f * MathF.Sin(phase + b), 5f * MathF.Cos(phase), 0f));
            }
            run.SetRotation(paths[b], CurveInterpolation.Smooth, rotations);
        }
        var bob = new (float, Vector3)[keys + 1];
        // Two bobs a cycle around the resting height of 0.8: 0.77 at key 0, 0.83 at key 6 and 0.77
        // again at key 12.
        for (int k = 0; k <= keys; k++) bob[k] = (run.Length * k / keys, new Vector3(0f, 0.8f - (0.03f * MathF.Cos(2f * MathF.Tau * k / keys)), 0f));
        run.SetPosition(paths[0], CurveInterpolation.Smooth, bob);

        var ready = new AnimationClip("ready", 1f, loop: true);
        // These are the right arm's table rows; equal first and last keys let the clip loop
        // smoothly.
        foreach (var b in new[] { 8, 9, 10 })
            ready.SetRotation(paths[b], CurveInterpolation.Smooth, (0f, Rotation.Euler(-80f, 0f, 10f)), (0.5f, Rotation.Euler(-75f, 0f, 10f)), (1f, Rotation.Euler(-80f, 0f, 10f)));

        var controller = new AnimatorController("Bench figure");
        controller.AddParameter("run_cycle_offset", AnimatorParameterType.Float);
        controller.AddLayer("Base").AddState("Run", run).CycleOffsetParameter = "run_cycle_offset";
        var arms = controller.AddLayer("Arms");
        // The path is Hips/Spine, the branch that holds the chest, head and both arms; the legs
        // hang from the hips outside it.
        arms.Mask = BoneMask.Branches(paths[1]);
        arms.AddState("Ready", ready);
        return controller;
    }
}
