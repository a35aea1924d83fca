namespace Whirlback.Game.Combat;

/// <summary>The tag texts the thrower, its boomerang and their opponents read on what they touch; compared as exact strings.</summary>
public static class CombatTags
{
    public const string Player = "Player";
    public const string Boomerang = "Boomerang";
    public const string Collectible = "Collectible";
    public const string Finish = "Finish";
    public const string Enemy = "Enemy";
    public const string Obstacle = "Obstacle";
    public const string Sliceable = "Sliceable";
    public const string Breakable = "Breakable";

    /// <summary>Left alone by the catch volumes under the course.</summary>
    public const string Base = "Base";

    /// <summary>Left alone by the catch volumes under the course.</summary>
    public const string Sphere = "Sphere";
}
