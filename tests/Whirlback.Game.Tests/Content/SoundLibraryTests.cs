/*
 * Builds every sound named by SoundLibrary and measures its samples, so a newly listed name is
 * tested without a change here.
 */
using Whirlback.Content.Sounds;

namespace Whirlback.Game.Tests.Content;

public class SoundLibraryTests
{
    public static TheoryData<string> AllSounds => new(SoundLibrary.Names);

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EverySound_IsAudible_NeverClips_AndStartsAndEndsSilent(string name)
    {
        var samples = SoundLibrary.Build(name);
        // The length must lie between a twentieth of a second and two seconds, counted in samples.
        Assert.InRange(samples.Length, Synth.SampleRate / 20, Synth.SampleRate * 2);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // Squares are summed as doubles to keep rounding small over many samples.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is too quiet: rms {rms}");
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.Equal(samples, SoundLibrary.Build(name)); // the same every time
    }
}
