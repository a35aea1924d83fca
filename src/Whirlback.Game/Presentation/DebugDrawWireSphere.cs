using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>Debug guide: a red wire sphere of <see cref="radius"/> at the object's position.</summary>
public sealed class DebugDrawWireSphere : DebugDrawer
{
    public float radius = 1f;

    public override void OnDrawDebugOverlay(DebugOverlay overlay) => overlay.DrawWireSphere(Transform.Position, radius, Color.Red);
}
