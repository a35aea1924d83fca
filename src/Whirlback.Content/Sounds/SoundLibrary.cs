/*
 * Turns a sound name into finished samples by running a fixed recipe on a new Synth. A recipe
 * gives the length in seconds and a noise seed, then chains Tone and Noise calls that add their
 * layers into one buffer; Finish comes last because it returns the sample array and ends the
 * chain. Seeds are constants, so a name gives the same noise on each build. Build keeps nothing
 * between calls, and SoundClips does the caching. Names repeats the keys of the switch by hand: a
 * sound added to one must be added to the other, or building everything from Names misses it or
 * throws.
 */
namespace Whirlback.Content.Sounds;

/// <summary>Every sound of the game, synthesized by code: mono float samples at <see cref="Synth.SampleRate"/>.</summary>
public static class SoundLibrary
{
    /// <summary>The names of all sounds, for building them all up front.</summary>
    public static readonly string[] Names =
    [
        "coin", "throw", "whoosh", "catch", "slice", "hit", "wall", "shatter", "growth", "win", "fail", "click", "confetti", "death",
    ];

    /// <summary>
    /// Layer volumes count only relative to each other, since Finish rescales the sum. For "coin",
    /// the buffer lasts 0.35 s; the first note ends at 0.09 s, the second starts at 0.07 s and runs
    /// 0.28 s, just to the end. Synth drops samples past the buffer, so lengthening a layer may
    /// need a longer Synth too. Finish(0.6f) scales the loudest sample to 0.6, and the soft clip
    /// then lifts it to tanh(0.66) / tanh(1.1), about 0.72, before the edge fades. Two Noise calls
    /// in a recipe draw on one generator, so swapping them changes the samples. Names match
    /// case-sensitively; others throw.
    /// </summary>
    public static float[] Build(string name) => name switch
    {
        // A bright two-note chime, the second a fourth above.
        "coin" => new Synth(0.35f, 11)
            .Tone(0f, 0.09f, 1318f, 1318f, 0.5f, Synth.Wave.Square, release: 0.03f)
            .Tone(0.07f, 0.28f, 1760f, 1760f, 0.55f, Synth.Wave.Square, release: 0.22f)
            .Tone(0.07f, 0.28f, 3520f, 3520f, 0.12f, release: 0.2f)
            .Finish(0.6f),
        "throw" => new Synth(0.25f, 12)
            .Noise(0f, 0.25f, 0.9f, 800f, 3500f, 300f, attack: 0.04f, release: 0.15f)
            .Tone(0f, 0.2f, 220f, 440f, 0.25f, Synth.Wave.Triangle, release: 0.1f)
            .Finish(0.55f),
        // The spinning boomerang: a band of noise that swells and fades twice a turn.
        "whoosh" => new Synth(0.45f, 13)
            .Noise(0f, 0.22f, 0.8f, 600f, 2500f, 250f, attack: 0.08f, release: 0.12f)
            .Noise(0.2f, 0.25f, 0.7f, 2500f, 700f, 250f, attack: 0.06f, release: 0.18f)
            .Finish(0.45f),
        "catch" => new Synth(0.2f, 14)
            .Noise(0f, 0.05f, 0.7f, 3000f, 1200f, 200f, release: 0.04f)
            .Tone(0f, 0.18f, 520f, 380f, 0.6f, Synth.Wave.Triangle, release: 0.12f)
            .Finish(0.6f),
        // A sharp swish and a wet thump underneath.
        "slice" => new Synth(0.4f, 15)
            .Noise(0f, 0.12f, 1f, 9000f, 2500f, 1500f, attack: 0.003f, release: 0.08f)
            .Tone(0.02f, 0.3f, 180f, 60f, 0.9f, release: 0.25f)
            .Noise(0.03f, 0.25f, 0.4f, 900f, 200f, release: 0.2f)
            .Finish(0.85f),
        "hit" => new Synth(0.25f, 16)
            .Tone(0f, 0.22f, 150f, 55f, 1f, release: 0.18f)
            .Noise(0f, 0.08f, 0.6f, 4000f, 800f, release: 0.06f)
            .Finish(0.8f),
        // Metal on stone: a short clank with two inharmonic partials.
        "wall" => new Synth(0.3f, 17)
            .Tone(0f, 0.28f, 840f, 800f, 0.5f, release: 0.25f)
            .Tone(0f, 0.2f, 2270f, 2200f, 0.35f, release: 0.18f)
            .Noise(0f, 0.05f, 0.8f, 7000f, 3000f, 1000f, release: 0.04f)
            .Finish(0.7f),
        "shatter" => new Synth(0.55f, 18)
            .Noise(0f, 0.5f, 1f, 6000f, 900f, 400f, attack: 0.001f, release: 0.4f)
            .Tone(0f, 0.2f, 120f, 50f, 0.7f, release: 0.15f)
            .Noise(0.08f, 0.3f, 0.5f, 3000f, 1500f, 1200f, release: 0.25f)
            .Finish(0.85f),
        // A rising sparkle when the boomerang grows.
        "growth" => new Synth(0.4f, 19)
            .Tone(0f, 0.38f, 440f, 1320f, 0.6f, Synth.Wave.Triangle, release: 0.15f, vibratoHz: 18f, vibratoDepth: 0.02f)
            .Tone(0.05f, 0.33f, 880f, 2640f, 0.25f, release: 0.15f)
            .Finish(0.55f),
        // A major arpeggio up to the octave, the last note held.
        "win" => new Synth(1.3f, 20)
            .Tone(0f, 0.16f, 523f, 523f, 0.5f, Synth.Wave.Square, release: 0.06f)
            .Tone(0.14f, 0.16f, 659f, 659f, 0.5f, Synth.Wave.Square, release: 0.06f)
            .Tone(0.28f, 0.16f, 784f, 784f, 0.5f, Synth.Wave.Square, release: 0.06f)
            .Tone(0.42f, 0.85f, 1047f, 1047f, 0.55f, Synth.Wave.Square, release: 0.6f, vibratoHz: 6f, vibratoDepth: 0.006f)
            .Tone(0.42f, 0.85f, 523f, 523f, 0.3f, Synth.Wave.Triangle, release: 0.6f)
            .Finish(0.6f),
        // A falling minor phrase.
        "fail" => new Synth(1.1f, 21)
            .Tone(0f, 0.3f, 392f, 392f, 0.5f, Synth.Wave.Triangle, release: 0.1f)
            .Tone(0.28f, 0.3f, 349f, 349f, 0.5f, Synth.Wave.Triangle, release: 0.1f)
            .Tone(0.56f, 0.5f, 311f, 260f, 0.55f, Synth.Wave.Triangle, release: 0.35f, vibratoHz: 5f, vibratoDepth: 0.01f)
            .Finish(0.55f),
        "click" => new Synth(0.08f, 22)
            .Tone(0f, 0.06f, 1200f, 900f, 0.6f, release: 0.05f)
            .Noise(0f, 0.02f, 0.4f, 6000f, 3000f, 2000f, release: 0.015f)
            .Finish(0.5f),
        "confetti" => new Synth(0.6f, 23)
            .Noise(0f, 0.08f, 1f, 5000f, 1500f, 600f, release: 0.06f)
            .Tone(0f, 0.1f, 300f, 90f, 0.6f, release: 0.08f)
            .Noise(0.06f, 0.5f, 0.25f, 9000f, 6000f, 4000f, attack: 0.05f, release: 0.4f)
            .Finish(0.6f),
        "death" => new Synth(0.7f, 24)
            .Tone(0f, 0.6f, 330f, 80f, 0.7f, Synth.Wave.Saw, release: 0.3f)
            .Noise(0f, 0.15f, 0.7f, 3000f, 600f, release: 0.1f)
            .Finish(0.7f),
        _ => throw new ArgumentException($"No sound is named \"{name}\". Known sounds: {string.Join(", ", Names)}.", nameof(name)),
    };
}
