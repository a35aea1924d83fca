using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>Debug guide: a solid red sphere of radius 20 at the object's position.</summary>
public sealed class DebugDrawSphere : DebugDrawer
{
    public const float Radius = 20f;

    public override void OnDrawDebugOverlay(DebugOverlay overlay) => overlay.DrawSphere(Transform.Position, Radius, Color.Red);
}
