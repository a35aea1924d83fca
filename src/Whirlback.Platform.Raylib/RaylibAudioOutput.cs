/*
 * Plays clips through raylib, converting each to 16-bit samples the first time it is played. Play
 * takes the clip's next slot in rotation and returns a voice number, which Stop, IsPlaying and
 * SetVolume look up in one shared dictionary. Loaded sounds stay in memory until Dispose, which
 * must run while the audio device is still open.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Whirlback.Platform.Audio;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// Plays our clips through the library's mixer. Each clip is loaded once with a few aliases, so the same sound
/// can overlap itself (coins in a row); a voice is a (clip, alias) slot.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Loaded
    {
        public Sound[] Voices = [];
        public int Next;
        /// <summary>
        /// First voice number of this clip. Each load reserves four, so clips start at 0, 4, 8, and
        /// slot 2 of the second clip is voice 6.
        /// </summary>
        public int Base;
    }

    private readonly ConditionalWeakTable<AudioClip, Loaded> _clips = new();
    private readonly List<Sound> _toUnload = new();
    private readonly List<Sound> _aliases = new();
    private readonly Dictionary<int, Sound> _byVoice = new();
    private int _nextBase;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var loaded = _clips.GetValue(clip, Load);
        // A clip that failed to load stays cached with no voices, so it is not retried; -1 matches
        // no voice in the other methods.
        if (loaded.Voices.Length == 0) return -1;
        int slot = loaded.Next;
        // A fifth play in a row comes back to slot 0 and restarts it. The voice number then refers
        // to the newer play.
        loaded.Next = (loaded.Next + 1) % loaded.Voices.Length;
        var sound = loaded.Voices[slot];
        Rl.SetSoundVolume(sound, volume);
        Rl.SetSoundPitch(sound, pitch);
        Rl.PlaySound(sound);
        int voice = loaded.Base + slot;
        _byVoice[voice] = sound;
        return voice;
    }

    public void Stop(int voice)
    {
        if (_byVoice.TryGetValue(voice, out var s)) Rl.StopSound(s);
    }

    public bool IsPlaying(int voice) => _byVoice.TryGetValue(voice, out var s) && Rl.IsSoundPlaying(s);

    public void SetVolume(int voice, float volume)
    {
        if (_byVoice.TryGetValue(voice, out var s)) Rl.SetSoundVolume(s, volume);
    }

    private Loaded Load(AudioClip clip)
    {
        var loaded = new Loaded { Base = _nextBase };
        _nextBase += VoicesPerClip;
        var pcm = new short[clip.Samples.Length];
        // Scales to the 16-bit range and clamps louder samples instead of letting them wrap: 0.5
        // gives 16383, and 1.5 (49150) becomes 32767.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = Rl.LoadSoundFromWave(wave);
            // An invalid sound plays harmlessly, but aliasing it would crash: keep just that one.
            if (!Rl.IsSoundValid(sound))
            {
                loaded.Voices = [];
                return loaded;
            }
            _toUnload.Add(sound);
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (int i = 1; i < VoicesPerClip; i++)
            {
                voices[i] = Rl.LoadSoundAlias(sound);
                _aliases.Add(voices[i]);
            }
            loaded.Voices = voices;
        }
        return loaded;
    }

    public void Dispose()
    {
        // Aliases share the sample data of their source sound, so they are released before it.
        foreach (var a in _aliases) Rl.UnloadSoundAlias(a);
        foreach (var s in _toUnload) Rl.UnloadSound(s);
        _aliases.Clear();
        _toUnload.Clear();
    }
}
