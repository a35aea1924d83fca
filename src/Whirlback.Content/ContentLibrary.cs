using Whirlback.Content.Course;
using Whirlback.Content.Levels;
using Whirlback.Content.Modes.Airplane;
using Whirlback.Content.Modes.Ball;
using Whirlback.Content.Modes.Crowd;
using Whirlback.Content.Modes.Runner;
using Whirlback.Content.Modes.Thrower;
using Whirlback.Content.Templates;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Content;

/// <summary>Everything the scenes are built from, made once per engine: templates by name, the level art and the level list.</summary>
public sealed class ContentLibrary
{
    private LevelData[]? _levels;

    // Each play mode registers its templates and its level root; a new mode adds its line here.
    private static readonly Action<ContentLibrary>[] Modes =
    [
        ThrowerMode.Register,
        RunnerMode.Register,
        CrowdMode.Register,
        AirplaneMode.Register,
        BallMode.Register,
    ];

    private ContentLibrary(Engine engine)
    {
        Engine = engine;
        Templates = new TemplateLibrary();
        Art = LevelArt.Of(engine);
        // What every mode's levels and scene "Main" share: the course pieces, coins and the effects.
        CourseTemplates.Register(Templates, Art);
        Templates.Register(Coin, CoinTemplate.Build);
        Templates.Register(CoinBurst, CoinBurstTemplate.Build);
        Templates.Register(Confetti, ConfettiTemplate.Build);
        Templates.Register(DeathParticles, EffectTemplates.DeathParticles);
        Templates.Register(CollectParticles, EffectTemplates.CollectParticles);
        Templates.Register(SparkParticles, EffectTemplates.SparkParticles);
        Templates.Register(SmokeParticles, EffectTemplates.SmokeParticles);
        Templates.Register(Splash, EffectTemplates.Splash);
        Templates.Register(EnemySplash, EffectTemplates.EnemySplash);
        foreach (var register in Modes) register(this);
        // A part of a level that fails in play is this level's and its file's fault: say which.
        engine.FailureSource = static failing => failing is Component { GameObject.Transform.Root.GameObject: var root }
            && root.GetComponent<LevelSetup>() is { SourceFile.Length: > 0 } setup
            ? $"level \"{root.Name}\" ({setup.SourceFile})"
            : null;
    }

    public const string Coin = "Coin";
    public const string CoinBurst = "CoinBurst";
    public const string Confetti = "Confetti";
    public const string DeathParticles = "DeathParticles";
    public const string CollectParticles = "CollectParticles";
    public const string SparkParticles = "SparkParticles";
    public const string SmokeParticles = "SmokeParticles";
    public const string Splash = "Splash";
    public const string EnemySplash = "EnemySplash";

    public static ContentLibrary Of(Engine engine) => engine.GetOrAddService(() => new ContentLibrary(engine));

    public Engine Engine { get; }

    public TemplateLibrary Templates { get; }

    /// <summary>The level the game controller is told to build (its editor level), for development runs; −1 in play.</summary>
    public int EditorLevel { get; set; } = -1;

    public LevelArt Art { get; }

    /// <summary>Where the level files are: the "levels" folder beside the program, unless a run says otherwise.</summary>
    /// <remarks>Setting it drops the levels loaded from the old folder; the next use loads the new one.</remarks>
    public string LevelFolder
    {
        get => _levelFolder;
        set
        {
            _levelFolder = value;
            _levels = null;
        }
    }

    private string _levelFolder = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The playable levels, loaded on first use; faulty files are reported to the engine's log and left out.</summary>
    /// <remarks>Each level's content is built when the game first asks for it: a start builds only the level it plays.</remarks>
    public LevelData[] Levels => _levels ??= new LevelLoader(LevelFolder, Templates, Art.Find, Art.Texture).Load(m =>
    {
        LevelFaults++;
        Engine.Log.Error($"level data: {m}");
    }, buildOnFirstUse: true);

    /// <summary>How many faults the level files had so far (at launch, and as levels are built): a run with any ends with exit code 1.</summary>
    public int LevelFaults { get; private set; }

    /// <summary>Loads the levels now, reporting faults to <paramref name="errors"/>.</summary>
    public LevelData[] LoadLevels(TextWriter errors) => _levels = new LevelLoader(LevelFolder, Templates, Art.Find, Art.Texture).Load(errors);
}
