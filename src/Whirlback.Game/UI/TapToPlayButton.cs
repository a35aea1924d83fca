using Whirlback.Game.Flow;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;

namespace Whirlback.Game.UI;

/// <summary>The tap-to-play prompt: fades out when play starts, then hides.</summary>
public sealed class TapToPlayButton : Behaviour
{
    public const string FadeOutTrigger = "fade_out";

    protected override void Start() => GameController.instance?.onStart.Add(OnStart);

    public void OnStart() => GetComponent<Animator>()?.SetTrigger(FadeOutTrigger);

    /// <summary>Called by the end of the fade-out animation.</summary>
    public void OnFadeEnd() => GameObject.SetActive(false);
}
