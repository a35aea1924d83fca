using Whirlback.Game.Flow;

namespace Whirlback.Game.Combat;

/// <summary>The thrower's level set-up: scene "Main" is laid out for this mode already (caption, chase camera, full top bar), so its defaults change nothing.</summary>
public sealed class ThrowerSetup : LevelSetup
{
}
