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
        Fonts.GameFonts.Install();
        engine.RegisterScene(StartupScene, BuildStartup);
        engine.RegisterScene(AppController.LevelScene, MainScene.Build);
        Demo.RenderDemo.Register(engine);
        Demo.DebugAidsScene.Register(engine);
        engine.RegisterScene(Characters.CharacterGallery.SceneName, Characters.CharacterGallery.Build);
    }

    private static void BuildStartup(Scene scene)
    {
        // The analytics wrapper comes first, so its services are up before anything reports.
        new GameObject("QuorvaneAnalytics").AddComponent<QuorvaneAnalytics>();
        new GameObject("AppController").AddComponent<AppController>();
    }
}
