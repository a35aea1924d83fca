using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Tests.Combat;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Regression;

/// <summary>The real growth item (a box trigger) once left a touchable pulse copy that was collected again and again.</summary>
public class GrowthItemPickedOnceTests
{
    [Fact]
    public void RunningThroughTheRealGrowthItem_GrowsTheBoomerangOnce()
    {
        using var c = new ThrowerCourse(course =>
        {
            var item = Engine.Current!.Instantiate(GrowthItemTemplate.Build(), course);
            item.Transform.LocalPosition = new Vector3(0f, 1f, 6f);
        });
        float power = c.Boomerang.throwPower;
        float time = c.Boomerang.forwardTime;
        c.Press();
        c.RunSeconds(3f);
        Assert.Equal(power + 1f, c.Boomerang.throwPower);
        Assert.Equal(time + 0.01f, c.Boomerang.forwardTime, 4);
    }
}
