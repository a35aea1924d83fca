using Whirlback.Game.BallList;
using Whirlback.Platform.Core;

namespace Whirlback.Content.Modes.Ball;

/// <summary>The ball mode's content: the bouncing head with its tail, gems, the numbered walls and its level root.</summary>
public static class BallMode
{
    public const string Root = "BallLevel";

    public static void Register(ContentLibrary content)
    {
        content.Templates.RegisterRoot(Root, BuildRoot);
        BallTemplates.Register(content.Templates);
    }

    private static GameObject BuildRoot()
    {
        var root = GameObject.CreateTemplate(Root);
        root.AddComponent<BallSetup>();
        return root;
    }
}
