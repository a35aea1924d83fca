using System.Collections;
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Airplane;

/// <summary>
/// The propeller plane: flies forward at a constant speed, turns and banks with the finger's sideways offset from
/// where the drag began and pitches with its vertical offset; the first collision in play is a crash that stops the
/// engine, lets it fall trailing smoke, switches to the crash camera and fails the level, naming what it hit.
/// </summary>
/// <remarks>
/// Needs a dynamic rigid body without gravity (the crash turns it on) that sweeps, since at 50 units per second it
/// covers a unit per physics step. Children "SmokeDarkSoft", "SmokeDarkSoftTrail" and "Speed Lines" are found by name.
/// The fields below the propellers are the plain rule by default (a steer that grows without end, a pitch that
/// stays where the finger left it, no help); the plane's template tunes them for a person's thumb. Offsets are
/// measured in pixels of the reference picture (<see cref="ReferencePixel"/>), so a drag across the same share of
/// any screen steers the same. Angles per step are per physics step.
/// </remarks>
public sealed class Airplane : Behaviour
{
    /// <summary>The children it finds at start: the smokes shown after a crash and the streaks of speed.</summary>
    public const string DarkSmokeName = "SmokeDarkSoft";
    public const string DarkSmokeTrailName = "SmokeDarkSoftTrail";
    public const string SpeedLinesName = "Speed Lines";

    public const float Speed = 50f;
    public const float BankRate = 15f;
    public const float PitchLimit = 80f;
    public const float BankLimit = 45f;
    public const float BankDecay = 0.95f;
    public const float PropellerSpin = 1000f;
    public const int CrashCamera = SceneObjects.WideCameraIndex;

    /// <summary>What the failed panel says the plane flew into.</summary>
    public const string GroundHint = "YOU HIT THE GROUND!\n<size=75%>DRAG UP TO CLIMB</size>";
    public const string HillHint = "YOU HIT A HILL!\n<size=75%>CLIMB OVER IT OR STEER AROUND</size>";
    public const string PillarHint = "YOU HIT A ROCK PILLAR!\n<size=75%>STEER AROUND THE PILLARS</size>";
    public const string GiantHint = "YOU FLEW INTO A GIANT!\n<size=75%>SHOOT FROM AFAR, THEN PULL UP</size>";
    public const string CrashHint = "YOU CRASHED!\n<size=75%>STEER CLEAR OF SOLID THINGS</size>";

    private static readonly WaitForSeconds SmokeDelay = new(1f);

    // Ahead of the plane, clear of its own body, where the ground under its path is looked at.
    private static readonly float[] GroundProbes = [6f, 25f, 45f, 70f, 100f];
    private const float SlopeLook = 100f;
    private const float AvoidLook = 90f;
    private const float WingRadius = 3.5f;

    public GameObject? prop;
    public GameObject? propBlured;

    /// <summary>The offset that turns the plane by <see cref="steerDegrees"/> a step and banks it by <see cref="bankDegrees"/>.</summary>
    public float steerPixels = 350f;
    public float steerDegrees = 1.5f;
    public float bankDegrees = 45f;

    /// <summary>Degrees a step of pitch for a vertical offset of <see cref="steerPixels"/>.</summary>
    public float pitchDegrees = 1.5f;

    /// <summary>Offsets beyond this steer no harder: it is where the joystick's knob meets its rim.</summary>
    public float steerRange = float.PositiveInfinity;

    /// <summary>Vertical offsets within this do not pitch: a finger that drifts a little holds the plane level.</summary>
    public float pitchDeadZone;

    /// <summary>Per second: with the finger lifted or back within the dead zone the pitch eases toward level.</summary>
    public float levelRate;

    /// <summary>
    /// Below this height over the ground ahead (hills, a fallen Giant) the plane pulls its nose up by up to
    /// <see cref="pullUpRate"/> degrees a step, less than a full push down, so a drift is caught and a dive is not.
    /// </summary>
    public float groundClearance;
    public float pullUpRate;
    public float maxClimb = 30f;

