using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Collectibles;

/// <summary>
/// The bonus staircase after the finish: builds its steps once, before its first frame, each a copy of
/// <see cref="stepPrefab"/> rising <see cref="stepHeight"/> and advancing <c>stepDims.z</c> from the last,
/// coloured along <see cref="gradient"/> and labelled with its reward factor.
/// </summary>
public sealed class BonusSection : Behaviour
{
    public BonusStep? stepPrefab;

    /// <summary>Only z is used: the depth advance from one step to the next.</summary>
    public Vector3 stepDims = new(3f, 1f, 1f);

    [ValueRange(1, 100)] public int numSteps = 10;
    public float stepHeight = 5f;
    public Vector3 initialOffset;

    /// <summary>Sampled at 0, 1/n, … (n − 1)/n: the last step never takes the end colour.</summary>
    public Gradient gradient = new(Color.White, Color.White);

    private readonly List<BonusStep> steps = new();

    /// <summary>The built steps, first (lowest) to last.</summary>
    public IReadOnlyList<BonusStep> Steps => steps;

    protected override void Start()
    {
        if (numSteps <= 0) return;
        float colorStep = 1f / numSteps;
        for (int i = 0; i < numSteps; i++)
        {
            var position = initialOffset + new Vector3(0f, stepHeight * i, stepDims.Z * i);
            InstantiateStep(position, i, gradient.Evaluate(colorStep * i));
        }
    }

    /// <summary>A copy of the step template under this object at <paramref name="position"/> (local), then its data.</summary>
    public void InstantiateStep(Vector3 position, int index, Color color)
    {
        if (stepPrefab is null)
        {
            Engine.Log.Error($"{Name}: the bonus section has no step template; no step is built.");
            return;
        }
        var step = Instantiate(stepPrefab, Transform);
        step.Transform.LocalPosition = position;
        step.SetData(index, color);
        steps.Add(step);
    }
}
