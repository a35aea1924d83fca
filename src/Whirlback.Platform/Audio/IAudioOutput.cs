namespace Whirlback.Platform.Audio;

/// <summary>Where sounds go: the backend's mixer, or nothing in headless runs.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip at a volume (master volume already applied); returns a voice id, or -1 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
}
