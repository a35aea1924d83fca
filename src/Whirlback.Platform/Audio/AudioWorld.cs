using Whirlback.Platform.Core;

namespace Whirlback.Platform.Audio;

/// <summary>The sound of one engine: master volume, mute, the output and what was played, for tests and traces.</summary>
public sealed class AudioWorld : IEngineSystem
{
    private float _masterVolume = 1f;
    private readonly List<AudioSource> _sources = new();

    private AudioWorld()
    {
    }

    public static AudioWorld Of(Engine engine)
    {
        var world = engine.GetSystem<AudioWorld>();
        if (world is null)
        {
            world = new AudioWorld();
            engine.AddSystem(world);
        }
        return world;
    }

    /// <summary>The current engine's audio.</summary>
    public static AudioWorld Current => Of(Engine.Current ?? throw new InvalidOperationException("No engine on this thread."));

    /// <summary>The mixer; null in headless runs, where sounds are counted but not heard.</summary>
    public IAudioOutput? Output { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    public bool Mute
    {
        get;
        set
        {
            field = value;
            RefreshVolumes();
        }
    }

    /// <summary>Master volume with mute applied.</summary>
    public float EffectiveVolume => Mute ? 0f : _masterVolume;

    /// <summary>Raised for every sound started: the source, the clip and its volume before the master volume.</summary>
    public event Action<AudioSource, AudioClip, float>? Played;

    public int PlayedCount { get; private set; }

    internal int Start(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        PlayedCount++;
        Played?.Invoke(source, clip, volume);
        return Output?.Play(clip, volume * EffectiveVolume, source.Pitch, loop) ?? -1;
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    private void RefreshVolumes()
    {
        foreach (var s in _sources) s.RefreshVolume();
    }
}
