using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Services;

/// <summary>The player's own choices from the pause menu, kept in the saved settings: sound, volume, shake and flash.</summary>
public static class PlayerPreferences
{
    public const string SoundKey = "sound";
    public const string VolumeKey = "volume";
    public const string ShakeAndFlashKey = "shakeAndFlash";

    public const int DefaultVolume = 80;
    public const int VolumeStep = 10;

    public static bool SoundOn(Engine engine) => engine.Settings.GetInt(SoundKey, 1) != 0;

    /// <summary>Master volume in percent, 0 to 100.</summary>
    public static int Volume(Engine engine) => Math.Clamp(engine.Settings.GetInt(VolumeKey, DefaultVolume), 0, 100);

    /// <summary>Screen flashes and camera jolts; off for players who find them uncomfortable.</summary>
    public static bool ShakeAndFlash(Engine engine) => engine.Settings.GetInt(ShakeAndFlashKey, 1) != 0;

    public static void SetSoundOn(Engine engine, bool on)
    {
        engine.Settings.SetInt(SoundKey, on ? 1 : 0);
        Apply(engine);
    }

    public static void SetVolume(Engine engine, int percent)
    {
        engine.Settings.SetInt(VolumeKey, Math.Clamp(percent, 0, 100));
        Apply(engine);
    }

    public static void SetShakeAndFlash(Engine engine, bool on) => engine.Settings.SetInt(ShakeAndFlashKey, on ? 1 : 0);

    /// <summary>Gives the saved sound choices to the engine's audio.</summary>
    public static void Apply(Engine engine)
    {
        var audio = AudioWorld.Of(engine);
        audio.Mute = !SoundOn(engine);
        audio.MasterVolume = Volume(engine) / 100f;
    }
}
