using Whirlback.Platform.Core;

namespace Whirlback.Game.Runner;

/// <summary>Marks a course segment (or the finish platform) of a runner level; indices rise along the course.</summary>
public sealed class Surface : Behaviour
{
    public int index;
}
