namespace Whirlback.Platform.Raylib;

/// <summary>What a lit surface's shader carries: each flag adds its code, and a surface gets only what it uses.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Instanced = 1,
    Textured = 2,
    ShadowMap = 4,

    /// <summary>Fog and rim made per vertex, for opaque meshes of small triangles: two values fewer to carry.</summary>
    VertexFog = 8,
}
