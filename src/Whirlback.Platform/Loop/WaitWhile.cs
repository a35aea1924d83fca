namespace Whirlback.Platform.Loop;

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
