using Whirlback.Game.Presentation;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Presentation;

/// <summary>The shipped scenery beside the course is drawn by its prop rows, a few instanced draws in all.</summary>
public sealed class SceneryRowScenarioTests
{
    [Fact]
    public void Level1_DrawsItsTreesBushesAndFences_AsInstancedRows_OnePerPart()
    {
        using var game = new Scenario("--level", "0");
        game.Step(4);

        var multi = game.Engine.FindAll<PropDrawerMulti>();
        var single = game.Engine.FindAll<PropDrawer>();
        Assert.NotEmpty(multi);
        Assert.NotEmpty(single);
        var draws = RenderWorld.Of(game.Engine).InstancedDraws.ToArray();
        int treeMarkers = multi.Where(d => d.GameObject.Name == "Trees").Sum(d => d.Transform.ChildCount);
        Assert.Equal(treeMarkers, draws.Where(d => d.Mesh.Name == "Tree" && d.SubMesh == 1).Sum(d => d.Count));
        int Markers(IEnumerable<PropDrawer> rows, string name) => rows.Where(d => d.GameObject.Name == name).Sum(d => d.Transform.ChildCount);
        Assert.Equal(Markers(single, "Bushes"), draws.Where(d => d.Mesh.Name == "Bush").Sum(d => d.Count));
        Assert.Equal(Markers(single, "Fences"), draws.Where(d => d.Mesh.Name == "Fence").Sum(d => d.Count));
        Assert.Equal(multi.Count * 2 + single.Count, draws.Length);
    }

    [Fact]
    public void EachFenceLength_IsItsOwnPlacement_BesideOneSideOfTheCourse()
    {
        // A caster's blob shadow lies under its placement's bounds: a placement holding both sides' fences laid one
        // disc as wide as the course between them.
        using var game = new Scenario("--level", "0");
        game.Step(4);

        var fences = RenderWorld.Of(game.Engine).InstancedDraws.ToArray().Where(d => d.Mesh.Name == "Fence").ToArray();
        Assert.NotEmpty(fences);
        var placed = fences.SelectMany(d => d.Matrices.ToArray().Select(m => d.Mesh.Bounds.Transformed(m))).ToArray();
        Assert.All(placed, b =>
        {
            Assert.InRange(b.Extents.X, 0f, 0.5f);
            Assert.InRange(MathF.Abs(b.Center.X), 7f, 8.5f);
        });
        Assert.Equal(placed.Count(b => b.Center.X < 0f), placed.Count(b => b.Center.X > 0f));
    }
}
