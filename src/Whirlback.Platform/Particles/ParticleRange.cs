using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Particles;

/// <summary>A value that is constant or drawn uniformly between two ends for each new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    public float Draw(RandomSource random) => IsConstant ? Min : random.Range(Min, Max);
}
