using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>
/// A behaviour that draws a guide when the scene's debug overlay is drawn: it joins the overlay while enabled and
/// leaves it when disabled or destroyed. The overlay is off in shipped runs, so a drawer costs nothing there.
/// </summary>
public abstract class DebugDrawer : Behaviour, IDebugOverlayDrawer
{
    protected override void OnEnable() => RenderWorld.Of(Engine).Debug.Register(this);

    protected override void OnDisable() => RenderWorld.Of(Engine).Debug.Unregister(this);

    public abstract void OnDrawDebugOverlay(DebugOverlay overlay);
}
