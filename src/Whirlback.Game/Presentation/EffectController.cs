using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Spawns the short-lived effects: particle bursts at a point and splash decals that fade on a surface. Every call
/// makes a fresh copy of a template and schedules its end, except the death burst and the figures' splashes
/// (<see cref="InstantiateDeathParticles"/>, <see cref="ShowSplash"/>), which come often enough (a cut, a crowd losing
/// figures by the dozen) that they are shown from copies made while the level loads and hidden again when a fresh
/// copy would have gone. Users reach it on the game controller's object.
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

    /// <summary>How many copies of the death burst a level with enemies to cut makes ready.</summary>
    public const int DeathBurstCopies = 3;

    // Copies shown again and again: making a copy costs more than the rest of a cut's frame. A copy is hidden again
    // when a fresh one would have been destroyed.
    private readonly EffectPool _deathPool = new();
    private readonly EffectPool _splashPool = new();
    private readonly EffectPool _enemySplashPool = new();
    private double _lastFrameTime = double.NegativeInfinity;

    // Each operation returns the copy it shows, or null when its template is not set.

    /// <summary>
    /// The death burst at the position, from a ready copy (made now only when none is free), keeping the template's
    /// own rotation (its burst may point along it); it plays as a fresh copy would and is hidden after
    /// <see cref="DeathSeconds"/>. A caller may change the copy's bursts: each showing starts from the template's.
    /// </summary>
    public GameObject? InstantiateDeathParticles(Vector3 position)
    {
        if (deathParticles is null) return null;
        var copy = _deathPool.Take(this, deathParticles, fades: false);
        copy.Copy.Transform.Position = position;
        copy.Show(Engine.Time.TimeAsDouble + DeathSeconds);
        return copy.Copy;
    }

    /// <summary>Makes <see cref="DeathBurstCopies"/> death bursts ready, if they are not there yet: a level with enemies to cut calls it while it loads.</summary>
    public void PrepareDeathBursts() => _deathPool.Fill(this, deathParticles, DeathBurstCopies, fades: false);

    /// <summary>
    /// Makes <paramref name="deaths"/> copies of the death burst and of the splash and <paramref name="enemyDeaths"/>
    /// of the enemy splash ready for <see cref="InstantiateDeathParticles"/> and <see cref="ShowSplash"/>: a crowd
    /// level calls it while it loads, for its slots and its police.
    /// </summary>
    public void PrepareFigureEnds(int deaths, int enemyDeaths)
    {
        _deathPool.Fill(this, deathParticles, deaths, fades: false);
        _splashPool.Fill(this, splashPrefab, deaths, fades: true);
        _enemySplashPool.Fill(this, enemySplashPrefab, enemyDeaths, fades: true);
    }

    /// <summary>What <see cref="InstantiateSplash"/> (or, for an enemy, <see cref="InstantiateEnemySplash"/>) shows, from a ready copy.</summary>
    public GameObject? ShowSplash(Vector3 point, Vector3 normal, bool enemy = false)
    {
        var template = enemy ? enemySplashPrefab : splashPrefab;
        if (template is null) return null;
        var copy = (enemy ? _enemySplashPool : _splashPool).Take(this, template, fades: true);
        Place(copy.Copy, point, normal);
        copy.Show(double.PositiveInfinity);
        if (copy.Fading is { } material)
        {
            material.Color = copy.Colour;
            material.TweenAlpha(0f, SplashFadeSeconds, copy.Renderer!).SetDelay(SplashFadeDelay).OnComplete(copy.Faded);
        }
        else copy.HideAt = Engine.Time.TimeAsDouble + SplashFadeDelay + SplashFadeSeconds;
        return copy.Copy;
    }

    // A copy goes back in the frame after the one whose end a fresh copy's destruction would have waited for.
    protected override void Update()
    {
        double last = _lastFrameTime;
        _lastFrameTime = Engine.Time.TimeAsDouble;
        _deathPool.HideDue(last);
        _splashPool.HideDue(last);
        _enemySplashPool.HideDue(last);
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
        Place(copy, point, normal);
        // The renderer's own material fades, never the template's shared one; the tween dies with the renderer.
        var renderer = copy.GetComponentInChildren<Renderer>();
        if (renderer?.Material is { } material)
            material.TweenAlpha(0f, SplashFadeSeconds, renderer).SetDelay(SplashFadeDelay).OnComplete(() => Destroy(copy));
        else
            Destroy(copy, SplashFadeDelay + SplashFadeSeconds); // nothing to fade: still leave on time
        return copy;
    }

    private void Place(GameObject copy, Vector3 point, Vector3 normal)
    {
        copy.Transform.Position = point + SplashLift * normal;
        var facing = Rotation.LookRotation(-normal);
        float roll = Engine.Random.Range(-180f, 180f);
        copy.Transform.Rotation = facing * Rotation.AngleAxis(roll, Vector3.UnitZ);
    }

    /// <summary>Copies of one template, hidden while free.</summary>
    private sealed class EffectPool
    {
        private readonly List<Reusable> _copies = new();

        public void Fill(EffectController owner, GameObject? template, int count, bool fades)
        {
            if (template is null) return;
            _copies.RemoveAll(static c => c.Copy.IsDestroyed);
            for (int i = _copies.Count; i < count; i++) _copies.Add(Make(owner, template, fades));
        }

        public Reusable Take(EffectController owner, GameObject template, bool fades)
        {
            for (int i = 0; i < _copies.Count; i++)
            {
                var c = _copies[i];
                if (!c.Busy && !c.Copy.IsDestroyed) return c;
            }
            _copies.RemoveAll(static c => c.Copy.IsDestroyed);
            var made = Make(owner, template, fades);
            _copies.Add(made);
            return made;
        }

        // Due with the same slack the engine gives a delayed destruction.
        public void HideDue(double lastFrameTime)
        {
            for (int i = 0; i < _copies.Count; i++)
            {
                var c = _copies[i];
                if (c.Busy && c.Copy.IsDestroyed) c.Busy = false; // removed by something else: made again when needed
                else if (c.Busy && c.HideAt <= lastFrameTime + GameTime.Epsilon) c.Hide();
            }
        }

        private static Reusable Make(EffectController owner, GameObject template, bool fades)
        {
            var copy = owner.Instantiate(template);
            var reusable = new Reusable(copy, copy.GetComponentsInChildren<ParticleSystem>());
            if (fades && copy.GetComponentInChildren<Renderer>() is { } renderer && renderer.Material is { } material)
            {
                reusable.Renderer = renderer;
                reusable.Fading = material;
                reusable.Colour = material.Color;
            }
            copy.SetActive(false);
            return reusable;
        }
    }

    private sealed class Reusable
    {
        public readonly GameObject Copy;
        public readonly ParticleSystem[] Systems;
        public readonly Action Faded;
        // Each burst's settings as made, which a caller may have changed for one showing (a Giant's bigger burst).
        private readonly (ParticleRange Size, ParticleRange Speed, EmitterShape Shape)[] _made;
        public Renderer? Renderer;
        public Material? Fading;
        public Color Colour;
        public bool Busy;
        public double HideAt;

        public Reusable(GameObject copy, ParticleSystem[] systems)
        {
            Copy = copy;
            Systems = systems;
            Faded = () => HideAt = double.NegativeInfinity;
            _made = new (ParticleRange, ParticleRange, EmitterShape)[systems.Length];
            for (int i = 0; i < systems.Length; i++) _made[i] = (systems[i].StartSize, systems[i].StartSpeed, systems[i].Shape);
        }

        // Shown as a fresh copy would be: its bursts start over from the next simulation step.
        public void Show(double hideAt)
        {
            for (int i = 0; i < Systems.Length; i++)
            {
                var ps = Systems[i];
                ps.Stop(clear: true);
                (ps.StartSize, ps.StartSpeed, ps.Shape) = _made[i];
            }
            Busy = true;
            HideAt = hideAt;
            Copy.SetActive(true);
        }

        public void Hide()
        {
            Busy = false;
            Copy.SetActive(false);
        }
    }
}
