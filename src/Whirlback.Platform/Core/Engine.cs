using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Input;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Storage;
using Whirlback.Platform.Tweening;

namespace Whirlback.Platform.Core;

/// <summary>One game world: its scenes and objects, clock, input, random source, routines, tweens and systems.</summary>
/// <remarks>
/// Everything runs on the thread that made the engine. <see cref="Current"/> is per thread, so tests on
/// parallel threads each have their own world. The frame order is in <see cref="Step"/>.
/// </remarks>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<IEngineSystem> _systems = new();

    public Engine(int seed = 0, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Time = new GameTime();
        Input = new PointerInput();
        Random = new RandomSource(seed);
        Seed = seed;
        Routines = new RoutineScheduler(Time, Log);
        Tweens = new TweenEngine(Time, Log);
        _activeScene = new Scene("Untitled", _nextSceneHandle++) { IsLoaded = true };
        _current = this;
    }

    /// <summary>The engine of this thread: the last one made or made current here.</summary>
    public static Engine? Current => _current;

    internal static Engine RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No engine on this thread: make an Engine before making objects.");

    public void MakeCurrent() => _current = this;

    public EngineLog Log { get; }

    public GameTime Time { get; }

    public PointerInput Input { get; }

    /// <summary>The seeded random source of this world; headless runs seed it from the command line.</summary>
    public RandomSource Random { get; set; }

    public int Seed { get; }

    /// <summary>Feeds the pointer state at the start of each frame: the window backend or an input script.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>Screen size in pixels, origin at the lower-left corner.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>The frame rate the game asks for; the window backend honours it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The saved integer settings; in memory until the host gives the user's file.</summary>
    public SettingsStore Settings { get; set; } = SettingsStore.InMemory();

    /// <summary>The folder for the user's files (settings, analytics); null when the run keeps nothing on disk.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The application's version text.</summary>
    public string Version { get; set; } = "0.0.0";

    /// <summary>Run trace, when the run records one.</summary>
    public TraceWriter? Trace { get; set; }

    internal RoutineScheduler Routines { get; }

    public TweenEngine Tweens { get; }

    /// <summary>Objects made in this engine so far, templates and copies included; frames that make none are steady frames.</summary>
    public long ObjectsMade { get; internal set; }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers the one service of type <typeparamref name="T"/> this world uses (an SDK, the scene's render settings).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type <typeparamref name="T"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>Takes a system out of the frame; its owner disposes it (the engine disposes only those still in).</summary>
    public bool RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T match) return match;
        }
        return null;
    }

    /// <summary>Routines running now, for diagnostics.</summary>
    public int RoutineCount => Routines.Count;

    public void Dispose()
    {
        Routines.Clear();
        Tweens.KillAll();
        // Systems may hold native memory (the physics world does); free it now rather than at finalisation.
        foreach (var system in _systems)
        {
            if (system is IDisposable disposable) disposable.Dispose();
        }
        _systems.Clear();
        if (_current == this) _current = null;
    }
}
