using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Particles;

/// <summary>A start colour: one colour, a random blend of two, or a random point of a gradient.</summary>
[Serializable]
public sealed class ParticleColor
{
    public ParticleColor(Color color)
    {
        Min = color;
        Max = color;
    }

    public ParticleColor(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public ParticleColor(Gradient gradient)
    {
        Gradient = gradient;
        Min = Color.White;
        Max = Color.White;
    }

    public Color Min { get; set; }

    public Color Max { get; set; }

    /// <summary>When set, each particle takes the colour at a random point of it (confetti in many colours).</summary>
    public Gradient? Gradient { get; set; }

    /// <summary>When set, each particle takes one of these at random.</summary>
    public Color[]? Palette { get; set; }

    public static implicit operator ParticleColor(Color color) => new(color);

    public Color Draw(RandomSource random)
    {
        if (Palette is { Length: > 0 } palette) return palette[random.Range(0, palette.Length)];
        if (Gradient is not null) return Gradient.Evaluate(random.Value);
        return Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
    }
}
