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
/// makes a fresh copy of a template and schedules its end, except the cuts' death burst, replayed from a few copies,
/// and the crowd figures' and police figures' ends (<see cref="ShowDeathParticles"/>, <see cref="ShowSplash"/>),
/// shown from copies made while the level loads; users reach it on the game controller's object.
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

    // Copies shown again and again: a crowd loses figures by the dozen, and making a copy cost more than the rest of
    // the frame. A copy is hidden again when a fresh one would have been destroyed.
    private readonly EffectPool _deathPool = new();
    private readonly EffectPool _splashPool = new();
    private readonly EffectPool _enemySplashPool = new();
    private double _lastFrameTime = double.NegativeInfinity;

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

    /// <summary>
    /// Makes <paramref name="deaths"/> copies of the death burst and of the splash and <paramref name="enemyDeaths"/>
    /// of the enemy splash ready for <see cref="ShowDeathParticles"/> and <see cref="ShowSplash"/>: a crowd level
    /// calls it while it loads, for its slots and its police.
    /// </summary>
    public void PrepareFigureEnds(int deaths, int enemyDeaths)
    {
        _deathPool.Fill(this, deathParticles, deaths, fades: false);
        _splashPool.Fill(this, splashPrefab, deaths, fades: true);
        _enemySplashPool.Fill(this, enemySplashPrefab, enemyDeaths, fades: true);
    }

    /// <summary>What <see cref="InstantiateDeathParticles"/> shows, from a ready copy (made now only when none is free).</summary>
    public GameObject? ShowDeathParticles(Vector3 position)
    {
        if (deathParticles is null) return null;
        var copy = _deathPool.Take(this, deathParticles, fades: false);
        copy.Copy.Transform.Position = position;
        copy.Show(Engine.Time.TimeAsDouble + DeathSeconds);
        return copy.Copy;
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
        }

        // Shown as a fresh copy would be: its bursts start over from the next simulation step.
        public void Show(double hideAt)
        {
            foreach (var ps in Systems) ps.Stop(clear: true);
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
