/*
 * Checks the two kinds of pick-up on a bare engine, without a level or a player. TwoItems builds a
 * pair of growth items from one shared template and steps a frame, after which the tests read the
 * label, tag, trigger and material of each. The figure test puts together its own minimal template
 * and animator controller, then looks at the copies straight after they are instantiated.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Presentation;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Collectibles;

public class CollectibleTests
{
    /// <summary>
    /// Both pairs differ in colour and emission, so a mix-up between the two items or between the
    /// two fields shows.
    /// </summary>
    private static readonly ColorPair Orange = new(Color.FromHex("#FF8A00"), Color.FromHex("#662200"));
    private static readonly ColorPair Teal = new(Color.FromHex("#00C8B4"), Color.FromHex("#004A44"));

    /// <summary>Two growth items from one template, given their number and colours as a level file would.</summary>
    private static (Engine Engine, GameObject Template, Collectible First, Collectible Second) TwoItems()
    {
        // The first argument is the random seed, fixed here so that runs repeat.
        var engine = new Engine(2, new EngineLog(TextWriter.Null));
        var template = GrowthItemTemplate.Build();
        var first = engine.Instantiate(template, new Vector3(-1f, 1f, 5f), Quaternion.Identity).GetComponent<Collectible>()!;
        var second = engine.Instantiate(template, new Vector3(1f, 1f, 5f), Quaternion.Identity).GetComponent<Collectible>()!;
        (first.value, first.colorPair) = (3, Orange);
        (second.value, second.colorPair) = (12, Teal);
        // The step has to follow the assignments: the label and colours are checked after it, and
        // they come from the values set on the copies, not from the template.
        engine.Step(1f / 60f);
        return (engine, template, first, second);
    }

    [Fact]
    public void GrowthItem_ShowsItsValueOnItsFirstChild_AndIsATriggerTaggedCollectible()
    {
        var (engine, _, first, second) = TwoItems();
        // TwoItems hands over a live engine, so the calling test owns it and disposes it here.
        using var _ = engine;

        // The label is found by position, not by name, so it has to stay the template's first
        // child.
        Assert.Equal("3", first.Transform.GetChild(0).GameObject.GetComponent<WorldText>()!.Text);
        Assert.Equal("12", second.Transform.GetChild(0).GameObject.GetComponent<WorldText>()!.Text);
        Assert.Equal("Collectible", first.Tag);
        Assert.True(first.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void GrowthItem_WearsItsOwnColours_LeavingTheTemplatesMaterialAlone()
    {
        var (engine, template, first, second) = TwoItems();
        using var _ = engine;
        var a = first.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var b = second.GetComponent<MeshRenderer>()!.SharedMaterial!;

        Assert.Equal(Orange.color, a.Color);
        Assert.Equal(Orange.emission, a.GetColor(Material.EmissionColor));
        Assert.Equal(Teal.color, b.Color);
        Assert.Equal(Teal.emission, b.GetColor(Material.EmissionColor));
        // Items that wrote to the shared material would recolour the template, and with it later
        // copies. The two different colours above already show that the items don't share one
        // between them.
        Assert.NotEqual(Orange.color, template.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void CollectableFigures_StartUncollected_EachWithItsOwnIdlePhase()
    {
        using var engine = new Engine(4, new EngineLog(TextWriter.Null));
        var controller = new AnimatorController("Figure");
        // The figure's idle phase is read back through this float parameter, so the hand-made
        // controller has to declare it.
        controller.AddParameter(CharacterCollectible.IdleOffsetParameter, AnimatorParameterType.Float);
        controller.AddLayer("Base");
        var template = GameObject.CreateTemplate("Figure");
        template.AddComponent<CharacterCollectible>();
        // The Animator sits on a child and the collectible on the root, so the figure has to find
        // it below itself.
        new GameObject("Model", template.Transform).AddComponent<Animator>().Controller = controller;

        var phases = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var figure = engine.Instantiate(template).GetComponent<CharacterCollectible>()!;
            Assert.False(figure.collected);
            Assert.NotNull(figure.animator);
            // No frame has been stepped yet, so the phase must already be set when Instantiate
            // returns.
            phases.Add(figure.animator!.GetFloat(CharacterCollectible.IdleOffsetParameter));
        }
        Assert.All(phases, p => Assert.InRange(p, 0f, 1f));
        // The phases are compared as exact floats: two figures with one phase would idle in
        // lockstep. The fixed seed keeps the result the same from run to run.
        Assert.Equal(phases.Count, phases.Distinct().Count());
    }
}
