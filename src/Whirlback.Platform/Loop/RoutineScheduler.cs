/*
 * Runs coroutines as plain enumerators kept in one list. Starting a routine advances it at once to
 * its first yield, and only one that is still running then joins the list. Each later pass, per
 * frame or per fixed step, walks the list, asks whether the recorded wait is over, and advances
 * those that are ready. Stopping only marks a routine's state; a later pass takes the entry out.
 * The wait lives on the routine itself, written when it yields and read against the shared clock.
 */
using System.Collections;
using System.Reflection;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Loop;

/// <summary>Runs the routines of one engine: resumes them at frame boundaries and after fixed steps.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine?> _routines = new(64);
    private readonly GameTime _time;
    private readonly EngineLog _log;
    /// <summary>
    /// Null entries in the list: with 5 entries and 2 holes, Count is 3. A stopped routine still
    /// counts until a pass reaches it.
    /// </summary>
    private int _holes;
    /// <summary>
    /// Depth of passes under way; entries may shift only when it is back to 0.
    /// </summary>
    private int _iterating;

    public RoutineScheduler(GameTime time, EngineLog log)
    {
        _time = time;
        _log = log;
    }

    public int Count => _routines.Count - _holes;

    /// <summary>
    /// Returns a handle in every case, already stopped or finished if the routine was refused or
    /// ended in its first part. The caller must check its state, not test for null.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body, Routine? parent)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, NameOf(body), parent);
        if (owner.IsDestroyed || !owner.GameObject.Live)
        {
            _log.Error($"Routine {routine.Name} of {owner} was not started: its object is not active in a loaded scene.");
            routine.State = RoutineState.Stopped;
            return routine;
        }
        // The first part runs now, inside the caller's step.
        if (Advance(routine)) _routines.Add(routine);
        return routine;
    }

    public Routine StartByName(Behaviour owner, string methodName, object? argument)
    {
        // A null argument selects the parameterless method, so null cannot be passed on to a
        // one-parameter routine.
        var method = FindRoutineMethod(owner.GetType(), methodName, argument is null ? 0 : 1);
        if (method is null)
            throw new ArgumentException($"{owner.GetType().Name} has no routine method \"{methodName}\" returning IEnumerator with {(argument is null ? "no parameters" : "one parameter")}.", nameof(methodName));
        var body = (IEnumerator)method.Invoke(owner, argument is null ? null : [argument])!;
        return Start(owner, body, null);
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name, int parameterCount)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up from the most derived type because reflection on a derived type does not return
        // private methods of its bases; the nearest match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.ReturnType == typeof(IEnumerator) && method.GetParameters().Length == parameterCount)
                    return method;
            }
        }
        return null;
    }

    public void StopByName(Behaviour owner, string name)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // Only top-level routines match by name; nested ones end through their parent.
            if (r is not null && r.Owner == owner && r.Name == name && r.Parent is null) StopTree(r);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // Children share their parent's owner, so no walk down the tree is needed.
            if (r is not null && r.Owner == owner) r.Stop();
        }
    }

    private void StopTree(Routine routine)
    {
        routine.Stop();
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r is not null && r.Parent == routine) StopTree(r);
        }
    }

    /// <summary>Resumes the routines whose frame or timed waits are over.</summary>
    public void ResumeFrame() => Resume(fixedStep: false);

    /// <summary>Resumes the routines that wait for the fixed step just finished.</summary>
    public void ResumeFixedStep() => Resume(fixedStep: true);

    private void Resume(bool fixedStep)
    {
        _iterating++;
        // Routines started during this pass wait for the next one.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine is null) continue;
            if (routine.State != RoutineState.Running || routine.Owner.IsDestroyed)
            {
                Remove(i);
                continue;
            }
            if (!IsReady(routine, fixedStep)) continue;
            if (!Advance(routine)) Remove(i);
        }
        _iterating--;
        if (_iterating == 0 && _holes > 0) Compact();
    }

    private bool IsReady(Routine routine, bool fixedStep)
    {
        // Stopped counts as finished too, so a parent resumes even when its child failed or was
        // refused.
        if (routine.WaitingFor is { } child) return child.IsFinished && !fixedStep;
        if (routine.Wait is { } wait)
        {
            // Checked before IsOver, so a condition is evaluated only in the kind of pass that
            // could resume it.
            if (wait.ResumesInFixedStep != fixedStep) return false;
            return wait.IsOver(routine, _time);
        }
        return !fixedStep && _time.FrameCount >= routine.ResumeFrame;
    }

    // Runs the routine to its next wait. Returns false once it has ended.
    private bool Advance(Routine routine)
    {
        // IsReady tests these before ResumeFrame, so a leftover wait would override a plain yield.
        routine.Wait = null;
        routine.WaitingFor = null;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            _log.Error($"Routine {routine.Name} of {routine.Owner} failed and was ended: {e}");
            routine.State = RoutineState.Stopped;
            return false;
        }
        // The body may have stopped itself while running; its yielded value is then ignored and
        // Stopped is kept.
        if (routine.State != RoutineState.Running) return false;
        if (!more)
        {
            routine.State = RoutineState.Finished;
            return false;
        }
        switch (routine.Body.Current)
        {
            case null:
                // A yield in frame 10 sets 11, so a further pass in frame 10 does not resume it.
                routine.ResumeFrame = _time.FrameCount + 1;
                break;
            case RoutineWait wait:
                routine.Wait = wait;
                wait.Begin(routine, _time);
                break;
            case Routine other:
                routine.WaitingFor = other;
                break;
            case IEnumerator nested:
                // The child runs its first part here. Even if it ends at once, the parent waits
                // for a later frame pass.
                routine.WaitingFor = Start(routine.Owner, nested, routine);
                break;
            default:
                // Any other value (a number, say) just waits one frame, as a plain yield does.
                routine.ResumeFrame = _time.FrameCount + 1;
                break;
        }
        return true;
    }

    private void Remove(int index)
    {
        // Leaves a hole instead of shifting entries, which would make the running loop skip a
        // routine.
        _routines[index] = null;
        _holes++;
    }

    private void Compact()
    {
        _routines.RemoveAll(static r => r is null);
        _holes = 0;
    }

    public void Clear()
    {
        // Stops each one first, so handles held elsewhere report finished.
        foreach (var r in _routines) r?.Stop();
        _routines.Clear();
        _holes = 0;
    }

    private static string NameOf(IEnumerator body)
    {
        // Iterator classes are named like "<FadeOut>d__12".
        var typeName = body.GetType().Name;
        if (typeName.Length > 1 && typeName[0] == '<')
        {
            int end = typeName.IndexOf('>');
            // For "<FadeOut>d__12", end is 8 and the 7 characters from index 1 give "FadeOut". An
            // enumerator class without such a name goes by its type name, which is then what
            // StopByName must be given.
            if (end > 1) return typeName.Substring(1, end - 1);
        }
        return typeName;
    }
}
