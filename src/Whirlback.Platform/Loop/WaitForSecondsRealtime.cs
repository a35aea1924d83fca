namespace Whirlback.Platform.Loop;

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
