/*
 * Plays the particle effects and splash decals built from code templates and checks how they
 * start, end and look. A test creates its Engine before any game object, then alternates Step
 * calls of one sixtieth of a second with checks on what the scene holds. Some tests instantiate a
 * built template directly; others let EffectTemplates.Fill load an EffectController and ask that
 * controller for copies. No state is shared between tests apart from the constant frame length and
 * the table of effects.
 */
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Presentation;
using Whirlback.Game.Services;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Presentation;

public class EffectTemplateTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A new row also needs its own arm in Build, because a name not listed there builds the
    /// confetti.
    /// </summary>
    public static TheoryData<string, float> Effects => new()
    {
        // template, seconds until its copy is removed
        { "DeathParticles", 1f },
        { "CollectParticles", 1f },
        { "SparkParticles", 1f },
        { "SmokeParticles", 2f },
        { "CoinParticles", 0.5f },
        { "Confetti", 3f },
    };

    private static GameObject Build(string name) => name switch
    {
        "DeathParticles" => EffectTemplates.DeathParticles(),
        "CollectParticles" => EffectTemplates.CollectParticles(),
        "SparkParticles" => EffectTemplates.SparkParticles(),
        "SmokeParticles" => EffectTemplates.SmokeParticles(),
        "CoinParticles" => CoinBurstTemplate.Build(),
        _ => ConfettiTemplate.Build(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_PlaysByItselfWhenCopied_AndIsOverBeforeItIsRemoved(string name, float removedAfter)
    {
        using var engine = new Engine(9, new EngineLog(TextWriter.Null));
        var copy = engine.Instantiate(Build(name), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var systems = copy.GetComponentsInChildren<ParticleSystem>();
        // Nothing here tells the systems to play, so particles after this one step prove that the
        // copy starts by itself.
        engine.Step(Frame);

        Assert.All(systems, ps => Assert.True(ps.ParticleCount > 0, $"{ps} emitted nothing"));
        // Modest for the software renderer: a few draws and about a hundred particles at most.
        Assert.InRange(systems.Length, 1, 7);
        // Counted after a single step, so this bounds the opening burst and not what may be
        // emitted later.
        Assert.InRange(systems.Sum(ps => ps.ParticleCount), 1, 120);

        // Stops one frame short of the removal, while the copy can still be inspected: 0.5 seconds
        // gives 30 - 2 = 28 steps here, 29 with the step already taken.
        int frames = (int)MathF.Round(removedAfter * 60f) - 2;
        for (int i = 0; i < frames; i++) engine.Step(Frame);
        Assert.All(systems, ps => Assert.False(ps.IsRunning, $"{ps} is still running when its copy goes"));
    }

    [Fact]
    public void CoinBurst_PlaysAgain_EachTimeThePoolHandsOutTheSameCopy()
    {
        using var engine = new Engine(9, new EngineLog(TextWriter.Null));
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        var template = CoinBurstTemplate.Build();
        engine.Step(Frame);
        pool.CreatePool(template, 1);

        for (int round = 0; round < 3; round++)
        {
            var burst = pool.GetObject(template)!;
            engine.Step(Frame);
            Assert.True(burst.GetComponent<ParticleSystem>()!.ParticleCount > 0, $"round {round} showed nothing");
            // With the step above this makes 30 frames, exactly half a second. The next round asks
            // the pool again only after the burst was seen inactive.
            for (int i = 0; i < 29; i++) engine.Step(Frame);
            Assert.False(burst.ActiveSelf); // it put itself away inside the half second
        }
    }

    [Fact]
    public void Confetti_PopsWithTheConfettiSound()
    {
        using var engine = new Engine(9, new EngineLog(TextWriter.Null));
        var played = new List<string>();
        // Subscribed before the copy is made, because no Step follows: the sound has to be played
        // within Instantiate itself, and exactly once.
        AudioWorld.Of(engine).Played += (_, clip, _) => played.Add(clip.Name);
        engine.Instantiate(ConfettiTemplate.Build());

        Assert.Equal(["confetti"], played);
    }

    [Fact]
    public void DeathBurst_FountainsUpward_FromTheTemplatesOwnRotation()
    {
        using var engine = new Engine(9, new EngineLog(TextWriter.Null));
        var effects = new GameObject("Main Controller").AddComponent<EffectController>();
        EffectTemplates.Fill(effects);
        engine.Step(Frame);
        // Only a position is passed in, so the upward direction checked below has to come from the
        // template.
        var copy = effects.InstantiateDeathParticles(new Vector3(0f, 1f, 4f))!;
        engine.Step(Frame);

        var chunks = copy.GetComponent<ParticleSystem>()!;
        Assert.True(copy.Transform.Forward.Y > 0.99f);
        // An average, since single chunks of the burst may fly sideways or down.
        Assert.True(chunks.Particles.ToArray().Average(p => p.Velocity.Y) > 2f);
    }

    [Fact]
    public void CutsDeathBursts_ShowCopiesMadeUpFront_EachPlaysItsBurstWhereTheCutWas()
    {
        using var engine = new Engine(9, new EngineLog(TextWriter.Null));
        var effects = new GameObject("Main Controller").AddComponent<EffectController>();
        EffectTemplates.Fill(effects);
        engine.Step(Frame);
        effects.PrepareDeathBursts();
        engine.Step(Frame);
        var copies = engine.ActiveScene.RootObjects.Where(o => o.Name == "DeathParticles").ToList();
        Assert.Equal(EffectController.DeathBurstCopies, copies.Count);
        // Made silent: nothing shows before a cut.
        Assert.All(copies, c => Assert.All(c.GetComponentsInChildren<ParticleSystem>(), ps => Assert.Equal(0, ps.ParticleCount)));

        // Baseline taken after the copies exist, so any object a cut adds to the scene root and
        // leaves there shows up as a higher count at the end.
        int objects = engine.ActiveScene.RootObjects.Count;
        var played = new List<GameObject>();
        // One cut more than there are copies: if every burst played is one of them, at least one
        // copy must have been used twice.
        for (int cut = 0; cut < EffectController.DeathBurstCopies + 1; cut++)
        {
            // Each cut gets its own place, for instance (2, 1, 8) for cut 2, so a reused copy that
            // was not moved fails the position check.
            var at = new Vector3(cut, 1f, 4f * cut);
            var copy = effects.InstantiateDeathParticles(at)!;
            engine.Step(Frame);
            Assert.Equal(at, copy.Transform.Position);
            Assert.True(copy.GetComponent<ParticleSystem>()!.ParticleCount > 0, $"cut {cut} showed no burst");
            played.Add(copy);
            for (int i = 0; i < 30; i++) engine.Step(Frame);
        }
        // Cuts half a second apart never need more than the copies made up front.
        Assert.Equal(objects, engine.ActiveScene.RootObjects.Count);
        Assert.All(played, p => Assert.Contains(p, copies));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SplashDecal_ShowsItsFrontOutOfTheSurface_Blended_AndUnshadowed(bool enemy)
    {
        using var engine = new Engine(9, new EngineLog(TextWriter.Null));
        var effects = new GameObject("Main Controller").AddComponent<EffectController>();
        EffectTemplates.Fill(effects);
        engine.Step(Frame);
        var template = enemy ? effects.enemySplashPrefab! : effects.splashPrefab!;
        var copy = enemy ? effects.InstantiateEnemySplash(Vector3.Zero, Vector3.UnitY)! : effects.InstantiateSplash(Vector3.Zero, Vector3.UnitY)!;

        var renderer = copy.GetComponentInChildren<MeshRenderer>()!;
        // The surface normal passed in is straight up, so the mesh's first normal, turned into
        // world space, must point up as well.
        var front = renderer.Transform.TransformDirection(renderer.Mesh!.Normals[0]);
        Assert.True(front.Y > 0.99f, $"the decal faces {front}");
        Assert.False(renderer.CastShadows);
        // Read from the template, with inactive objects included, so the renderer is found whether
        // or not the template is switched on.
        var material = template.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.SharedMaterial!;
        Assert.True(material.Transparent);
        Assert.NotNull(material.GetTexture<Texture2D>(Material.BaseMap));
    }
}
