using Whirlback.Content.Sounds;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using static Whirlback.Content.Templates.EffectParticles;

namespace Whirlback.Content.Templates;

/// <summary>
/// The finish's confetti (<c>endParticles</c>): made as a child of the camera a few units in front of it, it pops
/// with a flash and glitter and throws slips of paper in five colours up across the view, which tumble and
/// flutter down. Particles live in the camera's space, so the burst stays in view while the camera moves on; all
/// of it is over within the three seconds the game controller gives it.
/// </summary>
public static class ConfettiTemplate
{
    public const string Name = "Confetti";

    /// <summary>The longest any particle lives; the game controller removes the copy after 3 s.</summary>
    public const float LongestLife = 2.8f;

    public static readonly Color[] PaperColors =
    [
        Color.FromHex("#FF4F9A"), Color.FromHex("#FFD23F"), Color.FromHex("#3FD0FF"), Color.FromHex("#6BE36B"), Color.FromHex("#A06BFF"),
    ];

    private static readonly Lazy<AudioClip> PopSound = new(() => new AudioClip("confetti", SoundLibrary.Build("confetti"), 1, Synth.SampleRate));

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = PopSound.Value;
        sound.PlayOnAwake = true;

        var glitter = OneShot(root, 24, new ParticleRange(0.5f, 0.9f));
        glitter.SimulationSpace = ParticleSimulationSpace.Local;
        Billboards(glitter, EffectTextures.SparkleStar, additive: true);
        glitter.Shape = Sphere(0.3f);
        glitter.StartSpeed = new ParticleRange(2f, 4f);
        glitter.StartSize = new ParticleRange(0.18f, 0.34f);
        glitter.StartRotation = new ParticleRange(0f, 90f);
        glitter.StartColor = new ParticleColor(Color.White) { Palette = [.. PaperColors, Color.White, Color.White] };
        glitter.Drag = 3f;
        glitter.ColorOverLifetime = FadeOut(0.5f);
        glitter.SizeOverLifetime = PopAndShrink(0.1f, 0.5f);

        var flash = EffectTemplates.Flash(root, Color.White.WithAlpha(0.5f), 1.2f, 0.2f);
        flash.SimulationSpace = ParticleSimulationSpace.Local;

        for (int i = 0; i < PaperColors.Length; i++) AddPaper(root, PaperColors[i], i);
        return root;
    }

    // One colour of paper: instanced mesh particles share one material, so each colour is its own system.
    private static void AddPaper(GameObject root, Color color, int index)
    {
        var paper = OneShotChild(root, "Paper " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 16, new ParticleRange(2.1f, LongestLife));
        // Thrown from just below the middle, upward in a wide cone (which also spreads them in depth).
        paper.Transform.LocalPosition = new System.Numerics.Vector3(0f, -0.3f, 0f);
        paper.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        paper.SimulationSpace = ParticleSimulationSpace.Local;
        Meshes(paper, EffectMeshes.Paper, color, 0.2f);
        paper.Shape = Cone(58f, 0.3f);
        paper.StartSpeed = new ParticleRange(4f, 7f);
        paper.StartSize = new ParticleRange(0.15f, 0.24f);
        paper.StartRotation = new ParticleRange(0f, 360f);
        paper.AngularVelocity = new ParticleRange(-420f, 420f);
        // Strong drag against gentle gravity: a quick throw, then a slow flutter down.
        paper.GravityModifier = 0.3f;
        paper.Drag = 2.2f;
        paper.SizeOverLifetime = new ParticleCurve((0f, 0.4f), (0.06f, 1f), (0.85f, 1f), (1f, 0f));
    }
}
