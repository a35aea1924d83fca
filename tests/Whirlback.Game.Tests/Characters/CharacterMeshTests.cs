/*
 * Checks the generated body meshes as plain geometry: closed surfaces, skin weights, triangle
 * counts and height. The theories turn a CharacterVariant into a CharacterStyle and ask
 * CharacterFactory for its mesh or triangle count, while the rival's body comes from its own
 * static property and is measured against the Runner's. The shape checks go through
 * AssertClosedOutwardShells, which counts directed edges and then relies on SignedVolume to tell
 * outside from inside.
 */
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Characters;

public class CharacterMeshTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added variant is tested by the theories that use this
    /// list without a change here.
    /// </summary>
    public static TheoryData<CharacterVariant> Variants => new(Enum.GetValues<CharacterVariant>());

    [Theory]
    [MemberData(nameof(Variants))]
    public void Body_IsMadeOfClosedOutwardShells_WithWeightsThatAddUpToOne(CharacterVariant variant)
    {
        var style = CharacterStyle.For(variant);
        var mesh = CharacterFactory.BodyMeshFor(style);

        AssertClosedOutwardShells(mesh);

        Assert.Equal(mesh.VertexCount, mesh.BoneWeights.Length);
        Assert.All(mesh.BoneWeights, w =>
        {
            // The last argument is a number of decimal places, so a sum such as 0.99999 still
            // passes after float rounding.
            Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4);
            Assert.InRange(w.Bone0, 0, CharacterBones.Order.Length - 1);
            Assert.InRange(w.Bone1, 0, CharacterBones.Order.Length - 1);
        });
        Assert.Equal(CharacterBones.Order.Length, mesh.BindPoses.Length);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.All(Enumerable.Range(0, 3), s => Assert.NotEmpty(mesh.GetTriangles(s)));
    }

    [Theory]
    [InlineData(CharacterVariant.Player, 2000, 3000)]
    [InlineData(CharacterVariant.Enemy, 2000, 3000)]
    [InlineData(CharacterVariant.Runner, 2000, 3000)]
    [InlineData(CharacterVariant.Police, 400, 600)]
    [InlineData(CharacterVariant.Crowd, 400, 600)]
    public void Figure_StaysWithinItsTriangleBudget(CharacterVariant variant, int least, int most)
    {
        Assert.InRange(CharacterFactory.TriangleCount(CharacterStyle.For(variant)), least, most);
    }

    [Fact]
    public void RivalBody_IsTheCoarseRunnerWithTheFullHeadAndArms_ClosedAndAsTall()
    {
        var full = CharacterFactory.BodyMeshFor(CharacterStyle.For(CharacterVariant.Runner));
        var coarse = CharacterFactory.BodyMeshFor(CharacterStyle.Rival);
        var rival = Whirlback.Content.Modes.Runner.RivalBody.Mesh;

        AssertClosedOutwardShells(rival);
        // More triangles than the coarse body shows that finer parts went in; the ceiling keeps
        // the saving. If the full body had 2400 triangles, the rival could have at most 1800.
        Assert.InRange(rival.TriangleCount, coarse.TriangleCount + 1, full.TriangleCount * 3 / 4);
        Assert.Equal(3, rival.SubMeshCount);
        Assert.Equal(rival.VertexCount, rival.BoneWeights.Length);
        // The race sizes the rival's capsule from its body's height.
        Assert.Equal(full.Bounds.Max.Y, rival.Bounds.Max.Y, 4);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Figure_StandsOnItsFeet_WithTheHeadOnTop(CharacterVariant variant)
    {
        var bounds = CharacterFactory.BodyMeshFor(CharacterStyle.For(variant)).Bounds;
        // The ground is y = 0: the soles may sink 0.002 into it or hover 0.005 above it.
        Assert.InRange(bounds.Min.Y, -0.002f, 0.005f);
        Assert.InRange(bounds.Max.Y, 1.85f, 2.45f);
    }

    // Closed and consistently wound: every directed edge has its reverse in another triangle exactly once.
    private static void AssertClosedOutwardShells(Mesh mesh)
    {
        var edges = new Dictionary<(int, int), int>();
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The modulo closes the loop: a triangle (a, b, c) gives the edges a to b, b to c
                // and c to a.
                var key = (tris[i + e], tris[i + ((e + 1) % 3)]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.All(edges, e =>
        {
            Assert.Equal(1, e.Value);
            Assert.True(edges.ContainsKey((e.Key.Item2, e.Key.Item1)), $"edge {e.Key} is open");
        });
        // A body turned inside out would pass the edge checks too, since its edges still pair up.
        // Its volume would be negative, and that is what this line rules out.
        Assert.True(SignedVolume(mesh.Vertices, tris) > 0.05f);
    }

    private static float SignedVolume(Vector3[] v, int[] tris)
    {
        double sum = 0;
        // The dot and cross product give six times the signed volume of the tetrahedron between a
        // triangle and the origin: corners on the three unit axes add 1, which is 1/6 after the
        // division. The sum is a double so that many small terms don't lose precision.
        for (int i = 0; i < tris.Length; i += 3) sum += Vector3.Dot(v[tris[i]], Vector3.Cross(v[tris[i + 1]], v[tris[i + 2]]));
        return (float)(sum / 6.0);
    }
}
