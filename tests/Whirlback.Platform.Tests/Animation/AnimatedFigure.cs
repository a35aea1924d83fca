using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Animation;

/// <summary>A small animated object for the tests: a root with an animator, a child "Bone" and a grandchild "Bone/Tip".</summary>
public sealed class AnimatedFigure
{
    public AnimatedFigure(AnimatorController controller, bool template = false)
    {
        Root = template ? GameObject.CreateTemplate("Figure") : new GameObject("Figure");
        Bone = new GameObject("Bone", Root.Transform).Transform;
        Tip = new GameObject("Tip", Bone).Transform;
        Tip.LocalPosition = new Vector3(0f, 1f, 0f);
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public GameObject Root { get; }

    public Transform Bone { get; }

    public Transform Tip { get; }

    public Animator Animator { get; }

    /// <summary>A clip moving "Bone" along x from 0 to <paramref name="length"/> (one unit per second).</summary>
    public static AnimationClip Slide(string name, float length, bool loop = false, string path = "Bone")
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetPosition(path, CurveInterpolation.Linear, (0f, Vector3.Zero), (length, new Vector3(length, 0f, 0f)));
        return clip;
    }

    /// <summary>A clip holding "Bone" at x = <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true, string path = "Bone")
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetPosition(path, CurveInterpolation.Constant, (0f, new Vector3(x, 0f, 0f)));
        return clip;
    }
}

/// <summary>Logs state entries and exits as "Object:State:call", updates apart; copies share the log and note themselves in <see cref="seen"/>.</summary>
public sealed class StateCounter : StateBehaviour
{
    public List<string> log = new();
    public List<string> updates = new();
    public List<StateCounter> seen = new();

    private void Note(Animator animator, AnimatorStateInfo state, string call)
    {
        if (!seen.Contains(this)) seen.Add(this);
        log.Add($"{animator.Name}:{state.Name}:{call}");
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Note(animator, state, "enter");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        updates.Add($"{animator.Name}:{state.Name}");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Note(animator, state, "exit");
}

/// <summary>Receives animation events and notes the frame of each.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<int> frames = new();
    public readonly List<float> values = new();

    public void Release() => frames.Add(Engine.Time.FrameCount);

    public void Strength(float value) => values.Add(value);
}
