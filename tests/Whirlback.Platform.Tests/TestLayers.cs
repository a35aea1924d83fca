namespace Whirlback.Platform.Tests;

/// <summary>Free layer numbers the mechanism tests give their objects: a character, a projectile in its three phases, debris, ground.</summary>
internal static class TestLayers
{
    public const int Character = 20;
    public const int Projectile = 21;
    public const int ProjectileReturning = 22;
    public const int ProjectileHeld = 23;
    public const int Dead = 24;
    public const int Broken = 25;
    public const int Floor = 26;
    public const int Surface = 27;
}
