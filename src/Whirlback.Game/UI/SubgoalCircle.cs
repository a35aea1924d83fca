using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>One subgoal circle on the level bar: an active marker while it is the current goal, a tick once passed.</summary>
public sealed class SubgoalCircle : Behaviour
{
    public const float TickStartScale = 6f;
    public const float TickRestScale = 0.5f;
    public const float TickSeconds = 0.7f;

    public Image? tickImage;
    public Image? activeImage;
    public Color defaultColor = Color.White;
    // The scene sets these two; completion always changes the shadow, and nothing brings the uncompleted one back.
    public bool changeShadowColor = true;
    public Color completedShadowColor = new(0f, 0f, 0.1f, 0.3f);
    public Color uncompleteShadowColor = new(0f, 0f, 0.1f, 0.3f);

    private Tween? _tickTween;

    public void SetActive()
    {
        // A tick still shrinking would show itself again from its start callback: stop it first.
        KillTickTween();
        tickImage?.GameObject.SetActive(false);
        activeImage?.GameObject.SetActive(true);
    }

    public void SetCompleted(bool animate)
    {
        KillTickTween();
        activeImage?.GameObject.SetActive(false);
        var shadow = GetComponent<DropShadow>();
        if (animate)
        {
            if (shadow is not null) shadow.EffectColor = completedShadowColor;
            if (tickImage is not null)
            {
                var tick = tickImage.Transform;
                tick.LocalScale = new Vector3(TickStartScale);
                _tickTween = tick.TweenLocalScale(TickRestScale, TickSeconds)
                    .SetEase(Ease.OutBack)
                    .OnStart(OnStartTween)
                    .OnComplete(OnCompleteTween);
            }
        }
        else
        {
            tickImage?.GameObject.SetActive(true);
            if (shadow is not null) shadow.EffectColor = completedShadowColor;
        }
        if (GetComponent<Image>() is { } own) own.Color = defaultColor;
    }

    /// <summary>The tick appears, large, when its tween starts playing, and shrinks onto the circle.</summary>
    public void OnStartTween()
    {
        activeImage?.GameObject.SetActive(false);
        tickImage?.GameObject.SetActive(true);
    }

    public void OnCompleteTween()
    {
    }

    private void KillTickTween()
    {
        _tickTween?.Kill();
        _tickTween = null;
    }
}
