namespace Whirlback.Content.Sounds;

/// <summary>
/// A small additive synthesizer for the game's sound effects: tones with pitch sweeps, filtered noise,
/// envelopes and mixing into mono float samples at <see cref="SampleRate"/>. Deterministic: noise is seeded.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly float[] _samples;
    private uint _noise;

    public Synth(float seconds, uint seed = 1)
    {
        _samples = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _noise = seed == 0 ? 1u : seed;
    }

    public float Seconds => _samples.Length / (float)SampleRate;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding exponentially between two frequencies.</summary>
    public Synth Tone(float start, float length, float fromHz, float toHz, float volume, Wave wave = Wave.Sine,
        float attack = 0.005f, float release = 0.05f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && first + i < _samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            double hz = fromHz * Math.Pow(toHz / fromHz, u);
            if (vibratoDepth > 0f) hz *= 1.0 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float s = wave switch
            {
                Wave.Sine => MathF.Sin(p * 2f * MathF.PI),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => p < 0.5f ? 0.8f : -0.8f,
                _ => 2f * p - 1f,
            };
            _samples[first + i] += s * volume * Envelope(t, length, attack, release);
        }
        return this;
    }

    /// <summary>Adds noise shaped by a one-pole band (low-pass then high-pass) whose cut-off glides between two values.</summary>
    public Synth Noise(float start, float length, float volume, float lowPassFromHz, float lowPassToHz, float highPassHz = 0f,
        float attack = 0.002f, float release = 0.08f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        float low = 0f, highIn = 0f, highOut = 0f;
        for (int i = 0; i < count && first + i < _samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float cutoff = lowPassFromHz * MathF.Pow(lowPassToHz / lowPassFromHz, u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float white = NextNoise();
            low += a * (white - low);
            float s = low;
            if (highPassHz > 0f)
            {
                float rc = 1f / (2f * MathF.PI * highPassHz);
                float k = rc / (rc + 1f / SampleRate);
                highOut = k * (highOut + s - highIn);
                highIn = s;
                s = highOut;
            }
            _samples[first + i] += s * volume * Envelope(t, length, attack, release);
        }
        return this;
    }

    private static float Envelope(float t, float length, float attack, float release)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float tail = length - t;
        float r = release > 0f ? MathF.Min(1f, MathF.Max(0f, tail) / release) : 1f;
        return a * r;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Scales the whole sound so its loudest sample reaches <paramref name="peak"/>, then soft-clips.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        float max = 0f;
        foreach (var s in _samples) max = MathF.Max(max, MathF.Abs(s));
        float gain = max > 1e-6f ? peak / max : 0f;
        var result = new float[_samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = MathF.Tanh(_samples[i] * gain * 1.1f) / MathF.Tanh(1.1f);
        // Ten milliseconds of fade at both ends: no clicks when a sound starts or is cut.
        int fade = Math.Min(result.Length / 2, SampleRate / 100);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            result[i] *= k;
            result[^(i + 1)] *= k;
        }
        return result;
    }
}
