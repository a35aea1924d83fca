using Whirlback.Content;
using Whirlback.Content.Modes.Thrower;
using Whirlback.Content.Scenes;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback;

/// <summary>
/// While the window opens, plays the first frames of the run's level on a throwaway engine on another thread.
/// Most of a first level's wait is code compiled on first use and the meshes, sprites and sounds that every
/// engine shares once made; made here, side by side with the window's own start, the real first frame finds them ready.
/// </summary>
/// <remarks>
/// The throwaway engine has no window, data folder, trace or sound, so nothing of it reaches the player: it keeps
/// a copy of the run's saved settings in memory and so chooses the same level. A fault it meets is the real run's to
/// report, so it is dropped here. The shared caches it fills are made for several engines at once (the tests run many).
/// </remarks>
internal static class StartupWarmUp
{
    private const int Frames = 3;

    private static readonly string[] BreakableProps = [ThrowerMode.Crate, ThrowerMode.Barrel, ThrowerMode.Vase];

    /// <summary>Where the runtime keeps its note of the code a start compiles, in the data folder.</summary>
    public const string CompiledCodeFile = "startup.jitprofile";

    /// <summary>
    /// Has the runtime note which code this start compiles, and compile what the last start's note lists on spare
    /// cores ahead of its first call. Without a usable data folder there is no note, and no harm.
    /// </summary>
    public static void RecordCompiledCode(RunOptions options)
    {
        try
        {
            var folder = GameSession.DataFolder(options);
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(CompiledCodeFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>
    /// Starts the warm-up from the run's options alone, so that it can begin before the session is made: it looks
    /// at the saved settings without opening them. Its task gives the name of the level it played (null when it met a fault).
    /// </summary>
    public static Task<string?> Start(RunOptions options)
    {
        // The other scenes (the render demo, the gallery) are for looking at pieces: they wait as they always did.
        if (options.Scene is { } scene && scene != GameContent.StartupScene && scene != AppController.LevelScene)
            return Task.FromResult<string?>(null);
        // The figures' meshes and clips are the biggest shared piece and need no engine: each is made on a core of
        // its own at once, rather than in turn by the warm-up, which would still be making them when the real
        // first frame asks.
        foreach (var variant in Enum.GetValues<Content.Characters.CharacterVariant>())
            Task.Run(() => Content.Characters.CharacterFactory.BodyMeshFor(Content.Characters.CharacterStyle.For(variant)));
        // The sounds likewise, each on its own: the level's set-up asks for them early, one after the other.
        foreach (var name in Content.Sounds.SoundLibrary.Names) Task.Run(() => Content.Sounds.SoundClips.Clip(name));
        foreach (var paint in Content.Art.SpritePainter.Shipped) Task.Run(paint);
        // The display font's letters, laid out for the window's first text.
        Platform.Raylib.DesktopHost.PrepareFont(Content.Fonts.GameFonts.Display.Path);
        var run = new Run(options.Seed, options.LevelsPath is { } levels ? Path.GetFullPath(levels) : null, options.Level ?? -1, SavedSettings(options));
        return Task.Factory.StartNew(run.Play, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static Dictionary<string, int> SavedSettings(RunOptions options)
    {
        if (options.ResetProgress) return new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var folder = GameSession.DataFolder(options);
            return new Dictionary<string, int>(Platform.Storage.SettingsStore.Peek(Path.Combine(folder, GameSession.SettingsFileName)), StringComparer.Ordinal);
        }
        catch (ArgumentException)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    private sealed record Run(int Seed, string? LevelFolder, int EditorLevel, Dictionary<string, int> Settings)
    {
        public string? Play()
        {
            try
            {
                Platform.Diagnostics.StartupLog.Mark("warm-up begin");
                // The cut rehearsal waits until the frames are played: the real first frame needs them sooner.
                Game.Combat.CutRehearsal.Hold();
                using var engine = new Engine(Seed, new EngineLog(TextWriter.Null));
                foreach (var (key, value) in Settings) engine.Settings.SetInt(key, value);
                var content = ContentLibrary.Of(engine);
                if (LevelFolder is not null) content.LevelFolder = LevelFolder;
                content.EditorLevel = EditorLevel;
                GameContent.Register(engine);
                engine.LoadScene(AppController.LevelScene);
                Platform.Diagnostics.StartupLog.Mark("warm-up scene loaded");
                for (int i = 0; i < Frames; i++) { engine.Step(GameSession.HeadlessFrameSeconds); Platform.Diagnostics.StartupLog.Mark($"warm-up frame {i + 1}"); }
                var played = engine.FindFirst<GameController>()?.CurrentLevel?.name;
                // Then the props' fractures, made once per process: the first later level with a prop would
                // otherwise pay for them in its reload.
                engine.MakeCurrent();
                Game.Combat.CutRehearsal.RunHeld();
                Platform.Diagnostics.StartupLog.Mark("warm-up rehearsed a cut");
                foreach (var prop in BreakableProps) content.Templates.Get(prop + BreakableTemplate.BrokenSuffix);
                Platform.Diagnostics.StartupLog.Mark("warm-up end");
                return played;
            }
            catch (Exception)
            {
                // Only a head start is lost; the real run meets the same fault and says so.
                return null;
            }
        }
    }
}
