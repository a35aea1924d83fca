using System.Numerics;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>Builds the boomerang as it rests in a hand: mesh with its growth shape, body, trigger volume and spin effect.</summary>
public static class BoomerangTemplate
{
    public const string Name = "Boomerang";
    public const string SpinEffectName = "SpinEffect";

    /// <summary>The trigger volume at weight 0; growth widens it horizontally up to five times.</summary>
    public static readonly Vector3 TriggerSize = new(1f, 0.4f, 1f);

    public static readonly Color Wood = new(1f, 0.62f, 0.12f);
    public static readonly Color DeadColor = new(0.55f, 0.05f, 0.05f);

    /// <summary>
    /// Makes the boomerang under <paramref name="holder"/> (the hand's parent, which also holds the two rest poses),
    /// homing on <paramref name="hand"/>.
    /// </summary>
    public static Boomerang Build(Transform holder, Transform hand, Transform rest, Transform restGrown)
    {
        var obj = new GameObject(Name, holder) { Layer = GameLayers.BoomerangInactive };
        obj.Transform.SetLocalPositionAndRotation(rest.LocalPosition, rest.LocalRotation);

        var wood = new Material(name: "Boomerang");
        wood.SetColor(Material.BaseColor, Wood);
        wood.SetColor(Material.EmissionColor, new Color(0.12f, 0.06f, 0f));
        wood.SetColor(Material.OutlineColor, Color.Black);
        var skin = obj.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = BoomerangMesh.Build();
        skin.SharedMaterial = wood;

        // Its mass and the throw impulse set the outbound speed: 18 units a second with the start power.
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = false;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        var trigger = new GameObject(Boomerang.ColliderChildName, obj.Transform) { Tag = GameTags.Boomerang, Layer = GameLayers.BoomerangInactive };
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = TriggerSize;
        box.IsTrigger = true;

        var spin = new GameObject(SpinEffectName, obj.Transform) { Layer = GameLayers.BoomerangInactive };
        spin.Transform.LocalScale = new Vector3(0.2f);
        spin.AddComponent<MeshFilter>().Mesh = BoomerangMesh.SpinArcs();
        var whirl = new Material("Unlit", "BoomerangSpin") { Transparent = true, RenderQueue = 3000 };
        whirl.SetColor(Material.BaseColor, new Color(1f, 1f, 1f, 0.55f));
        var spinRenderer = spin.AddComponent<MeshRenderer>();
        spinRenderer.SharedMaterial = whirl;
        spinRenderer.CastShadows = false;
        spinRenderer.DrawOutline = false;
        AddTrail(spin);
        spin.SetActive(false);

        var pulse = new Material("Unlit", "GrowthPulse") { Transparent = true, RenderQueue = 3000 };
        pulse.SetColor(Material.BaseColor, new Color(1f, 0.9f, 0.35f, 0.8f));

        var boomerang = obj.AddComponent<Boomerang>();
        boomerang.throwSound = Sounds.SoundClips.Clip("whoosh");
        boomerang.bounceSound = Sounds.SoundClips.Clip("wall");
        boomerang.catchSound = Sounds.SoundClips.Clip("catch");
        boomerang.hand = hand;
        boomerang.initTrans1 = rest;
        boomerang.initTrans2 = restGrown;
        boomerang.spinEffect = spin;
        boomerang.upsizeMaterial = pulse;
        boomerang.deadColor = DeadColor;
        return boomerang;
    }

    // White puffs shed from the spinning tips and left behind in the world: the streak of a fast throw.
    private static void AddTrail(GameObject spin)
    {
        var trail = spin.AddComponent<ParticleSystem>();
        trail.Looping = true;
        trail.SimulationSpace = ParticleSimulationSpace.World;
        trail.RateOverTime = 0f;
        trail.RateOverDistance = 5f;
        trail.StartLifetime = new ParticleRange(0.25f, 0.4f);
        trail.StartSpeed = new ParticleRange(0.1f, 0.4f);
        trail.StartSize = new ParticleRange(0.18f, 0.3f);
        trail.Shape = new EmitterShape { Kind = EmitterShapeKind.Disc, Radius = 0.45f, FromEdge = true };
        trail.StartColor = new ParticleColor(Color.White);
        trail.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White.WithAlpha(0.8f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        trail.SizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);
    }
}
