using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game;
using Whirlback.Game.Airplane;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Templates.EffectParticles;

namespace Whirlback.Content.Modes.Airplane;

/// <summary>
/// Builds the propeller plane: a rounded fuselage with wings, tailplane, fin and canopy; the still propeller
/// ("Prop") and the blurred disc that spins while the engine runs ("PropBlur"); the two wing guns' muzzle flashes
/// and tracers; the hidden dark smokes "SmokeDarkSoft" and "SmokeDarkSoftTrail"; and the "Speed Lines" streaks.
/// </summary>
/// <remarks>
/// Nose along +z, the gun's line of fire through the middle of the plane. A dynamic body without gravity (the crash
/// turns it on) that sweeps, since at 50 units a second it covers a unit per physics step; a box a little inside the
/// wing tips, so a brush with a pillar is a crash but a near miss is not.
/// </remarks>
public static class AirplaneTemplate
{
    public const string Name = "Airplane";
    public const float Wingspan = 6.2f;
    public static readonly Vector3 ColliderSize = new(5.4f, 1f, 4.2f);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = GameTags.Player;
        root.Layer = GameLayers.Player;

        var body = new GameObject("Body", root.Transform);
        body.AddComponent<MeshFilter>().Mesh = BodyMesh();
        body.AddComponent<MeshRenderer>().SharedMaterials =
        [
            Paint("Plane paint", Color.FromHex("#F2433D")),
            Paint("Plane trim", Color.FromHex("#FFF4E0")),
            Glass(),
        ];

        var prop = new GameObject("Prop", root.Transform);
        prop.Transform.LocalPosition = new Vector3(0f, 0f, 2.05f);
        prop.AddComponent<MeshFilter>().Mesh = Blades(1f);
        prop.AddComponent<MeshRenderer>().SharedMaterial = Paint("Propeller", Color.FromHex("#3A3548"));

        // Turned so that its own X axis is the plane's forward axis, about which the airplane spins it.
        var blur = new GameObject("PropBlur", root.Transform);
        blur.Transform.LocalPosition = new Vector3(0f, 0f, 2.05f);
        blur.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
        blur.AddComponent<MeshFilter>().Mesh = BlurMesh();
        var blurRenderer = blur.AddComponent<MeshRenderer>();
        blurRenderer.SharedMaterials =
        [
            new Material("Unlit", "Propeller blur") { Color = new Color(0.92f, 0.92f, 1f, 0.28f), Transparent = true, RenderQueue = 3000 },
            new Material("Unlit", "Propeller ghost") { Color = new Color(0.25f, 0.22f, 0.32f, 0.55f), Transparent = true, RenderQueue = 3001 },
        ];
        blurRenderer.CastShadows = false;
        blurRenderer.DrawOutline = false;

        var airplane = root.AddComponent<Game.Airplane.Airplane>();
        airplane.prop = prop;
        airplane.propBlured = blur;
        Tune(airplane);

        Smoke(root, Game.Airplane.Airplane.DarkSmokeName, new Vector3(0f, 0.3f, 1.2f), rate: 22f, size: new ParticleRange(1.6f, 2.6f), dark: 0.16f);
        Smoke(root, Game.Airplane.Airplane.DarkSmokeTrailName, new Vector3(0f, 0f, -1.6f), rate: 40f, size: new ParticleRange(0.8f, 1.4f), dark: 0.3f);
        SpeedLines(root);

