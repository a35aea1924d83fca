using System.Collections;
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Airplane;

/// <summary>
/// The propeller plane: flies forward at a constant speed, turns and banks with the finger's sideways offset from
/// where the drag began and pitches with its vertical offset; the first collision in play is a crash that stops the
/// engine, lets it fall trailing smoke, switches to the crash camera and fails the level.
/// </summary>
/// <remarks>
/// Needs a dynamic rigid body without gravity (the crash turns it on) that sweeps, since at 50 units per second it
/// covers a unit per physics step. Children "SmokeDarkSoft", "SmokeDarkSoftTrail" and "Speed Lines" are found by name.
/// </remarks>
public sealed class Airplane : Behaviour
{
    /// <summary>The children it finds at start: the smokes shown after a crash and the streaks of speed.</summary>
    public const string DarkSmokeName = "SmokeDarkSoft";
    public const string DarkSmokeTrailName = "SmokeDarkSoftTrail";
    public const string SpeedLinesName = "Speed Lines";

    public const float Speed = 50f;
    public const float SteerDegrees = 1.5f;
    public const float SteerPixels = 350f;
    public const float BankDegrees = 45f;
    public const float BankRate = 15f;
    public const float PitchLimit = 80f;
    public const float BankLimit = 45f;
    public const float BankDecay = 0.95f;
    public const float PropellerSpin = 1000f;
    public const int CrashCamera = SceneObjects.WideCameraIndex;

    private static readonly WaitForSeconds SmokeDelay = new(1f);

    public GameObject? prop;
    public GameObject? propBlured;

    public bool engineOn { get; private set; } = true;

    /// <summary>Set at the crash, never cleared.</summary>
    public bool damaged { get; private set; }

    /// <summary>Pointer offset from <see cref="startPosition"/>, screen pixels.</summary>
    public Vector3 direction { get; private set; }

    public Vector3 startPosition { get; private set; }

    private Rigidbody rb = null!;
    private GameController? gameController;
    private EffectController? effectController;
    private InputController? input;
    private bool firstUpdate = true;
    private Transform? darkSmoke;
    private Transform? darkSmokeTrail;
    private Transform? speedLines;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        gameController = GameController.instance;
        effectController = gameController?.GetComponent<EffectController>();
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

    public void Unfreeze() => speedLines?.GameObject.SetActive(true);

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
        if (damaged || gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;

        // A plane that waited still for the first touch has fallen asleep: setting a velocity does not wake it.
        if (rb.IsSleeping) rb.WakeUp();
        rb.Velocity = Transform.Forward * Speed;

        var e = Rotation.ToEuler(rb.Rotation);
        float pitch = Util.SignedAngle(e.X), yaw = Util.SignedAngle(e.Y), roll = Util.SignedAngle(e.Z);
        if (input?.IsPointerHeldDown() == true)
        {
            var pointer = Engine.Input.MousePosition;
            if (firstUpdate)
            {
                startPosition = pointer;
                firstUpdate = false;
            }
            direction = pointer - startPosition;
            yaw += Steer(direction.X, SteerDegrees);
            float bankTarget = Steer(direction.X, -BankDegrees);
            roll += (bankTarget - roll) * MathF.Min(BankRate * Engine.Time.FixedDeltaTime, 1f);
            roll = Scalar.Clamp(roll, -BankLimit, BankLimit);
            pitch = Scalar.Clamp(pitch - Steer(direction.Y, SteerDegrees), -PitchLimit, PitchLimit);
        }
        else
        {
            roll *= BankDecay;
        }
        rb.Rotation = Rotation.Euler(pitch, yaw, roll);
    }

    // The offset mapped from 0…±350 pixels onto 0…±degrees: one straight line through 0 on both sides.
    private static float Steer(float offset, float degrees) => offset > 0f
        ? Util.Remap(offset, 0f, SteerPixels, 0f, degrees)
        : Util.Remap(offset, 0f, -SteerPixels, 0f, -degrees);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (damaged || gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;

        rb.UseGravity = true;
        engineOn = false;
        damaged = true;
        darkSmokeTrail?.GameObject.SetActive(true);
        StartRoutine(EnableDarkSmoke());
        effectController?.InstatiateSmokeParticles(Transform.Position);
        GetComponent<WeaponController>()?.HideCrosshair();
        var cameras = gameController.GetComponent<CameraController>();
        cameras?.SetActiveCamera(CrashCamera);
        gameController.crosshair?.GameObject.SetActive(false);
        ModeTrace.Write(Engine, AirplaneSetup.Kind, "crash", collision.GameObject.Name, static (w, name) => w.WriteString("hit", name));
        gameController.OnLevelFailed();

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

    private IEnumerator EnableDarkSmoke()
    {
        yield return SmokeDelay;
        darkSmoke?.GameObject.SetActive(true);
    }
}
