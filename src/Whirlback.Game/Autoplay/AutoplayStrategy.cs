using Whirlback.Platform.Core;

namespace Whirlback.Game.Autoplay;

/// <summary>How the bot plays one mode while the level is in play; the bot itself starts levels and presses the panels' buttons.</summary>
/// <remarks>A new strategy is made for every level load, so it may keep what it learns about the level in fields.</remarks>
public abstract class AutoplayStrategy
{
    protected AutoplayStrategy(Engine engine) => Engine = engine;

    protected Engine Engine { get; }

    /// <summary>One frame of play (the level state is play), <paramref name="frame"/> counted from the level's load; decides only from what the scene shows.</summary>
    public abstract void Play(int frame, BotPointer pointer);
}
