using Raylib_cs;
using Whirlback.Platform.Input;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>The window's keyboard: the keys the game reads, held or not, while the window has the focus.</summary>
internal sealed class WindowKeySource : IKeySource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map =
    [
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
        (Key.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.P, KeyboardKey.P),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
    ];

    public void Feed(int frame, KeyboardInput keys)
    {
        bool focused = Rl.IsWindowFocused();
        // Alt+Enter is the host's fullscreen toggle, not the game's Enter.
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, raylib) in Map)
            keys.SetKey(key, focused && Rl.IsKeyDown(raylib) && !(alt && key == Key.Enter));
    }
}
