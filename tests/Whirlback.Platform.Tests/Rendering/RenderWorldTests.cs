/*
 * Checks what the render world offers for drawing, together with the small rendering types beside
 * it: gradient, fog settings and texture. Renderers appear in the world's list according to their
 * own state and their object's, whereas instanced draws are submitted through the static Graphics
 * class, reach the fixture's engine and last until its next step.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Rendering;

public class RenderWorldTests
{
    private static MeshRenderer MakeRenderer(string name = "Prop")
    {
        var obj = new GameObject(name);
        obj.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One);
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material();
        return r;
    }

    [Fact]
    public void Renderers_AreListedOnlyWhileLiveAndEnabled()
    {
        using var f = new EngineFixture();
        var world = RenderWorld.Of(f.Engine);
        var a = MakeRenderer("A");
        var b = MakeRenderer("B");
        var c = MakeRenderer("C");
        Assert.Equal(3, world.Renderers.Count);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        // Two different switches are covered: a is off through its component, b through its
        // object.
        Assert.Equal([c], world.Renderers);

        a.Enabled = true;
        f.Engine.Destroy(c.GameObject);
        // Destroy is followed by a step before the list is read, as destruction is completed
        // there. b is still inactive, so only a remains.
        f.Step();
        Assert.Equal([a], world.Renderers);
    }

    [Fact]
    public void ATemplateCopy_IsDrawn_ButTheTemplateIsNot()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One);
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var world = RenderWorld.Of(f.Engine);
        Assert.Empty(world.Renderers);
        var copy = f.Engine.Instantiate(template);
        // Assert.Single hands back the one listed renderer, which must be the copy's and not the
        // template's.
        Assert.Same(copy.GetComponent<MeshRenderer>(), Assert.Single(world.Renderers));
    }

    [Fact]
    public void InstancedDraws_CopyTheirMatrices_AndLastOneFrame()
    {
        using var f = new EngineFixture();
        var mesh = MeshShapes.Box(Vector3.One);
        var material = new Material();
        var matrices = new[] { Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateTranslation(2, 0, 0) };
        f.Step();
        Graphics.DrawMeshInstanced(mesh, 0, material, matrices, 2);
        matrices[0] = Matrix4x4.Identity; // the caller reuses its array
        var world = RenderWorld.Of(f.Engine);
        var draw = Assert.Single(world.InstancedDraws.ToArray());
        Assert.Equal(2, draw.Count);
        // M41 holds the x translation. It is 1 from the submitted matrix, and would be 0 had the
        // draw kept a reference to the array overwritten above.
        Assert.Equal(1f, draw.Matrices[0].M41);
        f.Step();
        Assert.Equal(0, world.InstancedDraws.Length);
    }

    [Fact]
    public void InstancedDraws_RejectASubMeshTheMeshHasNot()
    {
        using var f = new EngineFixture();
        // A box has one sub-mesh, number 0, so 1 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            Graphics.DrawMeshInstanced(MeshShapes.Box(Vector3.One), 1, new Material(), [Matrix4x4.Identity]));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Gradient_BlendsBetweenKeys_AndHoldsItsEnds(float t, float red)
    {
        // The keys are passed out of order on purpose, so Evaluate must work by position. At t =
        // 0.25 it is halfway from black at 0 to red at 0.5, which gives 0.5; t = -1 and t = 2 hold
        // the end keys.
        var g = new Gradient(new GradientKey(1f, Color.Black), new GradientKey(0f, Color.Black), new GradientKey(0.5f, Color.Red));
        Assert.Equal(red, g.Evaluate(t).R, 4);
    }

    [Fact]
    public void FogFactor_RunsFromStartToEnd_AndIsZeroWithFogOff()
    {
        var s = new RenderSettings { FogStartDistance = 10f, FogEndDistance = 30f };
        Assert.Equal(0f, s.FogFactor(5f));
        // (20 - 10) / (30 - 10) = 0.5; the distances 5 and 50 fall outside the range and are held
        // at 0 and 1.
        Assert.Equal(0.5f, s.FogFactor(20f), 4);
        Assert.Equal(1f, s.FogFactor(50f));
        s.Fog = false;
        Assert.Equal(0f, s.FogFactor(50f));
    }

    [Fact]
    public void Texture_KeepsItsPixels_AndRefusesTexelsOutside()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, new Color(1f, 0.5f, 0f, 1f));
        // Channels are kept as bytes: 0.5 * 255 = 127.5 is stored as 128, so the expected colour
        // is built from bytes too.
        Assert.Equal(Color.FromBytes(255, 128, 0), t.GetPixel(3, 1));
        // Read after SetPixel, so that the difference below is due to Apply alone.
        int version = t.Version;
        t.Apply();
        Assert.Equal(version + 1, t.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.White));
    }
}
