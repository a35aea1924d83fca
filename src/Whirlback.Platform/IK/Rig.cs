using Whirlback.Platform.Core;

namespace Whirlback.Platform.IK;

/// <summary>A group of constraints (the components on its object and below), applied together with one weight.</summary>
public sealed class Rig : Component
{
    public float Weight { get; set; } = 1f;
}
