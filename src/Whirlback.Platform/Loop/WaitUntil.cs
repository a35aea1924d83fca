namespace Whirlback.Platform.Loop;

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
