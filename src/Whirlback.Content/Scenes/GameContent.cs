using Quorvane.Analytics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Scenes;

/// <summary>Registers the game's scenes with an engine: the start-up scene first, then the level scene.</summary>
public static class GameContent
{
    public const string StartupScene = "Startup";

    public static void Register(Engine engine)
    {
        engine.RegisterScene(StartupScene, BuildStartup);
        engine.RegisterScene(AppController.LevelScene, BuildMain);
    }

    private static void BuildStartup(Scene scene)
    {
        // The analytics wrapper comes first, so its services are up before anything reports.
        new GameObject("QuorvaneAnalytics").AddComponent<QuorvaneAnalytics>();
        new GameObject("AppController").AddComponent<AppController>();
    }

    private static void BuildMain(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0f, 6f, -8f);
        camera.Transform.EulerAngles = new System.Numerics.Vector3(25f, 0f, 0f);
    }
}
