namespace Whirlback.Platform.UI;

/// <summary>Where a canvas draws: over the screen in pixels, or as a flat board in the 3D world.</summary>
public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}