    /// <summary>
    /// Degrees a step the plane is turned aside from a pillar (or a hill's steep foot) in its path, at most: less
    /// than a full steer, so a plane left to itself slips past and one steered at it still hits it.
    /// </summary>
    public float avoidRate;

    /// <summary>Degrees a step the nose is drawn toward a Giant in the gun's sights.</summary>
    public float aimAssist;

    /// <summary>Once the level is won, the plane climbs away at this pitch in a wide turn; 0 leaves it undriven.</summary>
    public float victoryClimb;
    public float victoryTurn = 0.6f;

    /// <summary>The share of the steering range a held arrow key gives (left and right turn, up and down pitch).</summary>
    public float keyShare = 0.7f;

    public bool engineOn { get; private set; } = true;

    /// <summary>Set at the crash, never cleared.</summary>
    public bool damaged { get; private set; }

    /// <summary>Pointer offset from <see cref="startPosition"/>, screen pixels.</summary>
    public Vector3 direction { get; private set; }

    public Vector3 startPosition { get; private set; }

    /// <summary>How the arena's edge steered the plane in the last physics step.</summary>
    public EdgePush edge { get; private set; } = EdgePush.None;

    /// <summary>What the failed panel said after the crash, or null.</summary>
    public string? crashHint { get; private set; }

    private Rigidbody rb = null!;
    private GameController? gameController;
    private EffectController? effectController;
    private InputController? input;
    private WeaponController? weapon;
    private ArenaBoundary? boundary;
    private AirplaneLevel? level;
    private bool firstUpdate = true;
    private Transform? darkSmoke;
    private Transform? darkSmokeTrail;
    private Transform? speedLines;

    /// <summary>Reference-picture pixels per screen pixel: the 540 × 960 picture's, fitted inside the screen.</summary>
    public static float ReferencePixel(Engine engine) => MathF.Min(
        PointerInput.ReferencePicture.X / Math.Max(engine.ScreenWidth, 1),
        PointerInput.ReferencePicture.Y / Math.Max(engine.ScreenHeight, 1));

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        gameController = GameController.instance;
        effectController = gameController?.GetComponent<EffectController>();
        weapon = GetComponent<WeaponController>();
        boundary = Engine.FindFirst<ArenaBoundary>();
        level = Engine.FindFirst<AirplaneLevel>();
        input = InputController.instance;
        if (input is not null)
        {
            input.pointerDown.Add(OnPointerDown);
            input.pointerUp.Add(OnPointerUp);
        }
        darkSmoke = Transform.FindDeep(DarkSmokeName);
        darkSmokeTrail = Transform.FindDeep(DarkSmokeTrailName);
        speedLines = Transform.FindDeep(SpeedLinesName);
        speedLines?.GameObject.SetActive(false);