        var gun = root.AddComponent<WeaponController>();
        gun.weaponParticles = [Muzzle(root, "Muzzle Left", -1.25f), Muzzle(root, "Muzzle Right", 1.25f)];
        // What the ring covers on the screen is what the gun hits.
        gun.aimRadius = FlightInterface.CrosshairAimRadius;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = false;
        rb.ContinuousCollision = true;
        rb.AngularDrag = 0.5f;
        root.AddComponent<BoxCollider>().Size = ColliderSize;
        return root;
    }

    // For a thumb on a phone: the full steer within the joystick's ring (a fifth of the screen's width across), a
    // pitch that levels out when the thumb comes back or lets go, a cushion over the ground that a drifting thumb
    // cannot push through but a dive can, a nudge past pillars, a light pull toward a Giant in the ring, and a climb
    // away after the win.
    private static void Tune(Game.Airplane.Airplane airplane)
    {
        airplane.steerRange = FlightInterface.SteerRange;
        airplane.steerPixels = FlightInterface.SteerRange;
        airplane.steerDegrees = 1.6f;
        airplane.pitchDegrees = 1.1f;
        airplane.pitchDeadZone = 14f;
        airplane.levelRate = 2.5f;
        airplane.groundClearance = 20f;
        airplane.pullUpRate = 0.9f;
        airplane.avoidRate = 1f;
        airplane.aimAssist = 0.25f;
        airplane.victoryClimb = 24f;
    }

    private static Material Paint(string name, Color color)
    {
        var material = new Material("Lit", name) { Color = color };
        material.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        return material;
    }

    private static Material Glass()
    {
        var material = new Material("Lit", "Canopy") { Color = Color.FromHex("#8FD8FF") };
        material.SetColor(Material.EmissionColor, new Color(0.1f, 0.25f, 0.35f));
        material.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        return material;
    }

    // Paint (fuselage, wings, fin), trim (stripes, tailplane, spinner) and glass, as three sub-meshes.
    private static Mesh BodyMesh()
    {
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var fuselage = MeshShapes.Transformed(MeshShapes.Capsule(0.5f, 4f, 16), Matrix4x4.CreateScale(1f, 1f, 1f) * alongZ);
        var wings = MeshShapes.Transformed(MeshShapes.Box(new Vector3(Wingspan, 0.14f, 1.2f)), Matrix4x4.CreateTranslation(0f, -0.18f, 0.35f));
        var fin = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.1f, 0.9f, 0.8f)), Matrix4x4.CreateTranslation(0f, 0.62f, -1.55f));
        var stripeL = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.5f, 0.16f, 1.22f)), Matrix4x4.CreateTranslation(-2.45f, -0.18f, 0.35f));
        var stripeR = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.5f, 0.16f, 1.22f)), Matrix4x4.CreateTranslation(2.45f, -0.18f, 0.35f));
        var tailplane = MeshShapes.Transformed(MeshShapes.Box(new Vector3(2.4f, 0.1f, 0.7f)), Matrix4x4.CreateTranslation(0f, 0.08f, -1.6f));
        var band = MeshShapes.Transformed(MeshShapes.Cylinder(0.53f, 0.3f, 16), alongZ * Matrix4x4.CreateTranslation(0f, 0f, 1.35f));
        var spinner = MeshShapes.Transformed(MeshShapes.Sphere(0.26f, 12), Matrix4x4.CreateScale(1f, 1f, 1.4f) * Matrix4x4.CreateTranslation(0f, 0f, 2.0f));
        var canopy = MeshShapes.Transformed(MeshShapes.Sphere(0.36f, 14), Matrix4x4.CreateScale(1f, 0.85f, 1.7f) * Matrix4x4.CreateTranslation(0f, 0.42f, 0.2f));
        return MeshShapes.Combine([fuselage, wings, fin, stripeL, stripeR, tailplane, band, spinner, canopy], "Airplane", subMeshOf: [0, 0, 0, 1, 1, 1, 1, 1, 2]);
    }

    // Two blades crossing at the hub, in the plane's XY plane; the ghost version is thinner.
    private static Mesh Blades(float thickness)
    {
        var a = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.16f * thickness, 1.7f, 0.05f)), Matrix4x4.CreateRotationZ(0.35f));
        var b = MeshShapes.Transformed(MeshShapes.Box(new Vector3(0.16f * thickness, 1.7f, 0.05f)), Matrix4x4.CreateRotationZ(0.35f + MathF.PI / 2f));
        return MeshShapes.Combine([a, b], "Propeller");
    }

    // A pale disc swept by the blades and, over it, faint blades that the spin smears: both across the object's X axis.
    private static Mesh BlurMesh()
    {
        var acrossX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var disc = MeshShapes.Transformed(MeshShapes.Cylinder(0.9f, 0.02f, 28), acrossX);
        var toX = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var ghost = MeshShapes.Transformed(Blades(0.7f), toX * Matrix4x4.CreateTranslation(0.02f, 0f, 0f));
        return MeshShapes.Combine([disc, ghost], "Propeller blur", subMeshOf: [0, 1]);
    }

    // A looping plume of dark soft puffs left behind in the world; hidden until the crash shows it.
    private static void Smoke(GameObject root, string name, Vector3 at, float rate, ParticleRange size, float dark)
    {
        var obj = new GameObject(name, root.Transform);
        obj.Transform.LocalPosition = at;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1f;
        ps.PlayOnAwake = true;
        ps.RateOverTime = rate;
        ps.MaxParticles = 120;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartLifetime = new ParticleRange(1.2f, 2f);
        ps.StartSpeed = new ParticleRange(0.4f, 1.4f);
        ps.StartSize = size;
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.AngularVelocity = new ParticleRange(-40f, 40f);
        ps.Shape = Sphere(0.3f);
        ps.GravityModifier = -0.05f;
        ps.StartColor = new ParticleColor(new Color(dark, dark, dark * 1.1f, 0.85f), new Color(dark * 1.8f, dark * 1.8f, dark * 2f, 0.7f));
        ps.ColorOverLifetime = FadeOut(0.35f);
        ps.SizeOverLifetime = new ParticleCurve((0f, 0.5f), (0.4f, 1.3f), (1f, 2.2f));
        Billboards(ps, EffectTextures.SmokePuff, additive: false);
        obj.SetActive(false);
    }

    // Thin white streaks that rush past the plane, riding with it.
    private static void SpeedLines(GameObject root)
    {
        var obj = new GameObject(Game.Airplane.Airplane.SpeedLinesName, root.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0.5f, 9f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.RateOverTime = 26f;
        ps.MaxParticles = 40;
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.StartLifetime = new ParticleRange(0.25f, 0.4f);
        ps.StartSpeed = new ParticleRange(-70f, -55f);
        ps.StartSize = new ParticleRange(0.05f, 0.09f);
        // From a wide disc ahead, thrown backward past the plane.
        ps.Shape = Cone(2f, 6f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.55f);
        ps.ColorOverLifetime = FadeOut(0.5f);
        ps.StretchFactor = 0.05f;
        Billboards(ps, null, additive: true, ParticleRenderMode.Stretched);
        obj.SetActive(false);
    }

    // A flash at a wing gun and the tracers it sends along the line of fire; shown only while the gun fires.
    private static GameObject Muzzle(GameObject root, string name, float x)
    {
        var obj = new GameObject(name, root.Transform);
        obj.Transform.LocalPosition = new Vector3(x, -0.2f, 1.1f);
        var flash = obj.AddComponent<ParticleSystem>();
        flash.Looping = true;
        flash.PlayOnAwake = true;
        flash.RateOverTime = 30f;
        flash.MaxParticles = 8;
        flash.SimulationSpace = ParticleSimulationSpace.Local;
        flash.StartLifetime = 0.06f;
        flash.StartSpeed = 0f;
        flash.StartSize = new ParticleRange(0.7f, 1.1f);
        flash.StartRotation = new ParticleRange(0f, 360f);
        flash.Shape = Point;
        flash.StartColor = Color.FromHex("#FFE27A");
        flash.ColorOverLifetime = FadeOut(0.3f);
        Billboards(flash, EffectTextures.SparkleStar, additive: true);

        var tracers = new GameObject("Tracers", obj.Transform).AddComponent<ParticleSystem>();
        tracers.Looping = true;
        tracers.PlayOnAwake = true;
        tracers.RateOverTime = 14f;
        tracers.MaxParticles = 16;
        tracers.SimulationSpace = ParticleSimulationSpace.World;
        tracers.StartLifetime = 0.5f;
        tracers.StartSpeed = 260f;
        tracers.StartSize = 0.12f;
        tracers.Shape = Cone(0.6f, 0.05f);
        tracers.StartColor = Color.FromHex("#FFD25A");
        tracers.StretchFactor = 0.012f;
        Billboards(tracers, null, additive: true, ParticleRenderMode.Stretched);
        obj.SetActive(false);
        return obj;
    }
}
