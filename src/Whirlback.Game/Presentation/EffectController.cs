using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Spawns the short-lived effects: particle bursts at a point and splash decals that fade on a surface. Every call
/// makes a fresh copy of a template and schedules its end; users reach it on the game controller's object.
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
