namespace Whirlback.Platform.Raylib;

/// <summary>What a lit surface's shader carries: each flag adds its code, and a surface gets only what it uses.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Instanced = 1,
    Textured = 2,
    ShadowMap = 4,
}
