using Whirlback.Platform.Core;

namespace Whirlback.Game;

/// <summary>
/// The game's physics layers, beside its tags. Which layers collide with which is level data; these are the
/// numbers and the names that dumps show, given to the engine by <see cref="Register"/> before content is built.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;

    /// <summary>The boomerang on its way out.</summary>
    public const int Boomerang = 9;

    public const int BoomerangReturning = 10;

    /// <summary>The boomerang in the hand.</summary>
    public const int BoomerangInactive = 11;

    /// <summary>The halves of sliced enemies.</summary>
    public const int Dead = 12;

    /// <summary>The pieces of shattered props.</summary>
    public const int Broken = 13;

    public const int Floor = 14;

    /// <summary>The runner course's segments.</summary>
    public const int Surface = 15;

    public const int Obstacle = 16;

    /// <summary>Names the layers for the engine; safe to call again, from any engine of the process.</summary>
    public static void Register()
    {
        Layers.Name(Player, "Player");
        Layers.Name(Boomerang, "Boomerang");
        Layers.Name(BoomerangReturning, "BoomerangReturning");
        Layers.Name(BoomerangInactive, "BoomerangInactive");
        Layers.Name(Dead, "Dead");
        Layers.Name(Broken, "Broken");
        Layers.Name(Floor, "Floor");
        Layers.Name(Surface, "Surface");
        Layers.Name(Obstacle, "Obstacle");
    }
}
