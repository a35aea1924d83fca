using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using static Whirlback.Content.Templates.EffectParticles;

namespace Whirlback.Content.Templates;

/// <summary>
/// The gold glitter of a coin pick-up, handed out by the game controller's pool. One system on the root only:
/// it turns its object off once its last particle is gone (well inside the pool's half second), and that is
/// what lets the same copy play again the next time the pool hands it out.
/// </summary>
public static class CoinBurstTemplate
{
    public const string Name = "CoinParticles";

    /// <summary>Enough copies that the pool never hands out one still in use, at any pick-up rate of a course.</summary>
    public const int PoolSize = 10;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        var glitter = OneShot(root, 14, new ParticleRange(0.25f, 0.42f));
        // Blended rather than glowing: gold stays gold over a bright floor.
        Billboards(glitter, EffectTextures.SparkleStar, additive: false);
        glitter.StopAction = ParticleStopAction.Disable;
        glitter.Shape = Sphere(0.25f);
        glitter.StartSpeed = new ParticleRange(2f, 4.5f);
        glitter.StartSize = new ParticleRange(0.25f, 0.5f);
        glitter.StartRotation = new ParticleRange(0f, 90f);
        glitter.AngularVelocity = new ParticleRange(-180f, 180f);
        glitter.StartColor = new ParticleColor(Color.White) { Palette = [Color.FromHex("#FFD23F"), Color.FromHex("#FFF2A0"), Color.White] };
        glitter.GravityModifier = 0.5f;
        glitter.Drag = 3f;
        glitter.SizeOverLifetime = new ParticleCurve((0f, 0.5f), (0.2f, 1f), (1f, 0f));
        return root;
    }
}