        // The plane waits in the air for the first touch, and the speed lines come with the engine's pull.
        Freeze();
        gameController?.onStart.Add(Unfreeze);
    }

    public void OnPointerDown(Vector2 position) => startPosition = Engine.Input.MousePosition;

    public void OnPointerUp(Vector2 position)
    {
        direction = Vector3.Zero;
        firstUpdate = true;
    }

    /// <summary>Stops the plane where it is and hides the speed lines.</summary>
    public void Freeze()
    {
        rb.Velocity = Vector3.Zero;
        speedLines?.GameObject.SetActive(false);
    }

    public void Unfreeze()
    {
        if (!damaged) speedLines?.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (engineOn)
        {
            prop?.SetActive(false);
            if (propBlured is not null)
            {
                propBlured.SetActive(true);
                propBlured.Transform.Rotate(new Vector3(PropellerSpin * Engine.Time.DeltaTime, 0f, 0f));
            }
        }
        else
        {
            prop?.SetActive(true);
            propBlured?.SetActive(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (damaged || gameController is null) return;
        bool playing = gameController.gameState == GAME_STATE.LEVEL_PLAYING;
        bool won = !playing && victoryClimb > 0f && gameController.IsLevelEnded;
        if (!playing && !won) return;

        // A plane that waited still for the first touch has fallen asleep: setting a velocity does not wake it.
        if (rb.IsSleeping) rb.WakeUp();
        rb.Velocity = Transform.Forward * Speed;

        var e = Rotation.ToEuler(rb.Rotation);
        float pitch = Util.SignedAngle(e.X), yaw = Util.SignedAngle(e.Y), roll = Util.SignedAngle(e.Z);
        float dt = Engine.Time.FixedDeltaTime;
        // This step's change of heading and of pitch (positive pitch is nose down).
        float turn, lift;
        bool held = false, levelling;
        if (playing)
        {
            held = input?.IsPointerHeldDown() == true;
            if (held)
            {
                var pointer = Engine.Input.MousePosition;
                if (firstUpdate)
                {
                    startPosition = pointer;
                    firstUpdate = false;
                }
                direction = pointer - startPosition;
            }
            var offset = Offset(direction) + KeyOffset();
            turn = Steer(offset.X, steerDegrees);
            lift = -Steer(OutsideDeadZone(offset.Y), pitchDegrees);
            // Lifted, the offset is zero: the pitch levels out unless a key holds it.
            levelling = MathF.Abs(offset.Y) <= pitchDeadZone;
        }
        else
        {
            // Won: climb away from the falling Giant in a wide turn, as the camera watches.
            turn = victoryTurn;
            lift = Scalar.Clamp(-victoryClimb - pitch, -1f, 1f);
            levelling = false;
        }
        if (levelling && levelRate > 0f) pitch *= MathF.Max(0f, 1f - (levelRate * dt));

        var p = Transform.Position;
        if (playing && aimAssist > 0f && weapon?.target is not null) AssistAim(p, yaw, pitch, ref turn, ref lift);
        if (avoidRate > 0f) turn += TurnAside(p);
        if (boundary is not null)
        {
            float side = turn != 0f ? turn : (roll <= 0f ? 1f : -1f);
            edge = boundary.Push(p, yaw + turn, pitch + lift, side);
            turn += edge.Yaw;
            lift += edge.Pitch;
        }
        if (groundClearance > 0f && pitch + lift > -maxClimb) lift -= MathF.Min(pullUpRate * PullUpDemand(p, pitch + lift), pitch + lift + maxClimb);

        yaw += turn;
        pitch = Scalar.Clamp(pitch + lift, -PitchLimit, PitchLimit);
        if (held || turn != 0f)
        {
            // The wings lean into the turn, whoever makes it: the finger, the arena's edge or the aim.
            float bankTarget = -turn / steerDegrees * bankDegrees;
            roll += (bankTarget - roll) * MathF.Min(BankRate * dt, 1f);
            roll = Scalar.Clamp(roll, -BankLimit, BankLimit);
        }
        else
        {
            roll *= BankDecay;
        }
        rb.Rotation = Rotation.Euler(pitch, yaw, roll);
    }

    // The drag in reference pixels, no further than the steering's range on either axis.
    private Vector2 Offset(Vector3 pixels)
    {
        float k = ReferencePixel(Engine);
        return new Vector2(Scalar.Clamp(pixels.X * k, -steerRange, steerRange), Scalar.Clamp(pixels.Y * k, -steerRange, steerRange));
    }

    // The arrow keys (or A and D) hold the finger part way out: left and right turn, up raises the nose, down dips it.
    private Vector2 KeyOffset()
    {
        var keys = Engine.Keys;
        var steer = Vector2.Zero;
        if (keys.IsDown(Key.Left) || keys.IsDown(Key.A)) steer.X -= 1f;
        if (keys.IsDown(Key.Right) || keys.IsDown(Key.D)) steer.X += 1f;
        if (keys.IsDown(Key.Up)) steer.Y += 1f;
        if (keys.IsDown(Key.Down)) steer.Y -= 1f;
        if (steer == Vector2.Zero) return Vector2.Zero;
        float reach = float.IsFinite(steerRange) ? steerRange : steerPixels;
        return steer * (reach * keyShare);
    }

    // A vertical offset with the dead zone taken out, stretched so the full range still gives the full pitch.
    private float OutsideDeadZone(float offset)
    {
        if (pitchDeadZone <= 0f) return offset;
        float beyond = MathF.Max(MathF.Abs(offset) - pitchDeadZone, 0f);
        if (float.IsFinite(steerRange) && steerRange > pitchDeadZone) beyond *= steerRange / (steerRange - pitchDeadZone);
        return MathF.CopySign(beyond, offset);
    }

    // The offset mapped from 0…±steerPixels onto 0…±degrees: one straight line through 0 on both sides.
    private float Steer(float offset, float degrees) => offset > 0f
        ? Util.Remap(offset, 0f, steerPixels, 0f, degrees)
        : Util.Remap(offset, 0f, -steerPixels, 0f, -degrees);

    /// <summary>The horizontal and vertical offsets (reference pixels) that change heading and pitch by these degrees in a step, within the range.</summary>
    public Vector2 OffsetFor(float turnDegrees, float noseUpDegrees)
    {
        float x = turnDegrees / steerDegrees * steerPixels;
        float y = noseUpDegrees / pitchDegrees * steerPixels;
        if (pitchDeadZone > 0f && y != 0f)
        {
            float stretch = float.IsFinite(steerRange) && steerRange > pitchDeadZone ? steerRange / (steerRange - pitchDeadZone) : 1f;
            y = MathF.CopySign((MathF.Abs(y) / stretch) + pitchDeadZone, y);
        }
        return new Vector2(Scalar.Clamp(x, -steerRange, steerRange), Scalar.Clamp(y, -steerRange, steerRange));
    }

    // A little of the way toward the Giant in the sights: enough to keep a wobbling aim on it, not to aim for you.
    private void AssistAim(Vector3 p, float yaw, float pitch, ref float turn, ref float lift)
    {
        var to = weapon!.targetPoint - p;
        float flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        if (flat < 1f) return;
        float wantYaw = MathF.Atan2(to.X, to.Z) * Scalar.Rad2Deg;
        float wantPitch = -MathF.Atan2(to.Y, flat) * Scalar.Rad2Deg;
        float yawError = Util.SignedAngle(((wantYaw - yaw - turn) % 360f + 360f) % 360f);
        turn += Scalar.Clamp(yawError, -aimAssist, aimAssist);
        lift += Scalar.Clamp(wantPitch - pitch - lift, -aimAssist, aimAssist);
    }

    // Away from the side of a pillar ahead, the nearer the harder; toward the side the plane's nose is already
    // off its middle, so it goes round the near edge.
    private float TurnAside(Vector3 p)
    {
        var forward = Transform.Forward;
        if (!Engine.Physics().SphereCast(p + (forward * 3f), WingRadius, forward, out var hit, AvoidLook, Layers.AllLayers, QueryTriggerInteraction.Ignore)) return 0f;
        if (MathF.Abs(hit.Normal.Y) > 0.5f || hit.Collider.CompareTag(WeaponController.GiantTag) || hit.Collider.CompareTag(GameTags.Floor)) return 0f;
        var right = Transform.Right with { Y = 0f };
        float side = Vector3.Dot(hit.Normal, right) >= 0f ? 1f : -1f;
        return side * avoidRate * (1f - (hit.Distance / AvoidLook));
    }

    // 0 with room below the path, 1 where the path ahead meets the ground (or a hill, or a Giant, standing or fallen):
    // the plane's height at each point ahead is where its pitch takes it, so a dive is caught before the ground is near.
    private float PullUpDemand(Vector3 p, float pitch)
    {
        var physics = Engine.Physics();
        var heading = Transform.Forward with { Y = 0f };
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        float sink = MathF.Tan(Scalar.Clamp(pitch, -60f, 60f) * Scalar.Deg2Rad);
        // From well above the plane, so a rising slope ahead is found; a pillar taller than that is steered round.
        float top = p.Y + 30f;
        if (boundary is not null) top = MathF.Min(top, boundary.Max.Y);
        float demand = 0f;
        for (int i = 0; i < GroundProbes.Length; i++)
        {
            var at = p + (heading * GroundProbes[i]);
            float ground = level?.FallenBodyTopAt(at) ?? float.NegativeInfinity;
            var from = at with { Y = top };
            if (physics.Raycast(from, -Vector3.UnitY, out var hit, top + 5f, Layers.AllLayers, QueryTriggerInteraction.Ignore)
                && hit.Distance > 1e-3f && !hit.Collider.Transform.IsChildOf(Transform))
                ground = MathF.Max(ground, hit.Point.Y);
            if (float.IsNegativeInfinity(ground)) continue;
            float height = p.Y - (GroundProbes[i] * sink) - ground;
            demand = MathF.Max(demand, Scalar.Clamp01((groundClearance - height) / groundClearance));
        }
        // A slope straight ahead (a hill's side): the closer, the harder the pull.
        var forward = Transform.Forward;
        if (physics.Raycast(p + (forward * 3f), forward, out var ahead, SlopeLook, Layers.AllLayers, QueryTriggerInteraction.Ignore)
            && ahead.Normal.Y > 0.2f && !ahead.Collider.CompareTag(WeaponController.GiantTag))
            demand = MathF.Max(demand, 1f - (ahead.Distance / SlopeLook));
        return demand;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (damaged || gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;

        rb.UseGravity = true;
        engineOn = false;
        damaged = true;
        darkSmokeTrail?.GameObject.SetActive(true);
        StartRoutine(EnableDarkSmoke());
        effectController?.InstatiateSmokeParticles(Transform.Position);
        // The rush of speed and the gun's flashes end with the engine.
        speedLines?.GameObject.SetActive(false);
        weapon?.HideCrosshair();
        edge = EdgePush.None;
        var cameras = gameController.GetComponent<CameraController>();
        cameras?.SetActiveCamera(CrashCamera);
        gameController.crosshair?.GameObject.SetActive(false);
        ModeTrace.Write(Engine, AirplaneSetup.Kind, "crash", collision.GameObject.Name, static (w, name) => w.WriteString("hit", name));
        crashHint = HintFor(collision.GameObject);
        gameController.OnLevelFailed(crashHint);

        // The failure has just cleared every camera's targets: aim the crash camera at the falling plane again,
        // from a wide shot behind and above it, or it would stare at nothing.
        if (cameras is not null && cameras.cams.Count > CrashCamera)
        {
            var crash = cameras.cams[CrashCamera];
            var back = Transform.Forward with { Y = 0f };
            back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
            crash.Transform.Position = Transform.Position - (back * 30f) + new Vector3(0f, 14f, 0f);
            crash.Follow = null;
            crash.LookAt = Transform;
            crash.PreviousStateIsValid = false;
        }
    }

    /// <summary>The failed panel's words for flying into <paramref name="hit"/>: the ground, a Giant, or what the obstacle says it is.</summary>
    public static string HintFor(GameObject hit)
    {
        if (hit.CompareTag(GameTags.Floor)) return GroundHint;
        if (hit.CompareTag(WeaponController.GiantTag) || hit.GetComponentInParent<Giant>(includeInactive: true) is not null) return GiantHint;
        return hit.GetComponentInParent<CrashCause>(includeInactive: true)?.hint is { Length: > 0 } hint ? hint : CrashHint;
    }

    private IEnumerator EnableDarkSmoke()
    {
        yield return SmokeDelay;
        darkSmoke?.GameObject.SetActive(true);
    }
}
