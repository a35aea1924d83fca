namespace Whirlback.Platform.Animation;

/// <summary>A state as one animator plays it: its own time and its copies of the state's behaviours.</summary>
internal sealed class StatePlayback
{
    public StatePlayback(AnimatorState state, float time, StateBehaviour[] behaviours)
    {
        State = state;
        Time = time;
        WindowStart = time;
        Behaviours = behaviours;
    }

    public AnimatorState State { get; }

    /// <summary>Seconds into the state at its playing speed; keeps growing over loops.</summary>
    public float Time { get; set; }

    /// <summary>The time before this frame's advance; this frame covered (WindowStart, Time].</summary>
    public float WindowStart { get; set; }

    /// <summary>Entered since the last advance: the first frame shows the entry time and does not advance.</summary>
    public bool Fresh { get; set; } = true;

    public StateBehaviour[] Behaviours { get; }

    public float NormalizedTime => Time / State.Length;
}

/// <summary>One layer of one animator: its weight, the state it plays and the state it fades out of.</summary>
internal sealed class LayerPlayback
{
    public float Weight { get; set; }

    public StatePlayback? Current { get; set; }

    /// <summary>The state being faded out during a cross-fade; null otherwise.</summary>
    public StatePlayback? Source { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeDuration { get; set; }

    public float FadeFraction => Source is null ? 1f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}

/// <summary>A stretch of clip time an animator passed this frame, whose events are still to be raised.</summary>
internal readonly record struct EventWindow(AnimationClip Clip, float From, float To, bool IncludesStart);
