using System.Collections.Concurrent;
using Whirlback.Platform.Audio;

namespace Whirlback.Content.Sounds;

/// <summary>The game's sounds as clips, synthesized once per process.</summary>
/// <remarks>Each clip is made once, by whichever thread asks first; threads asking for other clips meanwhile do not wait for it.</remarks>
public static class SoundClips
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    public static AudioClip Clip(string name) =>
        Clips.GetOrAdd(name, static n => new Lazy<AudioClip>(() => new AudioClip(n, SoundLibrary.Build(n), 1, Synth.SampleRate))).Value;
}
