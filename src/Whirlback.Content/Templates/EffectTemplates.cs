using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Templates.EffectParticles;

namespace Whirlback.Content.Templates;

/// <summary>
/// The effect controller's templates: bursts for a death, a pick-up, a spark and a puff of smoke, and the two
/// splash decals. Every burst plays by itself when copied and is over before the controller removes it.
/// </summary>
public static class EffectTemplates
{
    public static readonly Color DeathPink = Color.FromHex("#FF3B63");
    public static readonly Color SplashRed = Color.FromHex("#E8213F");
    public static readonly Color EnemySplashBlue = Color.FromHex("#3F5BFF");

    /// <summary>Builds all six templates into the controller's fields.</summary>
    public static void Fill(EffectController effects)
    {
        effects.deathParticles = DeathParticles();
        effects.collectParticles = CollectParticles();
        effects.sparkParticles = SparkParticles();
        effects.smokeParticles = SmokeParticles();
        effects.splashPrefab = Splash();
        effects.enemySplashPrefab = EnemySplash();
    }

    /// <summary>
    /// A sliced enemy: chunky pink cubes thrown up and tumbling down, glittering pops and a flash. The root points
    /// up, and the controller keeps the template's rotation, so the chunks fountain upward.
    /// </summary>
    public static GameObject DeathParticles()
    {
        var root = GameObject.CreateTemplate("DeathParticles");
        root.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);

