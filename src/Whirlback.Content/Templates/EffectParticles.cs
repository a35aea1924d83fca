using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Templates;

/// <summary>Shared pieces of the effect templates: one-shot particle systems, their materials and fades.</summary>
internal static class EffectParticles
{
    /// <summary>A system on <paramref name="obj"/> that plays once when copied and emits only its bursts.</summary>
    public static ParticleSystem OneShot(GameObject obj, int count, ParticleRange lifetime)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Duration = 0.05f;
        ps.Looping = false;
        ps.PlayOnAwake = true;
        ps.RateOverTime = 0f;
        ps.StartLifetime = lifetime;
        ps.MaxParticles = count;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    public static ParticleSystem OneShotChild(GameObject parent, string name, int count, ParticleRange lifetime) =>
        OneShot(new GameObject(name, parent.Transform), count, lifetime);

    /// <summary>A blended (or, with <paramref name="additive"/>, glowing) billboard picture.</summary>
    public static void Billboards(ParticleSystem ps, Texture2D? texture, bool additive, ParticleRenderMode mode = ParticleRenderMode.Billboard)
    {
        ps.RenderMode = mode;
        ps.Additive = additive;
        if (texture is null) return; // the backend's soft dot
        var material = new Material("Particle", texture.Name) { Transparent = true };
        material.SetTexture(Material.BaseMap, texture);
        ps.Material = material;
    }

    /// <summary>Lit mesh particles in one colour, glowing a little so they stay bright in shade.</summary>
    public static void Meshes(ParticleSystem ps, Mesh mesh, Color color, float glow)
    {
        ps.RenderMode = ParticleRenderMode.Mesh;
        ps.Mesh = mesh;
        var material = new Material("Lit", mesh.Name) { Color = color };
        material.SetColor(Material.EmissionColor, (color * glow).WithAlpha(1f));
        ps.Material = material;
    }

    /// <summary>Full colour until <paramref name="holdUntil"/> of the life, then fading to nothing.</summary>
    public static Gradient FadeOut(float holdUntil = 0.5f) =>
        new(new GradientKey(0f, Color.White), new GradientKey(holdUntil, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));

    /// <summary>Pops up to full size early, holds, and shrinks away at the end.</summary>
    public static ParticleCurve PopAndShrink(float popUntil = 0.15f, float holdUntil = 0.6f) =>
        new((0f, 0.4f), (popUntil, 1.1f), (popUntil * 1.6f, 1f), (holdUntil, 1f), (1f, 0f));

    public static EmitterShape Sphere(float radius, bool fromEdge = false) => new() { Kind = EmitterShapeKind.Sphere, Radius = radius, FromEdge = fromEdge };

    public static EmitterShape Cone(float angle, float radius) => new() { Kind = EmitterShapeKind.Cone, Angle = angle, Radius = radius };

    public static EmitterShape Point => new() { Kind = EmitterShapeKind.Point };
}
