namespace Whirlback.Platform.Animation;

/// <summary>A state as one animator plays it: its own time and its copies of the state's behaviours.</summary>
internal sealed class StatePlayback
{
    public StatePlayback(AnimatorState state, float time, StateBehaviour[] behaviours)
    {
        State = state;
        Behaviours = behaviours;
        Start(state, time, behaviours);
    }

    /// <summary>A spare, made ahead for the first state it is started on.</summary>
    public StatePlayback()
    {
        State = null!;
        Behaviours = [];
    }

    /// <summary>Starts this playback over on a state: a left state's playback is reused for the next one entered.</summary>
    public void Start(AnimatorState state, float time, StateBehaviour[] behaviours)
    {
        State = state;
        Time = time;
        WindowStart = time;
        Behaviours = behaviours;
        Fresh = true;
    }

    public AnimatorState State { get; private set; }

    /// <summary>Seconds into the state at its playing speed; keeps growing over loops.</summary>
    public float Time { get; set; }

    /// <summary>The time before this frame's advance; this frame covered (WindowStart, Time].</summary>
    public float WindowStart { get; set; }

    /// <summary>Entered since the last advance: the first frame shows the entry time and does not advance.</summary>
    public bool Fresh { get; set; } = true;

    public StateBehaviour[] Behaviours { get; private set; }

    public float NormalizedTime => Time / State.Length;
}
