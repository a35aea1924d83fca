using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tweening;

/// <summary>One running tween: after its delay it captures its start value, then applies eased progress each frame.</summary>
/// <remarks>
/// A tween made during a frame first advances in the next one, so it ends exactly its delay plus duration later.
/// It dies, without its completion call, when its owner (the object or component it moves) is destroyed.
/// </remarks>
public sealed class Tween
{
    private readonly TweenEngine _engine;
    private readonly Action _capture;
    private readonly Action<float> _apply;
    private readonly int _createdFrame;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private double _elapsed;

    internal Tween(TweenEngine engine, EngineObject? owner, object? target, float duration, Action capture, Action<float> apply, int createdFrame)
    {
        _engine = engine;
        Owner = owner;
        Target = target;
        Duration = MathF.Max(0f, duration);
        _capture = capture;
        _apply = apply;
        _createdFrame = createdFrame;
    }

    /// <summary>The engine object whose destruction ends this tween, if any.</summary>
    public EngineObject? Owner { get; }

    /// <summary>What it changes, for killing by target.</summary>
    public object? Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = TweenEngine.DefaultEase;

    /// <summary>Runs on real time, ignoring the time scale and hit-stops.</summary>
    public bool Unscaled { get; private set; }

    public bool IsPlaying => !IsKilled && !IsComplete;

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween begins to play.</summary>
    public Tween OnStart(Action callback)
    {
        _onStart += callback;
        return this;
    }

    /// <summary>Called on every advance, after the tween applied its value.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Ends the tween where it stands; with <paramref name="complete"/>, jumps to the end value first and calls completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete)
        {
            if (!IsStarted) Begin();
            Apply(1f);
            Finish();
            return;
        }
        IsKilled = true;
    }

    // Returns false once the tween is over and can leave the list.
    internal bool Advance(float scaledDelta, float unscaledDelta, int frame)
    {
        if (!IsPlaying) return false;
        if (Owner is not null && Owner.IsDestroyed)
        {
            IsKilled = true;
            return false;
        }
        if (frame == _createdFrame) return true;
        _elapsed += Unscaled ? unscaledDelta : scaledDelta;
        if (!IsStarted)
        {
            if (_elapsed + Loop.GameTime.Epsilon < Delay) return true;
            Begin();
            if (!IsPlaying) return false;
        }
        double played = _elapsed - Delay;
        float progress = Duration <= 0f ? 1f : (float)Math.Clamp(played / Duration, 0.0, 1.0);
        if (played + Loop.GameTime.Epsilon >= Duration) progress = 1f;
        Apply(progress);
        Invoke(_onUpdate, "update");
        if (progress >= 1f && IsPlaying) Finish();
        return IsPlaying;
    }

    private void Begin()
    {
        IsStarted = true;
        _capture();
        Invoke(_onStart, "start");
    }

    private void Apply(float progress)
    {
        try
        {
            _apply(Easing.Evaluate(Ease, progress));
        }
        catch (Exception e)
        {
            _engine.Report(this, "value", e);
            IsKilled = true;
        }
    }

    private void Finish()
    {
        IsComplete = true;
        Invoke(_onComplete, "completion");
    }

    private void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _engine.Report(this, what, e);
        }
    }

    public override string ToString() => $"Tween of {Target ?? Owner} over {Duration} s";
}
