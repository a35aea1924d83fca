using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;

namespace Whirlback.Game.Services;

/// <summary>The level's input hub: each frame turns the primary pointer into one press, release or move event.</summary>
public sealed class InputController : Behaviour
{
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
        if (input.GetMouseButtonDown(0))
        {
            // A press wins the frame: a release reported in the same frame is never raised.
            if (pointerDown.HasSubscribers) pointerDown.Invoke(Flat(input.MousePosition));
        }
        else if (input.GetMouseButtonUp(0))
        {
            if (pointerUp.HasSubscribers) pointerUp.Invoke(Flat(input.MousePosition));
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

    /// <summary>True while the primary button (or first touch) is held in this frame's input.</summary>
    public bool IsPointerHeldDown() => Engine.Input.GetMouseButton(0);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
