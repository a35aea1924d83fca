using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation;

/// <summary>Plays a one-shot sound for animation and UI events.</summary>
public sealed class AudioController : Behaviour
{
    public AudioClip? bloodSound;

    private AudioSource[] audioSources = [];

    /// <summary>All audio sources on this object, found when it first becomes active.</summary>
    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    protected override void Start() => audioSources = GetComponents<AudioSource>();

    /// <summary>Entry point for animation and UI events: <see cref="bloodSound"/> once on the first source, at full volume.</summary>
    public void PlayBloodSound()
    {
        if (audioSources.Length > 0) audioSources[0].PlayOneShot(bloodSound, 1f);
    }
}
