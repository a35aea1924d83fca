namespace Whirlback.Platform.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Left,
    Right,
    A,
    D,
    Space,
    Escape,
    Enter,
    P,
    Up,
    Down,
}
