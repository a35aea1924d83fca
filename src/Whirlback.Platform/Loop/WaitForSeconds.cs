namespace Whirlback.Platform.Loop;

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
