using Whirlback.Content.Course;
using Whirlback.Content.Levels;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Content;

/// <summary>Everything the scenes are built from, made once per engine: templates by name, the level art and the level list.</summary>
public sealed class ContentLibrary
{
    private LevelData[]? _levels;

    private ContentLibrary(Engine engine)
    {
        Engine = engine;
        Templates = new TemplateLibrary();
        Art = LevelArt.Of(engine);
        CourseTemplates.Register(Templates, engine);
    }

    public static ContentLibrary Of(Engine engine) => engine.GetOrAddService(() => new ContentLibrary(engine));

    public Engine Engine { get; }

    public TemplateLibrary Templates { get; }

    public LevelArt Art { get; }

    /// <summary>Where the level files are: the "levels" folder beside the program, unless a run says otherwise.</summary>
    public string LevelFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The playable levels, loaded on first use; faulty files are reported and left out.</summary>
    public LevelData[] Levels => _levels ??= new LevelLoader(LevelFolder, Templates, Art.Find, Art.Texture).Load(Console.Error);

    /// <summary>Loads the levels now, reporting faults to <paramref name="errors"/>.</summary>
    public LevelData[] LoadLevels(TextWriter errors) => _levels = new LevelLoader(LevelFolder, Templates, Art.Find, Art.Texture).Load(errors);
}
