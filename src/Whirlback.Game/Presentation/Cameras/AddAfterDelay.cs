using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation.Cameras;

/// <summary>Raises one target-group member's weight by a step each frame and removes itself just before the target.</summary>
/// <remarks>Counted in frames, not seconds: with the defaults a member reaches just under 1 in 100 frames.</remarks>
public sealed class AddAfterDelay : Behaviour, IMemberRamp
{
    public TargetGroup? group;
    public Transform? toBeAdded;
    public float targetWeight = 1f;
    public float weightingRate = 0.01f;

    Transform? IMemberRamp.Member => toBeAdded;

    protected override void Update()
    {
        if (group is null || toBeAdded is null) return;
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.Target != toBeAdded) continue;
            float weight = m.Weight + weightingRate;
            // The step that would reach the target is not taken: the ramp ends just under it.
            if (weight >= targetWeight) Destroy(this);
            else members[i] = m with { Weight = weight };
            return;
        }
    }
}
