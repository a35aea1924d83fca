namespace Whirlback.Platform.Rendering;

/// <summary>How casters darken the ground.</summary>
public enum ShadowMode
{
    None,

    /// <summary>A soft round blob under each caster, on the receiver below it: one instanced draw in all.</summary>
    Blob,

    /// <summary>A depth map from the light, sampled with soft edges: every caster drawn twice.</summary>
    ShadowMap,
}
