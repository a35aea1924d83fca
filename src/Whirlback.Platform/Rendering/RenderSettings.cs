using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>The look of the scene as a whole: distance fog, ambient light, the sky gradient and the shadow kind.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current engine.</summary>
    public static RenderSettings Current => RenderWorld.Of(Engine.Current ?? throw new InvalidOperationException("No engine on this thread.")).Settings;

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>Distance from the camera where fog starts, in world units.</summary>
    public float FogStartDistance { get; set; } = 25f;

    /// <summary>Distance where the fog colour covers everything.</summary>
    public float FogEndDistance { get; set; } = 90f;

    /// <summary>Ambient light from above (sky) and from below (ground); normals blend between them.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.68f, 0.8f);

    public Color AmbientGroundColor { get; set; } = new(0.42f, 0.38f, 0.4f);

    /// <summary>The sky behind everything: top of the screen to the horizon.</summary>
    public Color SkyTopColor { get; set; } = new(0.35f, 0.62f, 0.98f);

    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.9f, 1f);

    public ShadowMode Shadows { get; set; } = ShadowMode.Blob;

    /// <summary>Darkness of shadows: 0 none, 1 black.</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>How far from the camera's focus shadows are drawn (shadow map coverage).</summary>
    public float ShadowDistance { get; set; } = 30f;

    /// <summary>Where the light-to-shade step falls in the two-tone ramp (-1..1 of N·L) and how soft it is.</summary>
    public float RampThreshold { get; set; } = 0.05f;

    public float RampSoftness { get; set; } = 0.35f;

    /// <summary>Outline thickness in pixels at the reference height of 960 pixels.</summary>
    public float OutlineWidth { get; set; } = 2.2f;

    /// <summary>Beyond this distance from the camera outlines are left out: deep in the fog they no longer show.</summary>
    public float OutlineDistance { get; set; } = 32f;

    /// <summary>Fog factor 0 (clear) .. 1 (all fog) at a distance from the camera.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float span = FogEndDistance - FogStartDistance;
        if (span <= 0f) return distance >= FogEndDistance ? 1f : 0f;
        return Scalar.Clamp01((distance - FogStartDistance) / span);
    }

    /// <summary>The sky colour at a height on the screen, 0 at the bottom and 1 at the top.</summary>
    public Color SkyColorAt(float screenHeight01) =>
        Color.Lerp(SkyHorizonColor, SkyTopColor, MathF.Pow(Scalar.Clamp01(screenHeight01), 0.8f));

    internal static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);
}
