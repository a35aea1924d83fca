using Whirlback.Game.Flow;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>The tap-to-play prompt: the hand and the caption that says this mode's controls; fades out when play starts, then hides.</summary>
public sealed class TapToPlayButton : Behaviour
{
    public const string FadeOutTrigger = "fade_out";

    public Label? caption;

    /// <summary>The caption shown; a mode's level set-up replaces the scene's own.</summary>
    public string CaptionText => caption?.Text ?? "";

    protected override void Start() => GameController.instance?.onStart.Add(OnStart);

    public void OnStart() => GetComponent<Animator>()?.SetTrigger(FadeOutTrigger);

    /// <summary>Says what the controls are; set before play starts by the level's mode.</summary>
    public void SetCaption(string text)
    {
        if (caption is not null) caption.Text = text;
    }

    /// <summary>Called by the end of the fade-out animation.</summary>
    public void OnFadeEnd() => GameObject.SetActive(false);
}
