namespace Whirlback.Game.UI;

/// <summary>
/// A mode's own share of its level done, 0 at the start and 1 at its end (the first runner's way, the distance
/// flown); the level bar follows the first live component that offers it instead of the running player's way.
/// </summary>
public interface ILevelProgress
{
    float LevelProgress { get; }
}
