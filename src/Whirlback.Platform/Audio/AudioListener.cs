using Whirlback.Platform.Core;

namespace Whirlback.Platform.Audio;

/// <summary>The ears of the scene, usually on the main camera; sounds are heard without distance in this game.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume of the current engine, 0..1.</summary>
    public static float Volume
    {
        get => AudioWorld.Current.MasterVolume;
        set => AudioWorld.Current.MasterVolume = value;
    }

    public static bool Pause
    {
        get => AudioWorld.Current.Mute;
        set => AudioWorld.Current.Mute = value;
    }
}
