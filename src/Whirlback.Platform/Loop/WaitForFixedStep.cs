namespace Whirlback.Platform.Loop;

/// <summary>Resumes right after the next fixed step (its FixedUpdate, physics and contact messages).</summary>
public sealed class WaitForFixedStep : RoutineWait
{
    public static readonly WaitForFixedStep Instance = new();

    internal override void Begin(Routine routine, GameTime time) { }

    internal override bool IsOver(Routine routine, GameTime time) => true;

    internal override bool ResumesInFixedStep => true;
}
