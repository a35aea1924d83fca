/*
 * Counts pointer presses as taps and ends the level at the required count: Start subscribes OnTap
 * to the input controller, and OnTap ignores presses outside LEVEL_PLAYING.
 */
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Modes.Tapper;

/// <summary>Counts the player's taps during play; the <see cref="required"/>th clears the level.</summary>
public sealed class TapperGoal : Behaviour
{
    public int required = 5;

    public int Taps { get; private set; }

    protected override void Start() => InputController.instance?.pointerDown.Add(OnTap);

    private void OnTap(Vector2 position)
    {
        if (GameController.instance is not { gameState: GAME_STATE.LEVEL_PLAYING } game) return;
        Taps++;
        ModeTrace.Write(Engine, TapperSetup.Kind, "tap", Taps, static (w, n) => w.WriteNumber("taps", n));
        // Equality makes the call happen once: with required at 4, a fifth tap would not end the
        // level again.
        if (Taps == required) game.OnLevelEnd();
    }
}
