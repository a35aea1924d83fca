/*
 * Checks that BakeMesh writes the current pose of an animated skin into another mesh, for both
 * positions and normals. The test builds two bones and a three-vertex mesh by hand, lets the
 * Animator pose them in one engine step, and bakes. It then turns a bone back directly and bakes
 * into the same mesh again.
 */
using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Animation;

public sealed class PosedMeshTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Snapshot_OfAnAnimatedSkin_BlendsBonesByWeight_AndAppliesBlendShapesFirst()
    {
        // Two bones at the origin; the clip turns "Arm" a quarter turn about Z. Vertex 0 follows the still bone,
        // vertex 1 the arm, vertex 2 both by halves; a blend shape lifts vertex 0 before skinning.
        var root = new GameObject("Figure");
        var still = new GameObject("Still", root.Transform).Transform;
        var arm = new GameObject("Arm", root.Transform).Transform;
        // With identity bind poses and both bones at the origin, a bone's effect is its rotation
        // alone: the arm takes (1, 0, 0) to (0, 1, 0).
        var mesh = new Mesh("skin")
        {
            Vertices = [new(1f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 0f)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            Triangles = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity],
        };
        mesh.AddBlendShape(new BlendShape("Lift", [new(0f, 1f, 0f), Vector3.Zero, Vector3.Zero]));
        var body = new GameObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = mesh;
        body.Bones = [still, arm];

        var clip = new AnimationClip("raise", 1f);
        clip.SetRotation("Arm", CurveInterpolation.Linear, (0f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)));
        // A weight of 50 out of 100 applies half of the (0, 1, 0) offset, which puts vertex 0 at y
        // = 0.5.
        clip.SetBlendShape("Body", "Lift", CurveInterpolation.Linear, (0f, 50f));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Raise", clip);
        root.AddComponent<Animator>().Controller = controller;
        // Moving the whole figure must not show in the result: baked x values stay near 1, not 11.
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        _fx.Step();

        var posed = new Mesh("posed");
        body.BakeMesh(posed);
        AssertNear(new Vector3(1f, 0.5f, 0f), posed.Vertices[0]);
        AssertNear(new Vector3(0f, 1f, 0f), posed.Vertices[1]);
        AssertNear(new Vector3(0.5f, 0.5f, 0f), posed.Vertices[2]);
        AssertNear(Vector3.UnitY, posed.Normals[1]);
        // The mean of the two normals, (0.5, 0.5, 0), has length 0.71, so it must be scaled back
        // to 1.
        AssertNear(Vector3.Normalize(new Vector3(1f, 1f, 0f)), posed.Normals[2]);
        Assert.Equal(mesh.Triangles, posed.Triangles);

        // Baking again into the same mesh follows the new pose.
        arm.LocalRotation = Quaternion.Identity;
        // No engine step comes between, so the Animator does not overwrite the rotation set by
        // hand.
        body.BakeMesh(posed);
        AssertNear(new Vector3(1f, 0f, 0f), posed.Vertices[1]);
    }

    /// <summary>
    /// Compares by distance, because a quarter turn built from a float π/2 leaves small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
