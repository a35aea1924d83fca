namespace Whirlback.Game.Flow;

/// <summary>The level's state; only the game controller writes it. Play runs exactly in <see cref="LEVEL_PLAYING"/>.</summary>
public enum GAME_STATE
{
    LEVEL_PLAYING = 0,
    LEVEL_START = 1,
    LEVEL_FAIL = 2,
    LEVEL_BONUS = 3,
    SUBLEVEL_TRANSITION = 4,
    LEVEL_COMPLETE = 5,
    LEVEL_COMPLETE_CHECK = 6,
    LEVEL_COMPLETE_PANEL = 7,
    LEVEL_FAILED_PANEL = 8,
}
