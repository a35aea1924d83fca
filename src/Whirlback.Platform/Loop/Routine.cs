using System.Collections;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Loop;

/// <summary>Handle to one running routine. Handles are never reused, so a stale one cannot stop another routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string name, Routine? parent)
    {
        Owner = owner;
        Body = body;
        Name = name;
        Parent = parent;
    }

    public Behaviour Owner { get; }

    /// <summary>The routine method's name, for stopping by name and for error reports.</summary>
    public string Name { get; }

    public bool IsRunning => State == RoutineState.Running;

    public bool IsFinished => State != RoutineState.Running;

    internal IEnumerator Body { get; }

    internal RoutineState State;

    // What the routine waits on: a typed wait, another routine, or the next frame.
    internal RoutineWait? Wait;
    internal Routine? WaitingFor;
    internal int ResumeFrame;
    internal double DueTime;

    // A nested enumerator yielded by this routine runs as a child; the parent resumes when it ends.
    internal Routine? Parent;

    /// <summary>Ends the routine where it stands; it is not resumed again.</summary>
    public void Stop()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Stopped;
    }

    public override string ToString() => $"{Name} of {Owner}";
}

internal enum RoutineState
{
    Running,
    Finished,
    Stopped,
}
