/*
 * Tests the bonus staircase made from the real template: how many steps it builds, where they
 * stand, what they read, how they are coloured and how they glow. Built makes a copy in a fresh
 * engine and steps one frame, and the steps exist only after that frame. Settings such as numSteps
 * must therefore be changed through its callback, before the step. The later tests then recolour
 * or light single steps and check that the others keep their own state.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Bonus;

public class BonusStaircaseTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A copy of the real staircase template, its section changed before it builds, after its first frame.</summary>
    private static BonusSection Built(Engine engine, Action<BonusSection>? change = null)
    {
        var section = engine.Instantiate(BonusStairsTemplate.Build()).GetComponent<BonusSection>()!;
        // Runs between the copy and its first frame; the same change made after engine.Step would
        // come too late to shape the steps.
        change?.Invoke(section);
        engine.Step(Frame);
        return section;
    }

    /// <summary>
    /// Compares the four channels as one vector with a small tolerance, since sampled gradient
    /// colours carry float rounding.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        var e = new Vector4(expected.R, expected.G, expected.B, expected.A);
        var a = new Vector4(actual.R, actual.G, actual.B, actual.A);
        Assert.True(Vector4.Distance(e, a) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Staircase_HasTenStepsReadingX1ToX10_ColouredByTheGradientAt0To09()
    {
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var section = Built(engine);

        Assert.Equal(10, section.Steps.Count);
        for (int i = 0; i < 10; i++)
        {
            var step = section.Steps[i];
            Assert.Equal(i, step.index);
            Assert.Equal("x" + (i + 1), step.textFront!.Text);
            // One label a step: two read as a doubled factor, and the tread's broke up at a grazing angle.
            Assert.Single(step.GetComponentsInChildren<WorldText>(true));
            AssertColor(section.gradient.Evaluate(i / 10f), step.material!.Color);
            Assert.Equal(BonusStep.BonusStepTag, step.Tag);
            Assert.Same(section.Transform, step.Transform.Parent);
            // Each step is one step height up and one step depth further on than the last, so step
            // 3 lies three of each from initialOffset.
            var expected = section.initialOffset + new Vector3(0f, section.stepHeight * i, section.stepDims.Z * i);
            Assert.True(Vector3.Distance(expected, step.Transform.LocalPosition) < 1e-4f, $"step {i} at {step.Transform.LocalPosition}");
        }
        // The end colour of the gradient is never used.
        Assert.NotEqual(section.gradient.Evaluate(1f), section.Steps[9].material!.Color);
    }

    /// <summary>
    /// A count of zero or below builds nothing and does not throw; a count of 1 samples the
    /// gradient only at 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Section_BuildsNumStepsSteps_SamplingTheGradientPerStep(int numSteps)
    {
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var offset = new Vector3(0.5f, 1f, -2f);
        var section = Built(engine, s =>
        {
            s.numSteps = numSteps;
            s.initialOffset = offset;
            s.gradient = new Platform.Rendering.Gradient(Color.Black, Color.White);
        });

        Assert.Equal(Math.Max(0, numSteps), section.Steps.Count);
        Assert.Equal(Math.Max(0, numSteps), section.GetComponentsInChildren<BonusStep>().Length);
        for (int i = 0; i < section.Steps.Count; i++)
        {
            // The divisor is the number of steps, not the last index, so three steps sample 0, 1/3
            // and 2/3 and never reach white. On a black to white gradient the sample at t is
            // simply the grey (t, t, t).
            float t = (float)i / numSteps;
            AssertColor(new Color(t, t, t), section.Steps[i].material!.Color);
        }
        if (numSteps > 0)
        {
            Assert.Equal(offset, section.Steps[0].Transform.LocalPosition);
            Assert.Equal("x1", section.Steps[0].textFront!.Text);
        }
    }

    [Fact]
    public void Steps_NeverShareAMaterial_SoRecolouringOneLeavesItsNeighbourAndTheTemplate()
    {
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var section = Built(engine);
        // Taken from the prefab's own child, so that a recolouring which wrote through to the
        // shared material would show up here.
        var templateMaterial = section.stepPrefab!.Transform.Find(BonusStep.StepChildName)!.GameObject.GetComponent<Platform.Rendering.Renderer>()!.SharedMaterial!;
        var before = section.Steps[4].material!.Color;

        section.Steps[3].SetData(3, Color.Black);

        Assert.Equal(Color.Black, section.Steps[3].material!.Color);
        Assert.Equal(before, section.Steps[4].material!.Color);
        Assert.NotEqual(Color.Black, templateMaterial.Color);
        Assert.Equal(10, section.Steps.Select(s => s.material).Distinct().Count());
    }

    [Fact]
    public void LitStep_Glows_AndAPassedStepsFlashFadesAway()
    {
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var section = Built(engine);
        var passed = section.Steps[1];
        var reached = section.Steps[2];

        passed.Flash();
        reached.Light();
        engine.Step(Frame);
        Assert.True(passed.Glow > 0f);
        Assert.True(reached.Glow > 0f);

        // Thirty frames are half a second, by which time the flash must have faded to exactly
        // zero, in the material's emission as well as in Glow.
        for (int i = 0; i < 30; i++) engine.Step(Frame);
        Assert.Equal(0f, passed.Glow);
        var emission = passed.material!.GetColor(Platform.Rendering.Material.EmissionColor);
        Assert.Equal((0f, 0f, 0f), (emission.R, emission.G, emission.B));
        Assert.True(reached.IsLit);
        // A lit step keeps pulsing, so its glow at a given frame is not fixed; only the bottom of
        // the swing can be asserted.
        Assert.True(reached.Glow >= BonusStep.LitGlow - BonusStep.LitPulse);
    }
}
