using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;

namespace Whirlback.Game.Tests;

/// <summary>
/// A headless game with real content in a scratch data folder, driven frame by frame with a scripted pointer,
/// as a player would: press, drag, release; then look at objects by path.
/// </summary>
public sealed class Scenario : IDisposable
{
    private readonly TempFolder _dir;
    private readonly ScriptedPointer _pointer = new();
    private readonly ScriptedKeys _keys = new();

    public Scenario(params string[] extraArgs)
    {
        _dir = new TempFolder();
        var args = new List<string> { "--headless", "--data-dir", _dir.Path };
        args.AddRange(extraArgs);
        Session = GameSession.Create(RunOptions.Parse(args), Errors);
        // With --autoplay the bot holds the pointer; otherwise the test does.
        if (!Session.Options.Autoplay) Session.Engine.PointerSource = _pointer;
        Session.Engine.KeySource = _keys;
    }

    /// <summary>Three plain courses (floor, walls, coins, growth items, one obstacle off the centre line, a finish) for flow tests.</summary>
    public static string PlainCourses => System.IO.Path.Combine(AppContext.BaseDirectory, "Data", "PlainCourses");

    public StringWriter Errors { get; } = new();

    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    public string DataDir => _dir.Path;

    public int Frame => Engine.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.StepHeadless();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Runs until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; returns whether it did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs until the level's cleared panel opens or the level fails, at most <paramref name="maxFrames"/> frames;
    /// true only when it was cleared without failing on the way.
    /// </summary>
    public bool RunToClearedPanel(int maxFrames = 3600)
    {
        bool failed = false;
        bool ended = RunUntil(() =>
        {
            var state = Game.Flow.GameController.instance?.gameState;
            failed |= state == Game.Flow.GAME_STATE.LEVEL_FAIL;
            return state == Game.Flow.GAME_STATE.LEVEL_COMPLETE_PANEL || failed;
        }, maxFrames);
        return ended && !failed;
    }

    public void Press(float x = 270, float y = 480)
    {
        _pointer.Queue(p => p.PointerDown(new Vector2(x, y)));
        Step();
    }

    public void MoveTo(float x, float y)
    {
        _pointer.Queue(p => p.PointerMove(new Vector2(x, y)));
        Step();
    }

    public void Release()
    {
        _pointer.Queue(p => p.PointerUp(p.MousePosition is var m ? new Vector2(m.X, m.Y) : default));
        Step();
    }

    /// <summary>Holds <paramref name="key"/> down (or lets it go) from the next frame on.</summary>
    public void SetKey(Key key, bool down) => _keys.Held[(int)key] = down;

    /// <summary>Presses and lets go of <paramref name="key"/>: down for one frame.</summary>
    public void Tap(Key key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var scene in Engine.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != parts[0] || root.IsDestroyed) continue;
                if (parts.Length == 1) return root;
                var found = root.Transform.Find(parts[1]);
                if (found is not null) return found.GameObject;
            }
        }
        return null;
    }

    public T Get<T>(string path) where T : class =>
        Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at \"{path}\".");

    public T? FindFirst<T>() where T : class => Engine.FindFirst<T>();

    public void Dispose()
    {
        Session.Dispose();
        _dir.Dispose();
    }

    private sealed class ScriptedKeys : IKeySource
    {
        public readonly bool[] Held = new bool[Enum.GetValues<Key>().Length];

        public void Feed(int frame, KeyboardInput keys)
        {
            for (int i = 0; i < Held.Length; i++) keys.SetKey((Key)i, Held[i]);
        }
    }

    /// <summary>Pointer events queued by the test, applied one batch per frame.</summary>
    private sealed class ScriptedPointer : IPointerSource
    {
        private readonly Queue<Action<PointerInput>> _pending = new();

        public void Queue(Action<PointerInput> act) => _pending.Enqueue(act);

        public void Feed(int frame, PointerInput input)
        {
            while (_pending.Count > 0) _pending.Dequeue()(input);
        }
    }
}
