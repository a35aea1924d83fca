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

    // The tick's shrink is played here rather than by a tween, so passing a subgoal allocates nothing mid-level.
    private bool _ticking;
    private bool _tickStarted;
    private int _tickFrame;
    private float _tickElapsed;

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
                tickImage.Transform.LocalScale = new Vector3(TickStartScale);
                // Like a tween made now: it first plays next frame.
                _ticking = true;
                _tickStarted = false;
                _tickFrame = Engine.Time.FrameCount;
                _tickElapsed = 0f;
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

    protected override void Update()
    {
        if (!_ticking || Engine.Time.FrameCount == _tickFrame) return;
        if (tickImage is null)
        {
            _ticking = false;
            return;
        }
        _tickElapsed += Engine.Time.DeltaTime;
        if (!_tickStarted)
        {
            _tickStarted = true;
            OnStartTween();
        }
        float progress = Math.Clamp(_tickElapsed / TickSeconds, 0f, 1f);
        float eased = Easing.Evaluate(Ease.OutBack, progress);
        tickImage.Transform.LocalScale = new Vector3(TickStartScale + (TickRestScale - TickStartScale) * eased);
        if (progress < 1f) return;
        _ticking = false;
        OnCompleteTween();
    }

    private void KillTickTween() => _ticking = false;
}
