namespace Whirlback.Platform.Tests;

/// <summary>Layer numbers the mechanism tests give their objects, laid out as a game would lay out its own.</summary>
internal static class TestLayers
{
    public const int Player = 8;
    public const int Boomerang = 9;
    public const int BoomerangReturning = 10;
    public const int BoomerangInactive = 11;
    public const int Dead = 12;
    public const int Broken = 13;
    public const int Floor = 14;
    public const int Surface = 15;
}
