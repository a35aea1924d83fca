using System.Collections;
using System.Globalization;
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Collectibles;

/// <summary>
/// The bonus run, beside the <see cref="BonusSection"/> it plays on: at the finish the character's boomerang flies
/// up the staircase as far as its throw power carries it; the steps it passes flash, the one it stops over lights
/// up under a big factor text, and that step is reported to the game controller as the reached bonus step.
/// </summary>
/// <remarks>
/// Each <see cref="powerPerStep"/> of throw power gained since the level began (one growth item each) carries it
/// one step higher; an ungrown boomerang stops over the first. The flight is short on purpose: the report lands
/// <see cref="flightTime"/> after the finish, well inside the second in which the controller takes it, and before
/// the cleared panel reveals its reward line, so the panel shows the multiplied reward from the first. For the run
/// the boomerang's own flight and resting pose are switched off; it hovers over its step until the level is left.
/// </remarks>
public sealed class BonusThrow : Behaviour
{
    public float powerPerStep = 1f;

    /// <summary>Seconds from the finish to the report.</summary>
    public float flightTime = 0.3f;

    /// <summary>Height of the hover point above the step's top.</summary>
    public float hoverHeight = 2f;

    /// <summary>How far the flight bows up and to the right of the straight line, like a thrown boomerang's curve.</summary>
    public float arcHeight = 1f;
    public float sideSwing = 1.5f;

    /// <summary>Degrees per second about the boomerang's up axis.</summary>
    public float spinSpeed = 1080f;

    public float bobHeight = 0.15f;
    public float bobsPerSecond = 1.2f;

    /// <summary>The big "x" text over the reached step; hidden until then.</summary>
    public WorldText? multiplierText;

    /// <summary>How far the reached factor comes out of its riser toward the camera.</summary>
    public float textPull = 1.2f;

    public float textPopSeconds = 0.35f;

    /// <summary>
    /// What the level's cameras, let go at the finish, follow up the staircase: it keeps <see cref="cameraLead"/>
    /// (staircase axes) from the boomerang, so a grown boomerang does not fill the view. None: the cameras stay.
    /// </summary>
    public Transform? cameraFocus;

    public Vector3 cameraLead = new(0f, 3.5f, -6f);

    public AudioClip? throwSound;
    public AudioClip? reachSound;

    private GameController? gameController;
    private BonusSection? section;
    private Boomerang? boomerang;
    private AudioSource? audioSource;
    private float startPower;
    private bool launched;
    private BonusStep? reachedStep;

    /// <summary>The boomerang's throw power when the level began: the power that reaches the first step.</summary>
    public float StartPower => startPower;

    public bool Launched => launched;

    /// <summary>The step the throw stopped over, once it got there; reported to the controller at that moment.</summary>
    public BonusStep? ReachedStep => reachedStep;

    protected override void Start()
    {
        gameController = GameController.instance;
        section = GetComponent<BonusSection>();
        audioSource = GetComponent<AudioSource>();
        boomerang = FindFirstObjectByType<PlayerController>()?.boomerang;
        startPower = boomerang?.throwPower ?? 0f;
        multiplierText?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (launched || gameController?.gameState != GAME_STATE.LEVEL_BONUS) return;
        if (boomerang is not { IsDestroyed: false } || section is null || section.Steps.Count == 0) return;
        launched = true;
        StartRoutine(Fly(boomerang, section.Steps[ReachedIndex(boomerang.throwPower)]));
    }

    /// <summary>The index of the step a throw of <paramref name="throwPower"/> reaches; −1 without steps.</summary>
    public int ReachedIndex(float throwPower)
    {
        int last = (section?.Steps.Count ?? 0) - 1;
        if (last < 0) return -1;
        if (powerPerStep <= 0f) return last;
        // The small margin keeps a whole number of steps whole after float sums of the growth.
        int gained = (int)MathF.Floor((throwPower - startPower) / powerPerStep + 1e-3f);
        return Math.Clamp(gained, 0, last);
    }

