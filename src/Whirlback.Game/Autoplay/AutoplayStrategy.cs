using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Autoplay;

/// <summary>How the bot plays one mode while the level is in play; the bot itself starts levels and presses the panels' buttons.</summary>
/// <remarks>A new strategy is made for every level load, so it may keep what it learns about the level in fields.</remarks>
public abstract class AutoplayStrategy
{
    protected AutoplayStrategy(Engine engine) => Engine = engine;

    protected Engine Engine { get; }

    /// <summary>One frame of play (the level state is play), <paramref name="frame"/> counted from the level's load; decides only from what the scene shows.</summary>
    public abstract void Play(int frame, BotPointer pointer);

    /// <summary>Drags the held pointer so that a character steered as the thrower is turns from <paramref name="yaw"/> toward <paramref name="wanted"/> (degrees, −180…180).</summary>
    protected void Steer(BotPointer pointer, float yaw, float wanted, int frame)
    {
        // The thrower turns by the last drag × the steer factor on every fixed step while held; a small vertical
        // nudge makes sure the move is seen even when no turn is wanted.
        float steps = Math.Max(1f, Engine.Time.UnscaledDeltaTime / Engine.Time.FixedDeltaTime);
        float mouseX = Scalar.Clamp((wanted - yaw) / (PlayerController.SteerFactor * steps), -6f, 6f);
        float dx = mouseX / pointer.AxisPerPixel.X;
        pointer.MoveTo(pointer.Position + new Vector2(dx, (frame & 1) == 0 ? 1f : -1f));
    }
}
