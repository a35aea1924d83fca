using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation;

/// <summary>Plays a one-shot sound for animation and UI events.</summary>
public sealed class AudioController : Behaviour
{
    public AudioClip? bloodSound;

    /// <summary>Where the sound plays: the scene's effects source.</summary>
    public AudioSource? source;

    /// <summary>Entry point for animation and UI events: <see cref="bloodSound"/> once, at full volume.</summary>
    public void PlayBloodSound() => source?.PlayOneShot(bloodSound, 1f);
}