    private IEnumerator Fly(Boomerang flier, BonusStep target)
    {
        var t = flier.Transform;
        TakeOver(flier);
        if (cameraFocus is not null)
        {
            cameraFocus.Position = t.Position + Transform.TransformVector(cameraLead);
            FollowWithCameras(cameraFocus);
        }
        audioSource?.PlayOneShot(throwSound, 1f);

        var steps = section!.Steps;
        var start = t.Position;
        var end = HoverPoint(target);
        var control = (start + end) * 0.5f + Transform.Up * arcHeight + Transform.Right * sideSwing;
        float elapsed = 0f;
        float spin = 0f;
        int passed = 0;
        while (true)
        {
            float dt = Engine.Time.DeltaTime;
            elapsed += dt;
            spin += spinSpeed * dt;
            float u = Easing.Evaluate(Ease.OutQuad, flightTime > 0f ? Scalar.Clamp01(elapsed / flightTime) : 1f);
            var p = Bezier(start, control, end, u);
            TakeOver(flier);
            t.SetPositionAndRotation(p, Transform.Rotation * Rotation.Euler(0f, spin, 0f));
            if (cameraFocus is not null) cameraFocus.Position = p + Transform.TransformVector(cameraLead);

            float along = Transform.InverseTransformPoint(p).Z;
            while (passed < target.index && along >= MiddleZ(steps[passed])) steps[passed++].Flash();
            if (u >= 1f) break;
            yield return null;
        }

        reachedStep = target;
        gameController?.OnLevelBonusCollected(target);
        while (passed < target.index) steps[passed++].Flash();
        target.Light();
        for (int i = target.index + 1; i < steps.Count; i++) steps[i].Dim();
        audioSource?.PlayOneShot(reachSound, 1f);
        ShowMultiplier(target, end);

        float hover = 0f;
        while (true)
        {
            yield return null;
            float dt = Engine.Time.DeltaTime;
            hover += dt;
            spin += spinSpeed * dt;
            TakeOver(flier);
            var bob = Transform.Up * (bobHeight * MathF.Sin(hover * bobsPerSecond * 2f * MathF.PI));
            t.SetPositionAndRotation(end + bob, Transform.Rotation * Rotation.Euler(0f, spin, 0f));
        }
    }

    // Over the middle of the step's top; a step's origin is the middle of its top front edge.
    private Vector3 HoverPoint(BonusStep step) =>
        step.Transform.Position + Transform.TransformVector(new Vector3(0f, hoverHeight, section!.stepDims.Z * 0.5f));

    private float MiddleZ(BonusStep step) => step.Transform.LocalPosition.Z + section!.stepDims.Z * 0.5f;

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float u)
    {
        float v = 1f - u;
        return v * v * a + 2f * v * u * b + u * u * c;
    }

    /// <summary>
    /// The run flies the boomerang from here: its own flight and resting pose stop and it touches nothing. Asked
    /// again each frame, since a throw animation still under way at the finish may let go of it once more.
    /// </summary>
    private static void TakeOver(Boomerang flier)
    {
        flier.Enabled = false;
        if (flier.GetComponent<Rigidbody>() is { IsKinematic: false } body) body.IsKinematic = true;
        if (flier.GameObject.Layer != GameLayers.BoomerangInactive) Util.SetLayerRecursively(flier.GameObject, GameLayers.BoomerangInactive);
        if (flier.Transform.Parent is not null) flier.Transform.SetParent(null);
        if (flier.spinEffect is { ActiveSelf: false } spin) spin.SetActive(true);
    }

    // Damped from where the cameras stand: the finish left them in place, and a cut would lose the staircase.
    private static void FollowWithCameras(Transform target)
    {
        if (CameraController.instance is not { } cameras) return;
        foreach (var camera in cameras.cams)
        {
            camera.Follow = target;
            camera.PreviousStateIsValid = true;
        }
    }

    private void ShowMultiplier(BonusStep step, Vector3 hoverPoint)
    {
        if (multiplierText is null) return;
        var text = multiplierText.Transform;
        // On the reached step's own riser label, pulled toward the camera: lifted above the step it would sit on
        // the steps behind. It stands for that label, which hides, so each factor shows once.
        var camera = Camera.Main;
        var riser = step.textFront is { } front ? front.Transform.Position : hoverPoint;
        var toward = camera is null ? -Transform.Forward : VectorMath.NormalizeSafe(camera.Transform.Position - riser);
        text.SetPositionAndRotation(riser + toward * textPull, camera?.Transform.Rotation ?? Transform.Rotation);
        step.textFront?.GameObject.SetActive(false);
        multiplierText.Text = "x" + (step.index + 1).ToString(CultureInfo.InvariantCulture);
        var scale = text.LocalScale;
        text.LocalScale = Vector3.Zero;
        multiplierText.GameObject.SetActive(true);
        text.TweenLocalScale(scale, textPopSeconds).SetEase(Ease.OutBack);
    }
}
