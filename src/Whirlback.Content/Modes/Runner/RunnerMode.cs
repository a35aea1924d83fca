using Whirlback.Game.Runner;

namespace Whirlback.Content.Modes.Runner;

/// <summary>The wall-jump race's content: the runners, the course segments, hurdles, the finish platform, the kill volume and its level root.</summary>
public static class RunnerMode
{
    public const string Root = "RunnerLevel";

    public static void Register(ContentLibrary content)
    {
        content.Templates.RegisterRoot<RunnerSetup>(Root);
        RunnerTemplates.Register(content.Templates, content.Art);
    }
}
