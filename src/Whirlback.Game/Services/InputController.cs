using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;

namespace Whirlback.Game.Services;

/// <summary>
/// The level's input hub: each frame turns the primary pointer into one press, release or move event. The
/// keyboard plays the same way for players at a desk: Space (or Enter) is the press and the release, the arrow
/// keys or A and D drag sideways while held.
/// </summary>
public sealed class InputController : Behaviour
{
    /// <summary>Axis units a held steering key gives per 1/60 s: the thrower turns about 75° a second.</summary>
    public const float KeySteer = 1.9f;

    [ThreadStatic] private static InputController? _instance;

    /// <summary>The hub registered by the loaded scene, or null; no scene search.</summary>
    public static InputController? instance => _instance is { IsDestroyed: false } && _instance.Engine == Engine.Current ? _instance : null;

    public readonly EventList<Vector2> pointerDown = new();

    public readonly EventList<Vector2> pointerUp = new();

    /// <summary>Raised with the frame's axis movement ("Mouse X", "Mouse Y") and the pointer's screen position with z = 0.</summary>
    public readonly EventList<float, float, Vector3> pointerMove = new();

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            // A second hub in the scene: the first keeps serving.
            Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var keys = Engine.Keys;
        if (input.GetMouseButtonDown(0) || IsPressKey(keys, down: true))
        {
            // A press wins the frame: a release reported in the same frame is never raised.
            if (pointerDown.HasSubscribers) pointerDown.Invoke(Flat(input.MousePosition));
        }
        else if (input.GetMouseButtonUp(0) || IsPressKey(keys, down: false))
        {
            if (pointerUp.HasSubscribers) pointerUp.Invoke(Flat(input.MousePosition));
        }
        else if (SteerKeys(keys) is var steer && steer != 0f)
        {
            // Scaled by the frame so a held key turns as fast at any frame rate.
            float x = steer * KeySteer * Engine.Time.UnscaledDeltaTime * 60f;
            if (pointerMove.HasSubscribers) pointerMove.Invoke(x, 0f, input.MousePosition);
        }
        else
        {
            float x = input.GetAxis(PointerInput.AxisMouseX);
            float y = input.GetAxis(PointerInput.AxisMouseY);
            if ((x != 0f || y != 0f) && pointerMove.HasSubscribers)
            {
                var p = input.MousePosition;
                pointerMove.Invoke(x, y, new Vector3(p.X, p.Y, 0f));
            }
        }
    }

    /// <summary>True while the primary button (or first touch), Space, Enter or a steering key is held in this frame's input.</summary>
    public bool IsPointerHeldDown()
    {
        var keys = Engine.Keys;
        return Engine.Input.GetMouseButton(0) || keys.IsDown(Key.Space) || keys.IsDown(Key.Enter) || SteerKeys(keys) != 0f;
    }

    /// <summary>A key that stands for the first touch went down this frame: Space, Enter or a steering key.</summary>
    public static bool StartKeyPressed(KeyboardInput keys) =>
        keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter)
        || keys.WasPressed(Key.Left) || keys.WasPressed(Key.Right) || keys.WasPressed(Key.A) || keys.WasPressed(Key.D);

    private static bool IsPressKey(KeyboardInput keys, bool down) =>
        down ? keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter) : keys.WasReleased(Key.Space) || keys.WasReleased(Key.Enter);

    // -1 for left, +1 for right, 0 for neither or both.
    private static float SteerKeys(KeyboardInput keys)
    {
        float steer = 0f;
        if (keys.IsDown(Key.Left) || keys.IsDown(Key.A)) steer -= 1f;
        if (keys.IsDown(Key.Right) || keys.IsDown(Key.D)) steer += 1f;
        return steer;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
