using Whirlback.Platform.Core;

namespace Whirlback.Game.Airplane;

/// <summary>Says what an obstacle is, for the failed panel of a plane that flies into it (see <see cref="Airplane.HintFor"/>).</summary>
public sealed class CrashCause : Component
{
    public string hint = "";
}
