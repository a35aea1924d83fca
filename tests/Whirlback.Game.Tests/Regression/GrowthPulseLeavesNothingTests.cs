using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Tests.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Particles;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Regression;

/// <summary>
/// The pulse copy of a taken growth item once faded only its body: its number and its sparkles stayed over the
/// course, opaque and five times as big, for the rest of the level.
/// </summary>
public class GrowthPulseLeavesNothingTests
{
    [Fact]
    public void TakenGrowthItem_PulseFadesEveryPart_AndThenGoes()
    {
        using var c = new ThrowerCourse(course =>
        {
            var item = Engine.Current!.Instantiate(GrowthItemTemplate.Build(value: 3), course);
            item.Name = "Item";
            item.Transform.LocalPosition = new Vector3(0f, 1f, 4f);
        });
        c.Press();
        c.RunUntil(() => c.Find("Item") is null, 120);
        var pulse = c.Loose("Item").Single();

        c.RunSeconds(0.25f);
        var text = pulse.GetComponentInChildren<WorldText>()!;
        Assert.Equal("3", text.Text);
        Assert.InRange(text.Color.A, 0.2f, 0.8f);
        Assert.InRange(text.OutlineColor.A, 0.2f, 0.8f);
        Assert.All(pulse.GetComponentsInChildren<ParticleSystem>(), p => Assert.Equal(0, p.ParticleCount));

        c.RunSeconds(0.3f);
        Assert.True(pulse.IsDestroyed);
        Assert.Empty(c.Loose("Item"));
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }
}
