using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Cameras;

/// <summary>
/// Runs the virtual cameras after every LateUpdate: first each enabled camera's pipeline, in the order they were
/// enabled, then each brain places its real camera.
/// </summary>
/// <remarks>Added to the engine by the first virtual camera or brain that is enabled.</remarks>
public sealed class CameraSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<VirtualCamera> _walkCameras = new();
    private readonly List<CameraBrain> _walkBrains = new();

    private CameraSystem(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The engine's camera system, added when it has none.</summary>
    public static CameraSystem For(Engine engine)
    {
        if (engine.GetSystem<CameraSystem>() is { } system) return system;
        system = new CameraSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal void Register(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>Places the cameras now, as the frame does after LateUpdate.</summary>
    public void AfterLateUpdate()
    {
        float deltaTime = _engine.Time.DeltaTime;
        // Walk copies: an extension or a brain may enable or disable cameras while we go.
        _walkCameras.Clear();
        for (int i = 0; i < _cameras.Count; i++) _walkCameras.Add(_cameras[i]);
        foreach (var camera in _walkCameras)
        {
            if (camera.IsActiveAndEnabled) camera.UpdateState(Vector3.UnitY, deltaTime);
        }
        _walkBrains.Clear();
        for (int i = 0; i < _brains.Count; i++) _walkBrains.Add(_brains[i]);
        foreach (var brain in _walkBrains)
        {
            if (brain.IsActiveAndEnabled) brain.Place(_cameras, deltaTime);
        }
    }
}
