using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Airplane;

/// <summary>
/// An automatic gun along its object's forward axis: while a live "Giant" is in its sights during play it hits it
/// for 0.4 every <see cref="fireRate"/> seconds and shows its muzzle effects; its screen crosshair eases over the
/// point ahead.
/// </summary>
/// <remarks>
/// In its sights means the first solid thing on the nose's ray, or, with an <see cref="aimRadius"/>, anything
/// that shows inside the crosshair's ring as the camera sees it and that the gun has a clear line to: the ring
/// is what the pilot aims with, so what it covers is what is hit. The crosshair turns <see cref="lockedColor"/>
/// while it holds a Giant in range.
/// </remarks>
public sealed class WeaponController : Behaviour
{
    public const string GiantTag = GameTags.Giant;
    public const float Damage = 0.4f;
    public const float CrosshairDistance = 200f;
    public const float CrosshairEase = 6f;

    // Where in the ring the camera looks for a Giant: the middle first, then a circle half way out, then the rim.
    private const int InnerSamples = 6;
    private const int RimSamples = 12;

    public GameObject[] weaponParticles = [];
    public RectTransform? crosshair;

    /// <summary>Radius of the crosshair's ring in canvas units; 0 aims with the nose's ray alone.</summary>
    public float aimRadius;

    public Color lockedColor = new(1f, 0.36f, 0.3f);

    public float range { get; private set; } = 200f;

    public float fireRate { get; private set; } = 0.1f;

    /// <summary>Starts at <see cref="fireRate"/>, so the first hit lands at once.</summary>
    public float fireTimer { get; private set; } = 0.1f;

    /// <summary>The firing effects are shown.</summary>
    public bool firing { get; private set; }

    /// <summary>The live Giant in the sights this frame and the point of it aimed at (its chest), or null.</summary>
    public Health? target { get; private set; }

    public Vector3 targetPoint { get; private set; }

    private RectTransform? canvasRectTransform;
    private GameController? gameController;
    private Collider? reportedWithoutHealth;
    private Image? crosshairImage;
    private Color crosshairColor = Color.White;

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
        target = null;
        bool playing = gameController?.gameState == GAME_STATE.LEVEL_PLAYING;
        if (playing && FindTarget(out var collider, out var point))
        {
            var health = collider.GetComponentInParent<Health>();
            if (health is null)
            {
                // A content fault: the step ends here, as it would without a health to hit; said once per target.
                if (reportedWithoutHealth != collider)
                {
                    reportedWithoutHealth = collider;
                    Engine.Log.Error($"The \"{GiantTag}\" target {collider.GameObject.Name} has no Health on itself or above it.");
                }
                return;
            }
            // A dead Giant stops the firing at once, not only when the next hit would be due.
            if (!health.isDead)
            {
                target = health;
                targetPoint = health.GetComponent<Giant>() is { } giant ? giant.Chest : point;
                Tint(true);
                fireTimer += Engine.Time.DeltaTime;
                if (fireTimer < fireRate) return;
                health.TakeDamage(Damage);
                fireTimer = 0f;
                ShowEffects();
                return;
            }
        }
        Tint(false);
        HideEffects();
    }

    // The nose's ray decides first, as it always has; then what the ring covers.
    private bool FindTarget(out Collider collider, out Vector3 point)
    {
        var physics = Engine.Physics();
        // Triggers (pick-up volumes, the finish) are not solid: the aim goes through them.
        if (physics.Raycast(Transform.Position, Transform.Forward, out var hit, range, Layers.AllLayers, QueryTriggerInteraction.Ignore)
            && hit.Collider.CompareTag(GiantTag))
        {
            collider = hit.Collider;
            point = hit.Point;
            return true;
        }
        collider = null!;
        point = default;
        if (aimRadius <= 0f || crosshair is null || !crosshair.GameObject.ActiveInHierarchy || Camera.Main is not { } camera) return false;

        var centre = crosshair.Transform.Position;
        float radius = aimRadius * crosshair.Transform.LossyScale.X;
        if (Sees(physics, camera, centre, out collider, out point)) return true;
        for (int i = 0; i < InnerSamples + RimSamples; i++)
        {
            bool rim = i >= InnerSamples;
            float angle = rim ? (i - InnerSamples) * MathF.Tau / RimSamples : (i + 0.5f) * MathF.Tau / InnerSamples;
            float r = rim ? radius : radius * 0.55f;
            var at = centre + new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
            if (Sees(physics, camera, at, out collider, out point)) return true;
        }
        return false;
    }

    // A Giant the camera sees first through this screen point, in range of the gun and with nothing solid between.
    private bool Sees(PhysicsWorld physics, Camera camera, Vector3 screen, out Collider collider, out Vector3 point)
    {
        collider = null!;
        point = default;
        var ray = camera.ScreenPointToRay(screen);
        var direction = Vector3.Normalize(ray.Direction);
        float reach = range + Vector3.Distance(ray.Origin, Transform.Position);
        if (!physics.Raycast(ray.Origin, direction, out var hit, reach, Layers.AllLayers, QueryTriggerInteraction.Ignore)) return false;
        if (!hit.Collider.CompareTag(GiantTag) || hit.Collider.Transform.IsChildOf(Transform)) return false;
        var toHit = hit.Point - Transform.Position;
        float distance = toHit.Length();
        if (distance > range || distance < 1e-3f) return false;
        if (physics.Raycast(Transform.Position, toHit / distance, out var line, distance + 0.5f, Layers.AllLayers, QueryTriggerInteraction.Ignore)
            && !line.Collider.CompareTag(GiantTag))
            return false;
        collider = hit.Collider;
        point = hit.Point;
        return true;
    }

    private void Tint(bool locked)
    {
        if (crosshair is null) return;
        if (crosshairImage is null || crosshairImage.GameObject != crosshair.GameObject)
        {
            crosshairImage = crosshair.GetComponent<Image>();
            crosshairColor = crosshairImage?.Color ?? Color.White;
        }
        if (crosshairImage is null) return;
        var want = locked ? lockedColor : crosshairColor;
        if (crosshairImage.Color != want) crosshairImage.Color = want;
    }

    /// <summary>Eases the crosshair toward the screen point of <paramref name="position"/>, measured from the canvas centre.</summary>
    public void PlaceCrosshair(Vector3 position)
    {
        if (crosshair is null || canvasRectTransform is null || Camera.Main is not { } camera) return;
        var viewport = camera.WorldToViewportPoint(position);
        var size = canvasRectTransform.Size;
        var goal = new Vector2((viewport.X * size.X) - (0.5f * size.X), (viewport.Y * size.Y) - (0.5f * size.Y));
        float t = MathF.Min(CrosshairEase * Engine.Time.DeltaTime, 1f);
        crosshair.AnchoredPosition += (goal - crosshair.AnchoredPosition) * t;
    }

    /// <summary>Hides the crosshair for good and stops firing (the plane has crashed).</summary>
    public void HideCrosshair()
    {
        crosshair?.GameObject.SetActive(false);
        target = null;
        HideEffects();
    }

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
