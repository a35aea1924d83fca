namespace Whirlback.Game;

/// <summary>
/// Every tag text of the game, written once; objects are tagged and compared with these exact strings. The
/// engine's own tags ("Untagged", "MainCamera") stay with the engine.
/// </summary>
public static class GameTags
{
    /// <summary>The end of a course: reaching it finishes the level.</summary>
    public const string Finish = "Finish";

    /// <summary>Boomerang opponents; the police figures of the crowd mode.</summary>
    public const string Enemy = "Enemy";

    public const string Obstacle = "Obstacle";

    /// <summary>Growth items; the collectable figures of the crowd mode.</summary>
    public const string Collectible = "Collectible";

    public const string Breakable = "Breakable";

    /// <summary>Flown through by the boomerang without turning it back.</summary>
    public const string Sliceable = "Sliceable";

    public const string Boomerang = "Boomerang";

    public const string Player = "Player";

    public const string Floor = "Floor";

    /// <summary>A member of the crowd.</summary>
    public const string Character = "Character";

    public const string BonusStep = "BonusStep";

    /// <summary>The large targets of the airplane's gun.</summary>
    public const string Giant = "Giant";

    /// <summary>The runner course's segments.</summary>
    public const string Surface = "Surface";

    /// <summary>The arithmetic gates of the bonus run.</summary>
    public const string Multiplier = "Multiplier";

    /// <summary>Left alone by the catch volumes under the course.</summary>
    public const string Base = "Base";

    /// <summary>Left alone by the catch volumes under the course.</summary>
    public const string Sphere = "Sphere";
}
