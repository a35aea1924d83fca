using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation.Cameras;

/// <summary>
/// Lowers one target-group member's weight by a step each frame; once it would fall below the threshold the member
/// leaves the group and its object is destroyed together with this component.
/// </summary>
/// <remarks>Counted in frames: from weight 1 the member goes on the 96th. One that is not in the group goes at once.</remarks>
public sealed class RemoveAfterDelay : Behaviour, IMemberRamp
{
    public TargetGroup? group;
    public Transform? toBeDeleted;
    public float decayRate = 0.01f;
    public float decayThreshold = 0.05f;

    Transform? IMemberRamp.Member => toBeDeleted;

    protected override void Update()
    {
        if (toBeDeleted is null)
        {
            Destroy(this);
            return;
        }
        int index = group is null ? -1 : group.FindMember(toBeDeleted);
        if (index < 0)
        {
            // Waiting for a member that will never come would keep the object for the rest of the level.
            Finish();
            return;
        }
        var members = group!.Members;
        var m = members[index];
        float weight = m.Weight - decayRate;
        if (weight < decayThreshold)
        {
            members.RemoveAt(index);
            Finish();
        }
        else
        {
            members[index] = m with { Weight = weight };
        }
    }

    private void Finish()
    {
        if (EngineObject.IsAlive(toBeDeleted)) Destroy(toBeDeleted!.GameObject);
        Destroy(this);
    }
}
