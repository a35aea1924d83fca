using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>The look of the whole scene: distance fog, ambient light and the sky gradient. One per engine.</summary>
public sealed class RenderSettings
{
    public static RenderSettings Of(Engine engine) => engine.GetOrAddService(() => new RenderSettings());

    /// <summary>The settings of the current engine.</summary>
    public static RenderSettings Current => Of(Engine.Current ?? throw new InvalidOperationException("No engine on this thread."));

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.85f, 0.96f);

    /// <summary>Distance from the camera where fog begins and where it is complete, in world units.</summary>
    public float FogStart { get; set; } = 25f;

    public float FogEnd { get; set; } = 90f;

    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);

    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.95f);

    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.9f, 1f);
}
