using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Collectibles;

/// <summary>
/// A spinning coin. Any trigger contact sends it flying, shrinking, to the spot in the scene under the gold counter
/// icon; when the flight is over the game controller counts it and the coin goes.
/// </summary>
public sealed class Coin : Behaviour
{
    /// <summary>Spin in degrees per second about the coin's own up axis.</summary>
    public float rotationSpeed = 180f;

    /// <summary>Layers of the invisible surface behind the gold icon that the flight aims at.</summary>
    public int coinPlaneLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>Flight time in seconds.</summary>
    public float duration = 0.5f;

    private GameController? gameController;
    private RectTransform? goldIconRect;

    /// <summary>Seconds flown so far; a second contact does not reset it, so the flight never lengthens.</summary>
    public float lerpTime { get; private set; }

    /// <summary>Where the flight began (or began again, after a second contact).</summary>
    public Vector3 startPosition { get; private set; }

    /// <summary>True while flying.</summary>
    public bool move { get; private set; }

    protected override void Start()
    {
        gameController = GameController.instance;
        goldIconRect = gameController?.goldIcon?.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        Transform.Rotate(new Vector3(0f, rotationSpeed * dt, 0f));
        if (!move) return;

        lerpTime += dt;
        // Cast again each frame, so the coin follows the icon's spot while the camera moves.
        var target = IconSpot();
        float t = Scalar.Clamp01(lerpTime / duration);
        Transform.Position = startPosition + (target - startPosition) * t;
        Transform.LocalScale = new Vector3(1f - 0.5f * t);
        if (duration <= lerpTime)
        {
            move = false;
            gameController?.OnCoinCollected(Transform);
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        move = true;
        startPosition = Transform.Position;
        gameController?.InstantiateCoinParticles(startPosition);
    }

    /// <summary>The point on the coin plane under the gold icon (a screen overlay, so its position is in pixels); the origin when no plane is hit.</summary>
    private Vector3 IconSpot()
    {
        if (Camera.Main is not { } camera || goldIconRect is null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(goldIconRect.Transform.Position);
        return Engine.Physics().Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, coinPlaneLayer, QueryTriggerInteraction.Collide)
            ? hit.Point
            : Vector3.Zero;
    }
}
