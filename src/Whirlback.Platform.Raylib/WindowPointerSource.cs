using System.Numerics;
using Whirlback.Platform.Input;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

/// <summary>The window's mouse as the primary pointer (touches where the platform reports them), origin lower-left.</summary>
internal sealed class WindowPointerSource : IPointerSource
{
    private Touch[] _touches = new Touch[10];
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly HashSet<int> _seen = new();
    private bool _focused = true;

    /// <summary>The game's picture inside the window: lower-left corner and size, in window pixels.</summary>
    public (int X, int Y, int Width, int Height) Area { get; set; }

    public void Feed(int frame, PointerInput input)
    {
        bool focused = Rl.IsWindowFocused();
        if (!focused && _focused) input.ReleaseAll();
        _focused = focused;
        if (!focused) return;

        int touches = Rl.GetTouchPointCount();
        // The desktop reports the mouse as touch 0 too; only count touches when there are several or no mouse.
        if (touches > 1)
        {
            FeedTouches(touches, input);
            return;
        }
        var p = ToGame(Rl.GetMousePosition());
        if (Rl.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) input.PointerDown(p);
        else if (Rl.IsMouseButtonReleased(Raylib_cs.MouseButton.Left)) input.PointerUp(p);
        else input.PointerMove(p);
    }

    private void FeedTouches(int count, PointerInput input)
    {
        if (_touches.Length < count) _touches = new Touch[count * 2];
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var pos = ToGame(Rl.GetTouchPosition(i));
            var phase = _lastTouch.TryGetValue(id, out var last) ? (last == pos ? TouchPhase.Stationary : TouchPhase.Moved) : TouchPhase.Began;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : pos - last;
            _touches[i] = new Touch(id, pos, delta, phase);
            _lastTouch[id] = pos;
            _seen.Add(id);
        }
        foreach (var id in _lastTouch.Keys.Where(k => !_seen.Contains(k)).ToList()) _lastTouch.Remove(id);
        input.SetTouches(_touches.AsSpan(0, count));
    }

    private Vector2 ToGame(Vector2 window)
    {
        // The mouse comes in window units, top-left origin; on a high-density screen the picture has more
        // pixels than that. Ours are the picture's pixels, lower-left origin.
        float sx = (float)Rl.GetRenderWidth() / Math.Max(Rl.GetScreenWidth(), 1);
        float sy = (float)Rl.GetRenderHeight() / Math.Max(Rl.GetScreenHeight(), 1);
        float x = window.X * sx - Area.X;
        float y = Rl.GetRenderHeight() - window.Y * sy - Area.Y;
        return new Vector2(x, y);
    }
}
