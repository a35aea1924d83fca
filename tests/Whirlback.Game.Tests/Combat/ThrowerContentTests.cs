/*
 * Checks the two parts of thrower content that can be tested without a level scene: the layer
 * collision table filled by PhysicsLayers.Configure, and the mesh returned by BoomerangMesh.Build.
 * The two tests share no state. The mesh test first reads the raw vertex, index and normal arrays,
 * and then starts an engine to bake the growth blend shape through a skinned renderer and compare
 * sizes.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Combat;

public class ThrowerContentTests
{
    /// <summary>
    /// A row with meet true expects the two layers to collide. The returning boomerang still meets
    /// obstacles but not the player, so a catch cannot rely on a collision between those two
    /// layers.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.BoomerangInactive, Layers.Default, false)]
    [InlineData(GameLayers.BoomerangInactive, GameLayers.Obstacle, false)]
    [InlineData(GameLayers.Boomerang, Layers.Default, true)]
    [InlineData(GameLayers.Boomerang, GameLayers.Obstacle, true)]
    [InlineData(GameLayers.BoomerangReturning, Layers.Default, true)]
    [InlineData(GameLayers.BoomerangReturning, GameLayers.Obstacle, true)]
    [InlineData(GameLayers.Boomerang, GameLayers.Player, false)]
    [InlineData(GameLayers.BoomerangReturning, GameLayers.Player, false)]
    [InlineData(GameLayers.Boomerang, GameLayers.Floor, false)]
    [InlineData(GameLayers.Boomerang, GameLayers.Dead, false)]
    [InlineData(GameLayers.Player, GameLayers.Floor, true)]
    [InlineData(GameLayers.Player, GameLayers.Obstacle, true)]
    [InlineData(GameLayers.Player, Layers.Default, true)]
    [InlineData(GameLayers.Player, GameLayers.Broken, false)]
    [InlineData(GameLayers.Dead, GameLayers.Floor, true)]
    [InlineData(GameLayers.Broken, GameLayers.Floor, true)]
    [InlineData(GameLayers.Dead, GameLayers.Dead, true)]
    [InlineData(GameLayers.Dead, GameLayers.Broken, true)]
    [InlineData(GameLayers.Broken, GameLayers.Broken, true)]
    [InlineData(GameLayers.Dead, Layers.Default, true)]
    [InlineData(GameLayers.Player, GameLayers.Dead, false)]
    [InlineData(GameLayers.BoomerangReturning, GameLayers.Broken, false)]
    [InlineData(GameLayers.BoomerangReturning, GameLayers.Dead, false)]
    [InlineData(GameLayers.Boomerang, Layers.IgnoreRaycast, false)]
    [InlineData(GameLayers.BoomerangReturning, Layers.IgnoreRaycast, false)]
    [InlineData(GameLayers.Player, Layers.IgnoreRaycast, true)]
    public void LayerMatrix_LetsEachPhaseMeetOnlyWhatItShould(int a, int b, bool meet)
    {
        // A fresh matrix keeps a row from depending on rules set elsewhere. The getter answers
        // whether a pair is ignored, hence the negation, and asking in both orders catches a rule
        // stored for one order alone.
        var matrix = new LayerCollisionMatrix();
        PhysicsLayers.Configure(matrix);
        Assert.Equal(meet, !matrix.GetIgnoreLayerCollision(a, b));
        Assert.Equal(meet, !matrix.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void BoomerangMesh_IsClosedAndFacesOutward_AndItsGrowthShapeSwellsItThreefold()
    {
        var mesh = BoomerangMesh.Build();
        var v = mesh.Vertices;
        var t = mesh.Triangles;

        // Closed: every edge is shared by exactly two triangles, once in each direction.
        var edges = new Dictionary<(int, int), int>();
        // Triangle (0, 1, 2) yields the directed edges (0, 1), (1, 2) and (2, 0). Edges are
        // compared by vertex index, not position, so duplicating vertices along a seam would make
        // the mesh count as open.
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var edge = (t[i + k], t[i + (k + 1) % 3]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        Assert.All(edges, e => Assert.Equal(1, e.Value));
        Assert.All(edges, e => Assert.True(edges.ContainsKey((e.Key.Item2, e.Key.Item1))));

        // Fronts outward: the signed volume is positive, and each corner's smooth normal leans the way its face does.
        float volume = 0f;
        var normals = mesh.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product is left unnormalised because its sign is what matters; a triangle
            // of zero area gives 0 and fails the check below.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, normals[t[i + k]]) > 0f, $"corner {t[i + k]} of triangle {i / 3}");
        }
        Assert.True(volume > 0f, $"signed volume {volume}");

        Assert.Equal(0, mesh.GetBlendShapeIndex(BoomerangMesh.GrowShape));
        // Weight 100 applies the shape in full, so the baked width and depth must be three times
        // those of the resting mesh.
        using var engine = new Engine();
        var obj = new GameObject("Swollen");
        var skin = obj.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SetBlendShapeWeight(0, 100f);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(mesh.Bounds.Size.X * 3f, baked.Bounds.Size.X, 1e-3f);
        Assert.Equal(mesh.Bounds.Size.Z * 3f, baked.Bounds.Size.Z, 1e-3f);
    }
}
