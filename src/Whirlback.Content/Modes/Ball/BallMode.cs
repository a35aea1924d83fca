using Whirlback.Game.BallList;

namespace Whirlback.Content.Modes.Ball;

/// <summary>The ball mode's content: the bouncing head with its tail, gems, the numbered walls, the bridges, the bonus steps and its level root.</summary>
public static class BallMode
{
    public const string Root = "BallLevel";

    public static void Register(ContentLibrary content)
    {
        content.Templates.RegisterRoot<BallSetup>(Root);
        BallTemplates.Register(content.Templates);
    }
}
