using System.Numerics;
using Whirlback.Platform.Input;

namespace Whirlback.Game.Autoplay;

/// <summary>The bot's finger: where it is and whether it is down; every change goes through the frame's pointer input, as a player's would.</summary>
public sealed class BotPointer
{
    private PointerInput? _input;

    public BotPointer(Vector2 position) => Position = position;

    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }

    /// <summary>The pixel size of one unit of pointer axis movement, as the input reports it.</summary>
    public Vector2 AxisPerPixel => _input?.AxisPerPixel ?? Vector2.One;

    internal void Begin(PointerInput input) => _input = input;

    public void Press()
    {
        _input?.PointerDown(Position);
        Held = true;
    }

    public void Release()
    {
        _input?.PointerUp(Position);
        Held = false;
    }

    /// <summary>Moves the finger (held or not) to <paramref name="position"/>.</summary>
    public void MoveTo(Vector2 position)
    {
        Position = position;
        _input?.PointerMove(position);
    }

    /// <summary>Puts the finger somewhere without a move event, for the next press.</summary>
    public void PlaceAt(Vector2 position) => Position = position;
}
