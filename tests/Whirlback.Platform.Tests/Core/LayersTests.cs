/*
 * Checks the table of 32 layer names: which ones the engine takes itself, and how a game claims a
 * free one. The table is static and shared by the tests of this assembly, so their names start
 * with "Test" and naming a layer the same way twice must be harmless.
 */
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Core;

public class LayersTests
{
    [Fact]
    public void TheEngineNamesOnlyItsOwnLayers()
    {
        string[] engine = ["Default", "TransparentFX", "Ignore Raycast", "Water", "UI"];
        var named = Enumerable.Range(0, 32).Select(Layers.LayerToName).Where(n => n.Length > 0).ToList();
        // Tests of this assembly name a few layers of their own (30, 31); everything else named must be the engine's.
        Assert.All(named, n => Assert.True(engine.Contains(n) || n.StartsWith("Test", StringComparison.Ordinal), n));
        // Filtering the expected list keeps its order, so equality fails if one engine name is
        // missing.
        Assert.Equal(engine, engine.Where(named.Contains));
    }

    [Fact]
    public void AGameNamesAFreeLayer_OnceAndConsistently()
    {
        Layers.Name(30, "TestProjectile");
        Layers.Name(30, "TestProjectile");
        Assert.Equal(30, Layers.NameToLayer("TestProjectile"));
        Assert.Equal("TestProjectile", Layers.LayerToName(30));
        Assert.Equal(1 << 30, Layers.GetMask("TestProjectile"));

        // Refused in turn: a named layer, a name used elsewhere, an engine layer, an engine name,
        // and an index past 31.
        Assert.Throws<InvalidOperationException>(() => Layers.Name(30, "TestOther"));
        Assert.Throws<InvalidOperationException>(() => Layers.Name(31, "TestProjectile"));
        Assert.Throws<InvalidOperationException>(() => Layers.Name(Layers.UI, "TestMenu"));
        Assert.Throws<InvalidOperationException>(() => Layers.Name(31, "Default"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Name(32, "TestTooFar"));
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Character"));
    }
}