        var chunks = OneShot(root, 18, new ParticleRange(0.55f, 0.9f));
        Meshes(chunks, EffectMeshes.Chunk, DeathPink, 0.45f);
        chunks.Shape = Cone(55f, 0.2f);
        chunks.StartSpeed = new ParticleRange(3.5f, 8f);
        chunks.StartSize = new ParticleRange(0.1f, 0.22f);
        chunks.StartRotation = new ParticleRange(0f, 360f);
        chunks.AngularVelocity = new ParticleRange(-720f, 720f);
        chunks.GravityModifier = 1.6f;
        chunks.Drag = 0.6f;
        chunks.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.7f, 1f), (1f, 0f));

        var pops = OneShotChild(root, "Pops", 10, new ParticleRange(0.25f, 0.5f));
        Billboards(pops, EffectTextures.SparkleStar, additive: false);
        pops.Shape = Sphere(0.2f);
        pops.StartSpeed = new ParticleRange(2f, 5.5f);
        pops.StartSize = new ParticleRange(0.35f, 0.6f);
        pops.StartRotation = new ParticleRange(0f, 90f);
        pops.StartColor = new ParticleColor(Color.White) { Palette = [Color.White, Color.FromHex("#FF8FB4"), Color.FromHex("#FFE45C")] };
        pops.Drag = 3.5f;
        pops.ColorOverLifetime = FadeOut(0.4f);
        pops.SizeOverLifetime = PopAndShrink(0.1f, 0.3f);

        Flash(root, Color.FromHex("#FFD0DC").WithAlpha(0.7f), 1.3f, 0.16f);
        return root;
    }

    /// <summary>A pick-up: mint and gold sparkles (blended, so their colours hold on bright floors) rising from a ring that widens on the ground.</summary>
    public static GameObject CollectParticles()
    {
        var root = GameObject.CreateTemplate("CollectParticles");
        var sparkles = OneShot(root, 16, new ParticleRange(0.45f, 0.8f));
        Billboards(sparkles, EffectTextures.SparkleStar, additive: false);
        sparkles.Shape = Sphere(0.3f, fromEdge: true);
        sparkles.StartSpeed = new ParticleRange(1.5f, 3.5f);
        sparkles.StartSize = new ParticleRange(0.25f, 0.45f);
        sparkles.StartRotation = new ParticleRange(0f, 90f);
        sparkles.StartColor = new ParticleColor(Color.White) { Palette = [Color.FromHex("#6BFFA0"), Color.FromHex("#FFF066"), Color.White] };
        sparkles.GravityModifier = -0.3f;
        sparkles.Drag = 2f;
        sparkles.ColorOverLifetime = FadeOut(0.5f);
        sparkles.SizeOverLifetime = PopAndShrink();

        var ring = OneShotChild(root, "Ring", 1, 0.35f);
        Billboards(ring, EffectTextures.ShockRing, additive: true, ParticleRenderMode.HorizontalBillboard);
        ring.Shape = Point;
        ring.StartSpeed = 0f;
        ring.StartSize = 2.2f;
        ring.StartColor = Color.FromHex("#8CFFB0").WithAlpha(0.9f);
        ring.ColorOverLifetime = FadeOut(0.3f);
        ring.SizeOverLifetime = ParticleCurve.Linear(0.3f, 1f);
        return root;
    }

    /// <summary>The boomerang glancing off something hard: hot streaks that cool from white to red, and a flash.</summary>
    public static GameObject SparkParticles()
    {
        var root = GameObject.CreateTemplate("SparkParticles");
        var sparks = OneShot(root, 16, new ParticleRange(0.2f, 0.45f));
        Billboards(sparks, null, additive: true, ParticleRenderMode.Stretched);
        sparks.Shape = Sphere(0.1f);
        sparks.StartSpeed = new ParticleRange(5f, 11f);
        sparks.StartSize = new ParticleRange(0.08f, 0.14f);
        sparks.StartColor = new ParticleColor(Color.FromHex("#FFF4A0"), Color.FromHex("#FFC040"));
        sparks.GravityModifier = 1.2f;
        sparks.Drag = 3f;
        sparks.ColorOverLifetime = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.5f, new Color(1f, 0.55f, 0.15f, 0.9f)),
            new GradientKey(1f, new Color(1f, 0.2f, 0f, 0f)));

        Flash(root, Color.FromHex("#FFF2B0"), 1.1f, 0.12f, EffectTextures.SparkleStar);
        return root;
    }

    /// <summary>A prop bursting: soft puffs that swell, turn and drift up as they fade, with a few glints.</summary>
    public static GameObject SmokeParticles()
    {
        var root = GameObject.CreateTemplate("SmokeParticles");
        var puffs = OneShot(root, 10, new ParticleRange(0.9f, 1.6f));
        Billboards(puffs, EffectTextures.SmokePuff, additive: false);
        puffs.Shape = Sphere(0.4f);
        puffs.StartSpeed = new ParticleRange(0.8f, 2.2f);
        puffs.StartSize = new ParticleRange(0.7f, 1.1f);
        puffs.StartRotation = new ParticleRange(0f, 360f);
        puffs.AngularVelocity = new ParticleRange(-60f, 60f);
        puffs.StartColor = new ParticleColor(Color.FromHex("#E4DEF0"), Color.FromHex("#BDB4D4"));
        puffs.GravityModifier = -0.08f;
        puffs.Drag = 2.2f;
        puffs.ColorOverLifetime = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.55f, Color.White.WithAlpha(0.75f)),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        puffs.SizeOverLifetime = new ParticleCurve((0f, 0.5f), (0.3f, 1.2f), (1f, 1.6f));

        var glints = OneShotChild(root, "Glints", 8, new ParticleRange(0.3f, 0.5f));
        Billboards(glints, EffectTextures.SparkleStar, additive: true);
        glints.Shape = Sphere(0.3f);
        glints.StartSpeed = new ParticleRange(3f, 6f);
        glints.StartSize = new ParticleRange(0.2f, 0.35f);
        glints.StartColor = Color.FromHex("#FFF6D0");
        glints.Drag = 3f;
        glints.ColorOverLifetime = FadeOut(0.4f);
        glints.SizeOverLifetime = PopAndShrink(0.1f, 0.4f);
        return root;
    }

    /// <summary>A red splat for a crowd figure's end.</summary>
    public static GameObject Splash() => Decal("Splash", SplashRed, 1.6f);

    /// <summary>A blue splat for a police figure's end.</summary>
    public static GameObject EnemySplash() => Decal("EnemySplash", EnemySplashBlue, 1.6f);

    /// <summary>
    /// A flat splat, unlit so it keeps its colour, blended so the controller can fade its alpha; the quad's front
    /// faces against its forward, which the controller points into the surface.
    /// </summary>
    private static GameObject Decal(string name, Color color, float size)
    {
        var root = GameObject.CreateTemplate(name);
        var quad = new GameObject("Decal", root.Transform);
        quad.Transform.LocalScale = new Vector3(size, size, 1f);
        quad.AddComponent<MeshFilter>().Mesh = EffectMeshes.Decal;
        var renderer = quad.AddComponent<MeshRenderer>();
        var material = new Material("Unlit", name) { Transparent = true, RenderQueue = 3000, Color = color };
        material.SetTexture(Material.BaseMap, EffectTextures.SplashSplat);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.DrawOutline = false;
        return root;
    }

    /// <summary>One big soft glow that swells and vanishes in a blink.</summary>
    internal static ParticleSystem Flash(GameObject parent, Color color, float size, float seconds, Texture2D? texture = null)
    {
        var flash = OneShotChild(parent, "Flash", 1, seconds);
        Billboards(flash, texture, additive: true);
        flash.Shape = Point;
        flash.StartSpeed = 0f;
        flash.StartSize = size;
        flash.StartColor = color;
        flash.ColorOverLifetime = FadeOut(0.2f);
        flash.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.3f);
        return flash;
    }
}
