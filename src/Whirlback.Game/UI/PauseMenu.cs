using System.Globalization;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// The pause: Esc (or P) stops game time and shows the overlay; Esc again or Resume goes on. Losing the window's
/// focus pauses too (the engine does that at once; the menu then shows). The overlay holds the player's sound,
/// volume and shake-and-flash choices, a restart of the level and quitting. Used by every mode.
/// </summary>
[RunsWhilePaused]
public sealed class PauseMenu : Behaviour
{
    public GameObject? overlay;

    /// <summary>The credits card, shown over the menu's own card (its first child) in place of it.</summary>
    public GameObject? credits;
    public Label? soundText;
    public Label? volumeText;
    public Label? shakeText;

    public bool IsOpen => overlay is { ActiveSelf: true };

    protected override void Awake()
    {
        PlayerPreferences.Apply(Engine);
        overlay?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        var keys = Engine.Keys;
        bool toggle = keys.WasPressed(Key.Escape) || keys.WasPressed(Key.P);
        if (toggle)
        {
            // Esc on the credits goes back to the menu, as its button does.
            if (credits is { ActiveSelf: true }) HideCredits();
            else if (IsOpen) Resume();
            else Pause();
        }
        else if (Engine.IsPaused && !IsOpen)
        {
            // Paused by the focus loss: show why nothing moves.
            Open();
        }
    }

    public void Pause()
    {
        Engine.Pause();
        Open();
    }

    public void Resume()
    {
        Engine.Resume();
        HideCredits();
        overlay?.SetActive(false);
    }

    /// <summary>Plays the same level again from its start; the saved progress stays as it is.</summary>
    public void RestartLevel()
    {
        Resume();
        Engine.LoadScene(AppController.LevelScene);
    }

    public void ToggleSound()
    {
        PlayerPreferences.SetSoundOn(Engine, !PlayerPreferences.SoundOn(Engine));
        Refresh();
    }

    public void VolumeUp() => StepVolume(PlayerPreferences.VolumeStep);

    public void VolumeDown() => StepVolume(-PlayerPreferences.VolumeStep);

    public void ToggleShakeAndFlash()
    {
        PlayerPreferences.SetShakeAndFlash(Engine, !PlayerPreferences.ShakeAndFlash(Engine));
        Refresh();
    }

    public void ShowCredits() => ShowCard(showCredits: true);

    public void HideCredits() => ShowCard(showCredits: false);

    private void ShowCard(bool showCredits)
    {
        if (credits is null || overlay is null) return;
        credits.SetActive(showCredits);
        if (overlay.Transform.ChildCount > 0) overlay.Transform.GetChild(0).GameObject.SetActive(!showCredits);
    }

    /// <summary>Ends the run. Nothing is saved by quitting: the level under way is lost, saved progress is kept.</summary>
    public void QuitGame() => Engine.Quit();

    private void StepVolume(int step)
    {
        PlayerPreferences.SetVolume(Engine, PlayerPreferences.Volume(Engine) + step);
        // Turning the volume up means the player wants to hear it.
        if (step > 0 && !PlayerPreferences.SoundOn(Engine)) PlayerPreferences.SetSoundOn(Engine, true);
        Refresh();
    }

    private void Open()
    {
        Refresh();
        overlay?.SetActive(true);
    }

    private void Refresh()
    {
        if (soundText is not null) soundText.Text = PlayerPreferences.SoundOn(Engine) ? "SOUND: ON" : "SOUND: OFF";
        if (volumeText is not null) volumeText.Text = "VOLUME " + PlayerPreferences.Volume(Engine).ToString(CultureInfo.InvariantCulture) + "%";
        if (shakeText is not null) shakeText.Text = PlayerPreferences.ShakeAndFlash(Engine) ? "SHAKE & FLASH: ON" : "SHAKE & FLASH: OFF";
    }
}
