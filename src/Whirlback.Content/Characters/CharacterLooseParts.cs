using System.Collections.Concurrent;
using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>
/// Loose parts on a figure's head, each a small rigid mesh on its own bone with a <see cref="JiggleBone"/>: the
/// brute's floppy ears, the player's tuft of hair, the runner's ponytail. No clip writes these bones; they follow
/// the head and trail behind it.
/// </summary>
public static class CharacterLooseParts
{
    public const string EarLeft = "Ear.L";
    public const string EarRight = "Ear.R";
    public const string Tuft = "Tuft";
    public const string Ponytail = "Ponytail";

    private static readonly ConcurrentDictionary<(CharacterStyle, string), Mesh> Meshes = new();

    public static void Add(CharacterModel model, CharacterBones bones)
    {
        var style = model.Style;
        if (style.LooseParts == LooseParts.None) return;
        var (center, radii) = CharacterBody.HeadShape(bones);
        var fromHead = center - bones.Joint(CharacterBones.Head);
        if (style.LooseParts.HasFlag(LooseParts.Ears))
        {
            foreach (var (name, side) in new[] { (EarLeft, -1f), (EarRight, 1f) })
            {
                var at = fromHead + new Vector3(side * radii.X * 0.92f, radii.Y * 0.25f, -0.02f);
                Part(model, name, at, MeshFor(style, name, () => Ear(side)), model.Skin, wobble: 10f, degrees: 28f);
            }
        }
        if (style.LooseParts.HasFlag(LooseParts.Tuft))
        {
            var at = fromHead + new Vector3(0f, radii.Y * 1.02f, -radii.Z * 0.1f);
            Part(model, Tuft, at, MeshFor(style, Tuft, TuftMesh), model.Bottom, wobble: 10f, degrees: 22f);
        }
        if (style.LooseParts.HasFlag(LooseParts.Ponytail))
        {
            var at = fromHead + new Vector3(0f, radii.Y * 0.35f, -radii.Z * 0.95f);
            Part(model, Ponytail, at, MeshFor(style, Ponytail, PonytailMesh), model.Bottom, wobble: 8f, degrees: 35f);
        }
    }

    /// <summary>
    /// Gives the loose parts a beat in the run: the ears flap and the tuft nods at each footfall, the ponytail swings
    /// from side to side with the stride. Their jiggle bones trail that beat, which is what makes them look loose;
    /// the idle holds them at rest.
    /// </summary>
    public static void AddSwing(CharacterStyle style, Whirlback.Platform.Animation.AnimationClip run, Whirlback.Platform.Animation.AnimationClip idle)
    {
        if (style.LooseParts == LooseParts.None) return;
        string head = PathOf(CharacterBones.Head) + "/";
        float period = run.Length;
        const int keys = 8;
        void Swing(string part, Func<float, Quaternion> at)
        {
            var frames = new (float, Quaternion)[keys + 1];
            for (int k = 0; k <= keys; k++) frames[k] = (period * k / keys, at((float)k / keys));
            run.SetRotation(head + part, Whirlback.Platform.Animation.CurveInterpolation.Smooth, frames);
            idle.SetRotation(head + part, Whirlback.Platform.Animation.CurveInterpolation.Linear, (0f, Quaternion.Identity), (idle.Length, Quaternion.Identity));
        }
        // Two footfalls a cycle: a beat at twice the stride.
        static float Beat(float phase) => MathF.Cos(2f * MathF.Tau * phase);
        static float Stride(float phase) => MathF.Sin(MathF.Tau * phase);
        if (style.LooseParts.HasFlag(LooseParts.Ears))
        {
            Swing(EarLeft, p => CharacterPose.Euler(0f, 0f, 24f * Beat(p)));
            Swing(EarRight, p => CharacterPose.Euler(0f, 0f, -24f * Beat(p)));
        }
        if (style.LooseParts.HasFlag(LooseParts.Tuft)) Swing(Tuft, p => CharacterPose.Euler(-18f * Beat(p), 0f, 6f * Stride(p)));
        if (style.LooseParts.HasFlag(LooseParts.Ponytail)) Swing(Ponytail, p => CharacterPose.Euler(10f * Beat(p), 0f, 22f * Stride(p)));
    }

    private static void Part(CharacterModel model, string name, Vector3 localPosition, Mesh mesh, Material material, float wobble, float degrees)
    {
        var part = new GameObject(name, model.Head);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // Too small to throw a shadow worth its draw.
        renderer.CastShadows = false;
        var jiggle = part.AddComponent<JiggleBone>();
        jiggle.wobbleFactor = wobble;
        jiggle.maxRotationDegrees = degrees;
    }

    private static Mesh MeshFor(CharacterStyle style, string part, Func<Mesh> build) => Meshes.GetOrAdd((style, part), _ => build());

    // A flat, rounded flap standing out and up from its root at the bone.
    private static Mesh Ear(float side)
    {
        var flap = MeshShapes.Sphere(0.5f, 12);
        var place = Matrix4x4.CreateScale(0.07f, 0.3f, 0.18f)
            * Matrix4x4.CreateTranslation(0f, 0.13f, 0f)
            * Matrix4x4.CreateRotationZ(-side * 0.85f);
        return MeshShapes.Transformed(flap, place, side < 0f ? "Ear.L" : "Ear.R");
    }

    // Three short locks fanning up and back from the crown.
    private static Mesh TuftMesh()
    {
        var parts = new List<Mesh>();
        foreach (var (lean, turn, length) in new[] { (-0.5f, 0f, 0.2f), (-0.75f, 0.45f, 0.16f), (-0.75f, -0.45f, 0.16f) })
        {
            var lock_ = MeshShapes.Capsule(0.045f, length, 8);
            parts.Add(MeshShapes.Transformed(lock_, Matrix4x4.CreateTranslation(0f, length * 0.5f - 0.02f, 0f)
                * Matrix4x4.CreateRotationX(lean) * Matrix4x4.CreateRotationY(turn)));
        }
        return MeshShapes.Combine(parts, Tuft);
    }

    // A tail of hair hanging down the back from the band.
    private static Mesh PonytailMesh()
    {
        var knot = MeshShapes.Sphere(0.08f, 10);
        var tail = MeshShapes.Transformed(MeshShapes.Capsule(0.07f, 0.42f, 10),
            Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0f, -0.2f, 0f) * Matrix4x4.CreateRotationX(0.5f));
        return MeshShapes.Combine([knot, tail], Ponytail);
    }
}
