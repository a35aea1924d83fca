using Whirlback.Platform.Core;

namespace Whirlback.Game.Crowd;

/// <summary>The prop a crowd figure holds: its alternative sign boards and the grip points for either hand.</summary>
public sealed class Attachment : Behaviour
{
    /// <summary>Its children are the alternative boards, all hidden in the template.</summary>
    public Transform? signs;

    public Transform? leftHandAttc;
    public Transform? rightHandAttc;
}
