/*
 * Checks that instantiating a template carries over state set through public properties: a
 * renderer's materials, a label's text and a canvas group's alpha.
 */
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Regression;

public class CopiedPropertyStateTests
{
    [Fact]
    public void Copy_KeepsTheStateBehindPublicProperties_OfRenderersLabelsAndGroups()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("Sign");
        var material = new Whirlback.Platform.Rendering.Material(name: "Paint");
        var renderer = template.AddComponent<Whirlback.Platform.Rendering.MeshRenderer>();
        renderer.SharedMaterials = [material];
        template.AddComponent<Whirlback.Platform.UI.Label>().Text = "GO";
        template.AddComponent<Whirlback.Platform.UI.CanvasGroup>().Alpha = 0.25f;
        // The template is filled in before this call, because the asserts below read the copy
        // alone.
        var copy = f.Engine.Instantiate(template);
        // The arrays are compared by content, so the copy may hold an array of its own.
        Assert.Equal(new[] { material }, copy.GetComponent<Whirlback.Platform.Rendering.MeshRenderer>()!.SharedMaterials);
        Assert.Equal("GO", copy.GetComponent<Whirlback.Platform.UI.Label>()!.Text);
        Assert.Equal(0.25f, copy.GetComponent<Whirlback.Platform.UI.CanvasGroup>()!.Alpha);
    }
}
