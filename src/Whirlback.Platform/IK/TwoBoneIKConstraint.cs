using Whirlback.Platform.Core;

namespace Whirlback.Platform.IK;

/// <summary>
/// Drives a chain of three bones (root, mid, tip: upper arm, forearm, hand) so the tip reaches <see cref="Target"/>.
/// Placed under a <see cref="Rig"/>; its bones and target are read when the rig builder builds.
/// </summary>
public sealed class TwoBoneIKConstraint : Component
{
    public Transform? Root { get; set; }

    public Transform? Mid { get; set; }

    public Transform? Tip { get; set; }

    /// <summary>Where the tip goes, and how it turns; replaceable, taking effect at the next build.</summary>
    public Transform? Target { get; set; }

    /// <summary>A point the middle joint bends toward (an elbow behind the arm); none leaves the current bend.</summary>
    public Transform? Hint { get; set; }

    /// <summary>0 leaves the animation as it is, 1 applies the solve in full.</summary>
    public float Weight { get; set; } = 1f;

    public float TargetPositionWeight { get; set; } = 1f;

    public float TargetRotationWeight { get; set; } = 1f;

    public float HintWeight { get; set; } = 1f;
}
