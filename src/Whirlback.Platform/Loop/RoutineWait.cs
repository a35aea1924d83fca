namespace Whirlback.Platform.Loop;

/// <summary>Something a routine can wait on; yield one from a routine. Instances hold no per-routine state and may be cached.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this wait; per-routine state (a due time) goes on the routine.</summary>
    internal abstract void Begin(Routine routine, GameTime time);

    internal abstract bool IsOver(Routine routine, GameTime time);

    internal virtual bool ResumesInFixedStep => false;
}
