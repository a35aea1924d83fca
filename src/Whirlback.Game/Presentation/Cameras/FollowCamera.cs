using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Presentation.Cameras;

/// <summary>
/// A camera that keeps the offset it starts with from its player, easing toward it each fixed step; it works on
/// its own transform, without the virtual-camera system.
/// </summary>
/// <remarks>
/// The ease is a spherical one about the world origin (direction and length each move by <see cref="smoothness"/>
/// of the rest), as the scenes were tuned with. Without a player it stands still.
/// </remarks>
public sealed class FollowCamera : Behaviour
{
    public Transform? player;

    /// <summary>Share of the remaining way covered per fixed step, 0 to 1.</summary>
    public float smoothness = 0.5f;

    /// <summary>Own position minus the player's, fixed when play starts.</summary>
    public Vector3 offset;

    protected override void Start()
    {
        if (EngineObject.IsAlive(player)) offset = Transform.Position - player!.Position;
    }

    protected override void FixedUpdate()
    {
        if (!EngineObject.IsAlive(player)) return;
        var desired = player!.Position + offset;
        Transform.Position = VectorMath.Slerp(Transform.Position, desired, Scalar.Clamp01(smoothness));
    }
}
