namespace Whirlback.Game.Presentation;

/// <summary>A plain type without members, kept as the starting point for a new presentation type.</summary>
public sealed class EmptyClass
{
}
