using System.Numerics;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Airplane;

/// <summary>
/// Arranges scene "Main" for an airplane level: the flying caption, the chase camera behind the plane (the wide
/// camera waits to film the crash), the gun's crosshair on the screen canvas, the joystick under the finger (its
/// knob's rim matched to the plane's steering range) and the line that says why the arena's edge turns the plane.
/// These are templates laid out with the rest of the interface; this puts copies on the canvas.
/// </summary>
/// <remarks>
/// The chase camera follows an anchor that takes the plane's position and heading but not its bank, so the view
/// turns with the plane without rolling round it.
/// </remarks>
public sealed class AirplaneSetup : LevelSetup
{
    /// <summary>The trace events' kind: crash (hit), giantDown (giant), giantsLeft (left).</summary>
    public const string Kind = "airplane";

    public static readonly Vector3 ChaseOffset = new(0f, 3.6f, -14f);

    /// <summary>The gun's crosshair (a <see cref="RectTransform"/> on its root), the joystick (a <see cref="VirtualJoystick"/> with its ring and knob) and the edge's warning (a <see cref="BoundaryWarning"/>).</summary>
    public GameObject? crosshairTemplate;
    public GameObject? joystickTemplate;
    public GameObject? warningTemplate;

    /// <summary>The arena is hundreds of units across: fog, outlines and the far plane reach further than on a course.</summary>
    public float fogStart = 140f;
    public float fogEnd = 620f;
    public float outlineDistance = 140f;
    public float farClip = 1200f;

    private Transform? anchor;
    private Airplane? plane;
    private (float Start, float End, float Outline)? sceneFog;

    public AirplaneSetup()
    {
        caption = "DRAG TO FLY, AIM AT THE GIANTS";
        showLevelBar = true;
        praise = ["ACE PILOT!", "SHARP SHOOTING!", "GIANT SLAYER!", "TOP GUN!", "SKY HIGH!"];
        cameras =
        [
            new CameraShot { camera = SceneObjects.ChaseCamera, followTag = "", offset = ChaseOffset, eulerAngles = new Vector3(8f, 0f, 0f), priority = 1 },
            new CameraShot { camera = SceneObjects.WideCamera, followTag = "", offset = Vector3.Zero, eulerAngles = new Vector3(25f, 0f, 0f), priority = 0 },
        ];
    }

    /// <summary>The object the chase camera follows: the plane without its bank.</summary>
    public Transform? CameraAnchor => anchor;

    public override string TraceKind => Kind;

    public override AutoplayStrategy CreateStrategy(Engine engine) => new FlightStrategy(engine);

    protected override void Arrange()
    {
        base.Arrange();
        // The render settings outlive the scene: keep the course's to put back when this level goes.
        var look = RenderSettings.Current;
        sceneFog = (look.FogStartDistance, look.FogEndDistance, look.OutlineDistance);
        look.FogStartDistance = fogStart;
        look.FogEndDistance = fogEnd;
        look.OutlineDistance = outlineDistance;
        if (Camera.Main is { } main) main.FarClip = farClip;

        plane = Engine.FindFirst<Airplane>();
        var controller = GameController.instance;
        if (plane is null)
        {
            Engine.Log.Error($"The airplane level {Transform.Root.GameObject.Name} has no airplane in it.");
            return;
        }

        anchor = new GameObject("Plane Camera Anchor").Transform;
        FollowPlane();
        if (FindCamera(SceneObjects.ChaseCamera) is { } camera)
        {
            camera.Follow = anchor;
            camera.LookAt = anchor;
            camera.OffsetSpace = FollowOffsetSpace.Target;
            camera.Damping = new Vector3(0.15f, 0.25f, 0.1f);
            camera.FieldOfView = 62f;
            camera.PreviousStateIsValid = false;
        }

        if (controller?.canvas is not { } canvas) return;
        // Over everything, as the aim is what the pilot watches.
        if (crosshairTemplate is not null && Instantiate(crosshairTemplate, canvas.Transform).GetComponent<RectTransform>() is { } crosshair)
        {
            crosshair.GameObject.SetActive(true);
            controller.crosshair = crosshair;
            var gun = plane.GetComponent<WeaponController>();
            if (gun is not null) gun.crosshair = crosshair;
        }
        if (joystickTemplate is not null)
        {
            // Under the panels and the hand cursor: just after the play prompt, before anything drawn over the play.
            var joystick = Instantiate(joystickTemplate, canvas.Transform);
            joystick.Transform.SetSiblingIndex(SceneObjects.PlayOverlayIndex);
            joystick.SetActive(true);
            joystick.GetComponent<VirtualJoystick>()?.Match(plane.steerRange);
        }
        if (warningTemplate is not null)
        {
            var warning = Instantiate(warningTemplate, canvas.Transform);
            warning.Transform.SetSiblingIndex(SceneObjects.PlayOverlayIndex);
            warning.SetActive(true);
        }
    }

    /// <summary>The level is won: the chase camera stops where it is and watches the plane climb away.</summary>
    public void WatchTheWin()
    {
        if (plane is null || FindCamera(SceneObjects.ChaseCamera) is not { } camera) return;
        camera.Follow = null;
        camera.LookAt = plane.Transform;
    }

    protected override void OnDestroy()
    {
        if (sceneFog is not { } fog || Engine.Current != Engine) return;
        var look = RenderSettings.Current;
        look.FogStartDistance = fog.Start;
        look.FogEndDistance = fog.End;
        look.OutlineDistance = fog.Outline;
    }

    protected override void LateUpdate()
    {
        if (anchor is not null && plane is not null && !plane.damaged) FollowPlane();
    }

    private void FollowPlane()
    {
        var e = Rotation.ToEuler(plane!.Transform.Rotation);
        anchor!.Position = plane.Transform.Position;
        anchor.Rotation = Rotation.Euler(0f, e.Y, 0f);
    }
}
