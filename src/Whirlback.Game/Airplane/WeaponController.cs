using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Airplane;

/// <summary>
/// An automatic gun along its object's forward axis: while the first thing on its ray is a live "Giant" during
/// play it hits it for 0.4 every <see cref="fireRate"/> seconds and shows its muzzle effects; its screen crosshair
/// eases over the point ahead.
/// </summary>
public sealed class WeaponController : Behaviour
{
    public const string GiantTag = GameTags.Giant;
    public const float Damage = 0.4f;
    public const float CrosshairDistance = 200f;
    public const float CrosshairEase = 6f;

    public GameObject[] weaponParticles = [];
    public RectTransform? crosshair;

    public float range { get; private set; } = 200f;

    public float fireRate { get; private set; } = 0.1f;

    /// <summary>Starts at <see cref="fireRate"/>, so the first hit lands at once.</summary>
    public float fireTimer { get; private set; } = 0.1f;

    /// <summary>The firing effects are shown.</summary>
    public bool firing { get; private set; }

    private RectTransform? canvasRectTransform;
    private GameController? gameController;
    private Collider? reportedWithoutHealth;

    protected override void Start()
    {
        gameController = GameController.instance;
        canvasRectTransform = FindCanvas()?.Rect;
        foreach (var effect in weaponParticles) effect.SetActive(false);
    }

    // The canvas the crosshair sits on, else the first screen canvas of the scene.
    private Canvas? FindCanvas()
    {
        if (crosshair?.GetComponentInParent<Canvas>() is { } own) return own;
        foreach (var canvas in Engine.FindAll<Canvas>())
        {
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) return canvas;
        }
        return null;
    }

    protected override void Update()
    {
        PlaceCrosshair(Transform.Position + (Transform.Forward * CrosshairDistance));

        // Triggers (pick-up volumes, the finish) are not solid: the aim goes through them.
        if (Engine.Physics().Raycast(Transform.Position, Transform.Forward, out var hit, range, Layers.AllLayers, QueryTriggerInteraction.Ignore)
            && gameController?.gameState == GAME_STATE.LEVEL_PLAYING
            && hit.Collider.CompareTag(GiantTag))
        {
            var health = hit.Collider.GetComponentInParent<Health>();
            if (health is null)
            {
                // A content fault: the step ends here, as it would without a health to hit; said once per target.
                if (reportedWithoutHealth != hit.Collider)
                {
                    reportedWithoutHealth = hit.Collider;
                    Engine.Log.Error($"The \"{GiantTag}\" target {hit.Collider.GameObject.Name} has no Health on itself or above it.");
                }
                return;
            }
            // A dead Giant stops the firing at once, not only when the next hit would be due.
            if (!health.isDead)
            {
                fireTimer += Engine.Time.DeltaTime;
                if (fireTimer < fireRate) return;
                health.TakeDamage(Damage);
                fireTimer = 0f;
                ShowEffects();
                return;
            }
        }
        HideEffects();
    }

    /// <summary>Eases the crosshair toward the screen point of <paramref name="position"/>, measured from the canvas centre.</summary>
    public void PlaceCrosshair(Vector3 position)
    {
        if (crosshair is null || canvasRectTransform is null || Camera.Main is not { } camera) return;
        var viewport = camera.WorldToViewportPoint(position);
        var size = canvasRectTransform.Size;
        var target = new Vector2((viewport.X * size.X) - (0.5f * size.X), (viewport.Y * size.Y) - (0.5f * size.Y));
        float t = MathF.Min(CrosshairEase * Engine.Time.DeltaTime, 1f);
        crosshair.AnchoredPosition += (target - crosshair.AnchoredPosition) * t;
    }

    /// <summary>Hides the crosshair for good (the plane has crashed).</summary>
    public void HideCrosshair() => crosshair?.GameObject.SetActive(false);

    private void ShowEffects()
    {
        if (firing) return;
        foreach (var effect in weaponParticles) effect.SetActive(true);
        firing = true;
    }

    private void HideEffects()
    {
        if (firing)
        {
            foreach (var effect in weaponParticles) effect.SetActive(false);
        }
        firing = false;
    }
}
