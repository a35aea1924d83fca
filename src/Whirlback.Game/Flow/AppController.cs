using Whirlback.Platform.Core;

namespace Whirlback.Game.Flow;

/// <summary>The start-up scene's application controller: lives for the whole run, sets the frame rate and loads the level scene.</summary>
public sealed class AppController : Behaviour
{
    public const string LevelScene = "Main";

    // One per thread, so parallel test worlds each have their own.
    [ThreadStatic] private static AppController? _instance;

    /// <summary>The first application controller made in this run, while it lives.</summary>
    public static AppController? instance => _instance is { IsDestroyed: false } && _instance.Engine == Engine.Current ? _instance : null;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            // A later load of the start-up scene brings a second controller; the first keeps serving.
            Destroy(GameObject);
            return;
        }
        _instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Engine.TargetFrameRate = 60;
        Engine.LoadScene(LevelScene);
    }
}
