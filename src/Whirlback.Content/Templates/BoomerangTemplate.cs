using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Templates;

/// <summary>Builds the boomerang as it rests in a hand: mesh with its growth shape, body, trigger volume and spin effect.</summary>
public static class BoomerangTemplate
{
    public const string Name = "Boomerang";
    public const string SpinEffectName = "SpinEffect";

    /// <summary>The trigger volume at weight 0; growth widens it horizontally up to five times.</summary>
    public static readonly Vector3 TriggerSize = new(0.8f, 0.4f, 0.8f);

    public static readonly Color Wood = new(1f, 0.62f, 0.12f);
    public static readonly Color DeadColor = new(0.55f, 0.05f, 0.05f);

    /// <summary>
    /// Makes the boomerang under <paramref name="holder"/> (the hand's parent, which also holds the two rest poses),
    /// homing on <paramref name="hand"/>.
    /// </summary>
    public static Boomerang Build(Transform holder, Transform hand, Transform rest, Transform restGrown)
    {
        var obj = new GameObject(Name, holder) { Layer = Layers.BoomerangInactive };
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

        var trigger = new GameObject(Boomerang.ColliderChildName, obj.Transform) { Tag = CombatTags.Boomerang, Layer = Layers.BoomerangInactive };
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = TriggerSize;
        box.IsTrigger = true;

        var spin = new GameObject(SpinEffectName, obj.Transform) { Layer = Layers.BoomerangInactive };
        spin.Transform.LocalScale = new Vector3(0.2f);
        spin.AddComponent<MeshFilter>().Mesh = BoomerangMesh.SpinArcs();
        var whirl = new Material("Unlit", "BoomerangSpin") { Transparent = true, RenderQueue = 3000 };
        whirl.SetColor(Material.BaseColor, new Color(1f, 0.95f, 0.8f, 0.45f));
        var spinRenderer = spin.AddComponent<MeshRenderer>();
        spinRenderer.SharedMaterial = whirl;
        spinRenderer.CastShadows = false;
        spinRenderer.DrawOutline = false;
        spin.SetActive(false);

        var pulse = new Material("Unlit", "GrowthPulse") { Transparent = true, RenderQueue = 3000 };
        pulse.SetColor(Material.BaseColor, new Color(1f, 0.9f, 0.35f, 0.8f));

        var boomerang = obj.AddComponent<Boomerang>();
        boomerang.hand = hand;
        boomerang.initTrans1 = rest;
        boomerang.initTrans2 = restGrown;
        boomerang.spinEffect = spin;
        boomerang.upsizeMaterial = pulse;
        boomerang.deadColor = DeadColor;
        return boomerang;
    }
}
