namespace Whirlback.Platform.Input;

/// <summary>The keyboard the game reads during one frame: which keys are held, and which went down or up this frame.</summary>
/// <remarks>The source sets each key's state once per frame with <see cref="SetKey"/>; edges come from comparing with the last frame.</remarks>
public sealed class KeyboardInput
{
    /// <summary>How many keys the game reads.</summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];

    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>Clears this frame's edges; held keys stay held until the source says otherwise.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true;
        else _released[i] = true;
    }

    /// <summary>Lets go of every key, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++) SetKey((Key)i, false);
    }
}
