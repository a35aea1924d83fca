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

    /// <summary>The out-back ease dips below its end by a tenth of the way; a big start would take the tick through 0.</summary>
    public const float TickLeastShare = 0.8f;

    /// <summary>
    /// The tick's scale as it appears, before it shrinks onto the circle to <see cref="TickRestScale"/>. A layout
    /// keeps it small enough for the swell to stay inside its row.
    /// </summary>
    public float tickStartScale = TickStartScale;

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
                tickImage.Transform.LocalScale = new Vector3(tickStartScale);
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
        tickImage.Transform.LocalScale = new Vector3(TickScaleAt(progress, tickStartScale));
        if (progress < 1f) return;
        _ticking = false;
        OnCompleteTween();
    }

    private void KillTickTween() => _ticking = false;

    /// <summary>
    /// The tick's scale at <paramref name="progress"/> (0 to 1) of its shrink from <paramref name="start"/>: out-back
    /// onto the rest scale, its dip below the rest scale held at <see cref="TickLeastShare"/> of it, so the tick
    /// never vanishes and regrows on the way.
    /// </summary>
    public static float TickScaleAt(float progress, float start)
    {
        float eased = Easing.Evaluate(Ease.OutBack, Math.Clamp(progress, 0f, 1f));
        return MathF.Max(start + (TickRestScale - start) * eased, TickRestScale * TickLeastShare);
    }
}
