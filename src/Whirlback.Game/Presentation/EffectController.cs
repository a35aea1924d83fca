using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Spawns the short-lived effects: particle bursts at a point and splash decals that fade on a surface. Every call
/// makes a fresh copy of a template and schedules its end, except the cuts' death burst, replayed from a few copies;
/// users reach it on the game controller's object.
/// </summary>
public sealed class EffectController : Behaviour
{
    public const float DeathSeconds = 1f;
    public const float CollectSeconds = 1f;
    public const float SmokeSeconds = 2f;
    public const float SparkSeconds = 1f;

    /// <summary>How far a splash sits off its surface, along the normal.</summary>
    public const float SplashLift = 0.2f;

    public const float SplashFadeDelay = 3f;
    public const float SplashFadeSeconds = 0.5f;

    public GameObject? splashPrefab;
    public GameObject? enemySplashPrefab;
    public GameObject? deathParticles;
    public GameObject? collectParticles;
    public GameObject? sparkParticles;
    public GameObject? smokeParticles;

    /// <summary>How many copies of the death burst the cuts take turns with.</summary>
    public const int DeathBurstCopies = 3;

    private readonly List<(GameObject Copy, ParticleSystem[] Systems)> _deathBursts = new(DeathBurstCopies);
    private int _nextDeathBurst;

    // Each operation returns the copy it made, or null when its template is not set.

    /// <summary>Keeps the template's own rotation (its burst may point along it) and moves it to the position.</summary>
    public GameObject? InstantiateDeathParticles(Vector3 position)
    {
        if (deathParticles is null) return null;
        var copy = Instantiate(deathParticles);
        copy.Transform.Position = position;
        Destroy(copy, DeathSeconds);
        return copy;
    }

    /// <summary>
    /// Makes the copies of the death burst that <see cref="PlayDeathBurst"/> replays, if they are not there yet: a
    /// level with enemies to cut calls it while it loads.
    /// </summary>
    public void PrepareDeathBursts()
    {
        if (deathParticles is null) return;
        _deathBursts.RemoveAll(static b => b.Copy.IsDestroyed);
        while (_deathBursts.Count < DeathBurstCopies)
        {
            var copy = Instantiate(deathParticles);
            var systems = copy.GetComponentsInChildren<ParticleSystem>();
            // Silent until a cut calls for it.
            foreach (var ps in systems) ps.Stop(clear: true);
            _deathBursts.Add((copy, systems));
        }
    }

    /// <summary>
    /// The death burst of a cut enemy at the position, from a few copies made once and replayed in turn: making a
    /// copy costs more than all the rest of a cut, and cuts come often. The copy stays for the next cut.
    /// </summary>
    public GameObject? PlayDeathBurst(Vector3 position)
    {
        if (deathParticles is null) return null;
        if (_deathBursts.Count < DeathBurstCopies || _deathBursts[_nextDeathBurst % _deathBursts.Count].Copy.IsDestroyed) PrepareDeathBursts();
        var (copy, systems) = _deathBursts[_nextDeathBurst++ % _deathBursts.Count];
        copy.Transform.Position = position;
        foreach (var ps in systems)
        {
            ps.Stop(clear: true);
            ps.Play();
        }
        return copy;
    }

    public GameObject? InstantiateCollectParticles(Vector3 position) => Burst(collectParticles, position, CollectSeconds);

    public GameObject? InstatiateSmokeParticles(Vector3 position) => Burst(smokeParticles, position, SmokeSeconds);

    public GameObject? InstantiateSparkParticles(Vector3 position) => Burst(sparkParticles, position, SparkSeconds);

    public GameObject? InstantiateSplash(Vector3 point, Vector3 normal) => Splash(splashPrefab, point, normal);

    public GameObject? InstantiateEnemySplash(Vector3 point, Vector3 normal) => Splash(enemySplashPrefab, point, normal);

    private GameObject? Burst(GameObject? template, Vector3 position, float seconds)
    {
        if (template is null) return null;
        var copy = Instantiate(template, position, Quaternion.Identity);
        Destroy(copy, seconds);
        return copy;
    }

    /// <summary>A decal facing into the surface with a random roll, so repeated splashes never line up; it fades after 3 s, then goes.</summary>
    private GameObject? Splash(GameObject? template, Vector3 point, Vector3 normal)
    {
        if (template is null) return null;
        var copy = Instantiate(template);
        copy.Transform.Position = point + SplashLift * normal;
        var facing = Rotation.LookRotation(-normal);
        float roll = Engine.Random.Range(-180f, 180f);
        copy.Transform.Rotation = facing * Rotation.AngleAxis(roll, Vector3.UnitZ);
        // The renderer's own material fades, never the template's shared one; the tween dies with the renderer.
        var renderer = copy.GetComponentInChildren<Renderer>();
        if (renderer?.Material is { } material)
            material.TweenAlpha(0f, SplashFadeSeconds, renderer).SetDelay(SplashFadeDelay).OnComplete(() => Destroy(copy));
        else
            Destroy(copy, SplashFadeDelay + SplashFadeSeconds); // nothing to fade: still leave on time
        return copy;
    }
}
