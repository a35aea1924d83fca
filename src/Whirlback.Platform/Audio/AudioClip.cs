/*
 * Holds sample data with its format and checks on construction that the two agree, so the frame
 * count and length can be derived by plain division.
 */
namespace Whirlback.Platform.Audio;

/// <summary>A sound as samples in -1..1, interleaved by channel; made by code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip \"{name}\" needs 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip \"{name}\" needs a positive sample rate.");
        // Each frame needs one sample per channel: 5 samples in stereo would leave half a frame.
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip \"{name}\": {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Name = name;
        // The array is kept, not copied, so later changes to it by the caller show up in the clip.
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>
    /// A frame is one sample for each channel, so 88200 stereo samples are 44100 frames, or 1 s at
    /// 44100 Hz.
    /// </summary>
    public int SampleFrames => Samples.Length / Channels;

    public float Length => (float)SampleFrames / Frequency;

    /// <summary>A mono clip of <paramref name="seconds"/> from a function of time in seconds.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        // The fraction of a sample is cut off, and at least one sample is made, so a zero or
        // negative duration still gives a clip.
        int n = Math.Max(1, (int)(seconds * frequency));
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = Math.Clamp(wave((float)i / frequency), -1f, 1f);
        return new AudioClip(name, samples, 1, frequency);
    }

    public override string ToString() => $"Clip \"{Name}\" ({Length:0.###} s)";
}
