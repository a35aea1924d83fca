using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Thrower;

/// <summary>
/// The thrower's level set-up: its controls on the prompt and its praise on the cleared panel; the chase camera and
/// the full top bar are scene "Main"'s own settings, so it arranges nothing else.
/// </summary>
public sealed class ThrowerSetup : LevelSetup
{
    /// <summary>The thrower writes no trace events of its own; the kind is kept for when it does.</summary>
    public const string Kind = "thrower";

    public const string Controls = "PRESS TO RUN, DRAG TO STEER\nRELEASE TO THROW\n<size=70%>KEYS: ARROWS OR A/D STEER, SPACE THROWS</size>";

    public static readonly string[] Praise = ["AWESOME!", "GREAT THROW!", "UNSTOPPABLE!", "SMOOTH!", "LEGENDARY!"];

    public ThrowerSetup()
    {
        caption = Controls;
        praise = [.. Praise];
    }

    public override string TraceKind => Kind;

    public override AutoplayStrategy CreateStrategy(Engine engine) => new ThrowerStrategy(engine);
}
