using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Particles;

/// <summary>
/// Particles simulated on the CPU after every LateUpdate and drawn by the backend: bursts, rates over time and
/// distance, a start range for lifetime, speed, size, rotation and colour, changes over life, gravity and drag.
/// </summary>
/// <remarks>Plays when it first becomes live if <see cref="PlayOnAwake"/>; a copy of a template plays on its own.</remarks>
public sealed class ParticleSystem : Behaviour
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private bool _autoPlayPending;
    private bool _runUnfinished;
    private float _cycleTime;
    private float _rateDebt;
    private float _distanceDebt;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private int _burstCycle;

    // Cycle settings
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 500;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    // Start values
    public ParticleRange StartLifetime { get; set; } = 1f;

    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 0.3f;

    /// <summary>Start rotation in degrees (about the view axis; about Y for flat billboards; about each axis for meshes).</summary>
    public ParticleRange StartRotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;

    public ParticleColor StartColor { get; set; } = new(Color.White);

    /// <summary>Share of world gravity that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Loss of speed per second (0 none; 2 halves it in about a third of a second).</summary>
    public float Drag { get; set; }

    // Emission
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the system's object moves.</summary>
    public float RateOverDistance { get; set; }

    public List<ParticleBurst> Bursts { get; set; } = new();

    public EmitterShape Shape { get; set; } = new();

    // Over life
    public Gradient? ColorOverLifetime { get; set; }

    public ParticleCurve? SizeOverLifetime { get; set; }

    public ParticleCurve? SpeedOverLifetime { get; set; }

    // Drawing
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>The picture and blend of billboards, or the surface of mesh particles; null draws soft white dots.</summary>
    public Material? Material { get; set; }

    public Mesh? Mesh { get; set; }

    /// <summary>Additive glow instead of alpha blending for billboards.</summary>
    public bool Additive { get; set; }

    /// <summary>Length of stretched billboards per unit of speed.</summary>
    public float StretchFactor { get; set; } = 0.08f;

    public bool IsPlaying => _playing || AutoPlayDue;

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsRunning => IsPlaying || _count > 0;

    private bool AutoPlayDue => _autoPlayPending && PlayOnAwake;

    public int ParticleCount => _count;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds since the current cycle began.</summary>
    public float Time => _cycleTime;

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Engine).Add(this);
        // Started at the first simulation step, so code that builds the system can still turn this off;
        // a pooled effect shown again plays again.
        if (!_playing) _autoPlayPending = true;
    }

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);

    /// <summary>Starts emitting from the beginning of the cycle; a system already playing goes on.</summary>
    public void Play()
    {
        _autoPlayPending = false;
        if (_playing) return;
        _playing = true;
        _runUnfinished = true;
        _cycleTime = 0f;
        _burstCycle = 0;
        _rateDebt = 0f;
        _distanceDebt = 0f;
        _hasLastPosition = false;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _autoPlayPending = false;
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now from the shape, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(default, 0f);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> live particles (at most <see cref="MaxParticles"/>) now, so that an
    /// emitter whose load grows during play (the footprints of a growing group) never grows its store mid-scene.
    /// </summary>
    public void Reserve(int count)
    {
        count = Math.Min(count, MaxParticles);
        if (count > _particles.Length) Array.Resize(ref _particles, count);
    }

    /// <summary>Emits particles with some start values given (a footprint at a position with a rotation).</summary>
    public void Emit(EmitParams overrides, int count = 1)
    {
        for (int i = 0; i < count; i++) Spawn(overrides, 0f);
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits what is due; the render world calls it each frame.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        if (AutoPlayDue) Play();
        _autoPlayPending = false;
        Age(dt);
        if (_playing) EmitDue(dt);
        if (!_playing && _count == 0 && _runUnfinished)
        {
            _runUnfinished = false;
            Finish();
        }
    }

    private void Age(float dt)
    {
        Vector3 gravity = Gravity * GravityModifier * dt;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            float speedFactor = SpeedOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f;
            p.Position += p.Velocity * speedFactor * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (write != i) _particles[write] = p;
            write++;
        }
        _count = write;
    }

    private void EmitDue(float dt)
    {
        float start = _cycleTime;
        float end = start + dt;

        // Bursts whose time falls in (start, end], or at 0 on the first step of a cycle.
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            for (int c = 0; c < Math.Max(burst.Cycles, 1); c++)
            {
                float at = burst.Time + c * burst.Interval;
                bool due = start == 0f && _burstCycle == 0 ? at >= 0f && at <= end : at > start && at <= end;
                if (due && at <= Duration) Emit(burst.Count);
            }
        }
        _burstCycle = 1;

        if (RateOverTime > 0f)
        {
            _rateDebt += RateOverTime * dt;
            int n = (int)_rateDebt;
            _rateDebt -= n;
            for (int i = 0; i < n; i++) Spawn(default, dt * (1f - (i + 1f) / (n + 1f)));
        }

        if (RateOverDistance > 0f)
        {
            var position = Transform.Position;
            if (_hasLastPosition)
            {
                _distanceDebt += Vector3.Distance(position, _lastPosition) * RateOverDistance;
                int n = (int)_distanceDebt;
                _distanceDebt -= n;
                Emit(n);
            }
            _lastPosition = position;
            _hasLastPosition = true;
        }

        _cycleTime = end;
        if (_cycleTime >= Duration)
        {
            if (Looping)
            {
                _cycleTime -= Duration > 0f ? Duration * MathF.Floor(_cycleTime / Duration) : _cycleTime;
                _burstCycle = 0;
                // A new cycle starts at 0 for bursts; keep the overshoot for rates only.
                if (_cycleTime > 0f) EmitBurstsUpTo(_cycleTime);
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void EmitBurstsUpTo(float end)
    {
        foreach (var burst in Bursts)
        {
            for (int c = 0; c < Math.Max(burst.Cycles, 1); c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at >= 0f && at <= end) Emit(burst.Count);
            }
        }
        _burstCycle = 1;
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Destroy when !GameObject.IsDestroyPending:
                Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
        }
    }

    private void Spawn(in EmitParams overrides, float alreadyAged)
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 16)));
        var random = RenderWorld.Of(Engine).Random;
        var (localPosition, localDirection) = Shape.Sample(random);
        float speed = StartSpeed.Draw(random);
        Vector3 position, velocity;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(localPosition, Transform.LocalToWorldMatrix);
            velocity = Vector3.Transform(localDirection, Transform.Rotation) * speed;
        }
        else
        {
            position = localPosition;
            velocity = localDirection * speed;
        }
        float rotation = StartRotation.Draw(random);
        var p = new Particle
        {
            Position = overrides.Position ?? position,
            Velocity = overrides.Velocity ?? velocity,
            Rotation = overrides.Rotation3D ?? (RenderMode == ParticleRenderMode.Mesh
                ? new Vector3(StartRotation.Draw(random), StartRotation.Draw(random), rotation)
                : new Vector3(0f, 0f, overrides.Rotation ?? rotation)),
            AngularVelocity = RenderMode == ParticleRenderMode.Mesh
                ? new Vector3(AngularVelocity.Draw(random), AngularVelocity.Draw(random), AngularVelocity.Draw(random))
                : new Vector3(0f, 0f, AngularVelocity.Draw(random)),
            StartSize = overrides.StartSize ?? StartSize.Draw(random),
            StartColor = overrides.StartColor ?? StartColor.Draw(random),
            Lifetime = MathF.Max(overrides.StartLifetime ?? StartLifetime.Draw(random), 1e-3f),
            Age = 0f,
        };
        if (overrides.Rotation is { } r && overrides.Rotation3D is null) p.Rotation = new Vector3(0f, 0f, r);
        // Particles born part-way through a frame start part-way along, so a steady rate looks steady.
        if (alreadyAged > 0f)
        {
            p.Age = MathF.Min(alreadyAged, p.Lifetime * 0.5f);
            p.Position += p.Velocity * p.Age;
        }
        _particles[_count++] = p;
    }

    /// <summary>A particle's size now, with its size over life.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    /// <summary>A particle's colour now, with its colour over life.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorldMatrix);
}
