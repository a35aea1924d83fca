using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation.Cameras;

/// <summary>
/// Brings members into the camera target group on its object and takes them out again, easing their weight
/// frame by frame so the framing never jumps; a member taken out is destroyed once it has faded.
/// </summary>
/// <remarks>
/// One ramp component per member at a time: asking again for the same change does nothing, and asking for the
/// opposite change cancels the ramp under way and starts the new one from the weight the member has.
/// </remarks>
public sealed class CamrigTargetController : Behaviour
{
    [ThreadStatic] private static CamrigTargetController? _instance;

    /// <summary>The level's one target controller, found on first use.</summary>
    public static CamrigTargetController? instance => SharedInstance.Resolve(ref _instance);

    public TargetGroup? group;

    protected override void Awake()
    {
        group ??= GetComponent<TargetGroup>();
    }

    /// <summary>Adds <paramref name="member"/> at weight 0 and ramps it up to full weight.</summary>
    public void AddMember(Transform? member)
    {
        if (!EngineObject.IsAlive(member) || Group() is not { } g) return;
        CancelRemoval(member!);
        if (FindRamp<AddAfterDelay>(member!) is not null) return;
        var ramp = GameObject.AddComponent<AddAfterDelay>();
        ramp.group = g;
        ramp.toBeAdded = member;
        g.AddMember(member!, 0f, 0f);
    }

    /// <summary>Adds every child of <paramref name="parent"/>, in child order, at full weight at once.</summary>
    public void AddMembers(Transform? parent)
    {
        if (!EngineObject.IsAlive(parent) || Group() is not { } g) return;
        foreach (var child in parent!.Children)
        {
            CancelRemoval(child);
            g.AddMember(child, 1f, 0f);
        }
    }

    /// <summary>Fades <paramref name="member"/> out of the framing, then destroys its object.</summary>
    /// <remarks>An object that is not in the group is destroyed at the ramp's first frame, so it never lingers.</remarks>
    public void RemoveMember(Transform? member)
    {
        if (!EngineObject.IsAlive(member)) return;
        if (FindRamp<AddAfterDelay>(member!) is { } rampUp) Destroy(rampUp);
        if (FindRamp<RemoveAfterDelay>(member!) is not null) return;
        var ramp = GameObject.AddComponent<RemoveAfterDelay>();
        ramp.group = Group();
        ramp.toBeDeleted = member;
    }

    private TargetGroup? Group() => group ??= GetComponent<TargetGroup>();

    private void CancelRemoval(Transform member)
    {
        if (FindRamp<RemoveAfterDelay>(member) is { } ramp) Destroy(ramp);
    }

    private T? FindRamp<T>(Transform member) where T : Behaviour, IMemberRamp
    {
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T ramp && !ramp.IsDestroyPending && !ramp.IsDestroyed && ramp.Member == member) return ramp;
        }
        return null;
    }
}

/// <summary>A component that changes one target-group member's weight over time.</summary>
internal interface IMemberRamp
{
    Transform? Member { get; }
}
