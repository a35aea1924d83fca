using Whirlback.Platform.Core;

namespace Whirlback.Game.Runner;

/// <summary>Counts arrivals at the finish of a runner level: −1 before the first, then the number of runners in minus one.</summary>
public sealed class RankController : Behaviour
{
    public int rank = -1;
}
