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
}
