using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Loop;

namespace Whirlback.Platform.Tweening;

/// <summary>Runs an engine's tweens once per frame, after routines and before animation.</summary>
public sealed class TweenEngine
{
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly List<Tween> _tweens = new(64);
    private readonly GameTime _time;
    private readonly EngineLog _log;
    private bool _advancing;

    internal TweenEngine(GameTime time, EngineLog log)
    {
        _time = time;
        _log = log;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsPlaying) n++;
            }
            return n;
        }
    }

    /// <summary>A tween of any float, read through <paramref name="getter"/> when it starts and written through <paramref name="setter"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, EngineObject? owner = null, object? target = null)
    {
        float start = 0f;
        return Add(owner, target ?? owner, duration, () => start = getter(), e => setter(start + (endValue - start) * e));
    }

    /// <summary>A tween with its own capture and apply steps; the shortcuts are built on it.</summary>
    public Tween Custom(EngineObject? owner, object? target, float duration, Action captureStart, Action<float> applyEased) =>
        Add(owner, target, duration, captureStart, applyEased);

    private Tween Add(EngineObject? owner, object? target, float duration, Action capture, Action<float> apply)
    {
        var tween = new Tween(this, owner, target, duration, capture, apply, _time.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    internal void Advance()
    {
        if (_tweens.Count == 0) return;
        _advancing = true;
        float scaled = _time.DeltaTime;
        float unscaled = _time.UnscaledDeltaTime;
        int frame = _time.FrameCount;
        // Tweens made by a callback here join the list and first advance next frame.
        int count = _tweens.Count;
        bool anyOver = false;
        for (int i = 0; i < count; i++)
        {
            if (!_tweens[i].Advance(scaled, unscaled, frame)) anyOver = true;
        }
        _advancing = false;
        if (anyOver) _tweens.RemoveAll(static t => !t.IsPlaying);
    }

    /// <summary>Stops every tween; with <paramref name="complete"/>, each jumps to its end first.</summary>
    public void KillAll(bool complete = false)
    {
        var all = _tweens.ToArray();
        foreach (var t in all) t.Kill(complete);
        if (!_advancing) _tweens.RemoveAll(static t => !t.IsPlaying);
    }

    /// <summary>Stops the tweens of one target (an object, component or material); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsPlaying && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target)))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Drops tweens whose owner was destroyed (a scene unload calls this).</summary>
    internal void KillDead()
    {
        foreach (var t in _tweens)
        {
            if (t.Owner is { IsDestroyed: true }) t.Kill();
        }
        if (!_advancing) _tweens.RemoveAll(static t => !t.IsPlaying);
    }

    internal void Report(Tween tween, string what, Exception e) => _log.Error($"The {what} callback of {tween} failed: {e}");
}
