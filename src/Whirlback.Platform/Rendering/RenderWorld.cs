using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Particles;

namespace Whirlback.Platform.Rendering;

/// <summary>
/// What one engine has to draw: its live renderers, lights and particle systems, the scene's render settings and
/// this frame's instanced draw requests. Headless runs keep it too, so game code never asks whether a window exists.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<ParticleSystem> _particles = new(32);
    private readonly List<InstancedDraw> _instanced = new(16);
    private int _instancedCount;
    private int _instancedFrame = -1;
    private readonly Engine _engine;

    private RenderWorld(Engine engine)
    {
        _engine = engine;
        Random = new Mathematics.RandomSource(unchecked(engine.Seed * 7919 + 17));
        Debug = new DebugOverlay(engine.Log);
    }

    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld Of(Engine engine)
    {
        var world = engine.GetSystem<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld(engine);
            engine.AddSystem(world);
        }
        return world;
    }

    public RenderSettings Settings { get; } = new();

    public List<Light> Lights { get; } = new(2);

    /// <summary>Development guides (lines, spheres) drawn after the scene; off unless a run switches it on.</summary>
    public DebugOverlay Debug { get; }

    /// <summary>Effects draw from their own seeded source so that a burst never shifts the game's random sequence.</summary>
    public Mathematics.RandomSource Random { get; }

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>This frame's instanced draw requests; while paused, those of the last frame that ran, since nothing asks again.</summary>
    public ReadOnlySpan<InstancedDraw> InstancedDraws =>
        _instancedFrame == _engine.Time.FrameCount || _engine.IsPaused ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_instanced)[.._instancedCount] : [];

    internal void Add(Renderer renderer)
    {
        if (renderer.RenderIndex >= 0) return;
        renderer.RenderIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int i = renderer.RenderIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.RenderIndex = i;
        _renderers.RemoveAt(last);
        renderer.RenderIndex = -1;
    }

    internal void Add(ParticleSystem system)
    {
        if (!_particles.Contains(system)) _particles.Add(system);
    }

    internal void Remove(ParticleSystem system) => _particles.Remove(system);

    internal void QueueInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices, bool castShadows)
    {
        int frame = _engine.Time.FrameCount;
        if (_instancedFrame != frame)
        {
            _instancedFrame = frame;
            _instancedCount = 0;
        }
        if (_instancedCount == _instanced.Count) _instanced.Add(new InstancedDraw());
        var draw = _instanced[_instancedCount++];
        if (draw.Buffer.Length < matrices.Length) draw.Buffer = new Matrix4x4[Math.Max(matrices.Length, draw.Buffer.Length * 2)];
        matrices.CopyTo(draw.Buffer);
        draw.Count = matrices.Length;
        draw.Mesh = mesh;
        draw.SubMesh = subMesh;
        draw.Material = material;
        draw.CastShadows = castShadows;
    }

    // Particles move after every LateUpdate, so they start from where their emitters ended the frame.
    void IEngineSystem.AfterLateUpdate()
    {
        float dt = _engine.Time.DeltaTime;
        for (int i = 0; i < _particles.Count; i++)
        {
            var system = _particles[i];
            try
            {
                system.Simulate(dt);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Particle system {system} failed: {e}");
            }
        }
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => _instancedCount = 0;
}
