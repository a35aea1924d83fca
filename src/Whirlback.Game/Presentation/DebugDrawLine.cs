using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>Debug guide: a red line 50 units ahead along the object's forward axis.</summary>
public sealed class DebugDrawLine : DebugDrawer
{
    public const float Length = 50f;

    public override void OnDrawDebugOverlay(DebugOverlay overlay) =>
        overlay.DrawLine(Transform.Position, Transform.Position + Transform.Forward * Length, Color.Red);
}
