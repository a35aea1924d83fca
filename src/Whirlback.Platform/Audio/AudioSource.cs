using Whirlback.Platform.Core;

namespace Whirlback.Platform.Audio;

/// <summary>Plays clips: one main clip (looping or not) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;
    private float _volume = 1f;
    private bool _autoPlayed;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshVolume();
        }
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source first becomes active, before its first frame.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    public bool IsPlaying => _voice >= 0 && (World.Output?.IsPlaying(_voice) ?? false);

    private AudioWorld World => AudioWorld.Of(Engine);

    protected internal override void Awake() => PlayIfAsked();

    // Code that adds a source sets its clip after Awake: it plays at Start then.
    protected internal override void Start() => PlayIfAsked();

    private void PlayIfAsked()
    {
        if (!PlayOnAwake || Clip is null || _autoPlayed) return;
        _autoPlayed = true;
        Play();
    }

    protected internal override void OnEnable() => World.Register(this);

    protected internal override void OnDisable()
    {
        World.Unregister(this);
        Stop();
    }

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the main clip was playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Stop();
        _voice = World.Start(this, Clip, Mute ? 0f : _volume, Loop);
    }

    public void Stop()
    {
        if (_voice >= 0) World.Output?.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> times this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        World.Start(this, clip, Math.Clamp(_volume * volumeScale, 0f, 1f), loop: false);
    }

    internal void RefreshVolume()
    {
        if (_voice >= 0 && IsAttached) World.Output?.SetVolume(_voice, (Mute ? 0f : _volume) * World.EffectiveVolume);
    }
}
