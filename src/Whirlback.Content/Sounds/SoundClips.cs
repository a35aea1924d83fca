/*
 * Hands out one shared AudioClip per sound name, built by SoundLibrary on first request and kept
 * in a dictionary guarded by a lock.
 */
using Whirlback.Platform.Audio;

namespace Whirlback.Content.Sounds;

/// <summary>The game's sounds as clips, synthesized once per process.</summary>
public static class SoundClips
{
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static AudioClip Clip(string name)
    {
        lock (Gate)
        {
            // An unknown name makes Build throw before the assignment, so nothing is cached for
            // it.
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = new AudioClip(name, SoundLibrary.Build(name), 1, Synth.SampleRate);
            return clip;
        }
    }
}
