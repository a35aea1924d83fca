using Whirlback.Game.Flow;

namespace Whirlback.Game.Combat;

/// <summary>The thrower's level set-up: scene "Main" is laid out for this mode already, so only the caption is said again.</summary>
public sealed class ThrowerSetup : LevelSetup
{
    public ThrowerSetup() => caption = "HOLD TO RUN, RELEASE TO THROW";
}
