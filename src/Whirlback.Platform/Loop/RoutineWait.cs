namespace Whirlback.Platform.Loop;

/// <summary>Something a routine can wait on; yield one from a routine. Instances hold no per-routine state and may be cached.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this wait; returns the state the scheduler keeps for it.</summary>
    internal abstract void Begin(Routine routine, GameTime time);

    internal abstract bool IsOver(Routine routine, GameTime time);

    internal virtual bool ResumesInFixedStep => false;
}

/// <summary>Resumes at the first frame boundary at which the given seconds of game time are over.</summary>
public sealed class WaitForSeconds : RoutineWait
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(Routine routine, GameTime time) => routine.DueTime = time.TimeAsDouble + Seconds;

    internal override bool IsOver(Routine routine, GameTime time) => time.TimeAsDouble + GameTime.Epsilon >= routine.DueTime;
}

/// <summary>Resumes once the given seconds of real time are over, whatever the time scale or a hit-stop.</summary>
public sealed class WaitForSecondsRealtime : RoutineWait
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(Routine routine, GameTime time) => routine.DueTime = time.UnscaledTimeAsDouble + Seconds;

    internal override bool IsOver(Routine routine, GameTime time) => time.UnscaledTimeAsDouble + GameTime.Epsilon >= routine.DueTime;
}

/// <summary>Resumes right after the next fixed step (its FixedUpdate, physics and contact messages).</summary>
public sealed class WaitForFixedStep : RoutineWait
{
    public static readonly WaitForFixedStep Instance = new();

    internal override void Begin(Routine routine, GameTime time) { }

    internal override bool IsOver(Routine routine, GameTime time) => true;

    internal override bool ResumesInFixedStep => true;
}

/// <summary>Resumes at the first frame boundary where the condition holds.</summary>
public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition;
    }

    internal override void Begin(Routine routine, GameTime time) { }

    internal override bool IsOver(Routine routine, GameTime time) => _condition();
}

/// <summary>Resumes at the first frame boundary where the condition no longer holds.</summary>
public sealed class WaitWhile : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition;
    }

    internal override void Begin(Routine routine, GameTime time) { }

    internal override bool IsOver(Routine routine, GameTime time) => !_condition();
}
