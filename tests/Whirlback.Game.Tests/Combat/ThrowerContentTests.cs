using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Combat;

public class ThrowerContentTests
{
    [Theory]
    [InlineData(Layers.BoomerangInactive, Layers.Default, false)]
    [InlineData(Layers.BoomerangInactive, Layers.Obstacle, false)]
    [InlineData(Layers.Boomerang, Layers.Default, true)]
    [InlineData(Layers.Boomerang, Layers.Obstacle, true)]
    [InlineData(Layers.BoomerangReturning, Layers.Default, true)]
    [InlineData(Layers.BoomerangReturning, Layers.Obstacle, true)]
    [InlineData(Layers.Boomerang, Layers.Player, false)]
    [InlineData(Layers.BoomerangReturning, Layers.Player, false)]
    [InlineData(Layers.Boomerang, Layers.Floor, false)]
    [InlineData(Layers.Boomerang, Layers.Dead, false)]
    [InlineData(Layers.Player, Layers.Floor, true)]
    [InlineData(Layers.Player, Layers.Obstacle, true)]
    [InlineData(Layers.Player, Layers.Default, true)]
    [InlineData(Layers.Player, Layers.Broken, false)]
    [InlineData(Layers.Dead, Layers.Floor, true)]
    [InlineData(Layers.Broken, Layers.Floor, true)]
    [InlineData(Layers.Dead, Layers.Dead, true)]
    [InlineData(Layers.Dead, Layers.Broken, true)]
    [InlineData(Layers.Broken, Layers.Broken, true)]
    [InlineData(Layers.Dead, Layers.Default, true)]
    [InlineData(Layers.Player, Layers.Dead, false)]
    [InlineData(Layers.BoomerangReturning, Layers.Broken, false)]
    [InlineData(Layers.BoomerangReturning, Layers.Dead, false)]
    [InlineData(Layers.Boomerang, Layers.IgnoreRaycast, false)]
    [InlineData(Layers.BoomerangReturning, Layers.IgnoreRaycast, false)]
    [InlineData(Layers.Player, Layers.IgnoreRaycast, true)]
    public void LayerMatrix_LetsEachPhaseMeetOnlyWhatItShould(int a, int b, bool meet)
    {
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
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, normals[t[i + k]]) > 0f, $"corner {t[i + k]} of triangle {i / 3}");
        }
        Assert.True(volume > 0f, $"signed volume {volume}");

        Assert.Equal(0, mesh.GetBlendShapeIndex(BoomerangMesh.GrowShape));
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
