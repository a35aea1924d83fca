using System.Numerics;
using Whirlback.Game.Tests.Combat;

namespace Whirlback.Game.Tests.Regression;

/// <summary>A police figure carries the "Enemy" tag without an enemy body; the boomerang's cut failed on it.</summary>
public class PoliceInTheBoomerangsPathTests
{
    [Fact]
    public void Boomerang_FliesThroughAPoliceFigure_WithoutAnError()
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, "Police", "Officer", new Vector3(0f, 0f, 9f)));
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
        c.RunSeconds(1.5f);
        Assert.DoesNotContain("failed", c.Log.ToString());
        Assert.Null(c.Engine.ActiveScene.RootObjects.FirstOrDefault(o => o.Name.StartsWith("SlicedMesh", StringComparison.Ordinal)));
    }
}
