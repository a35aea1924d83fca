using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.UI;

/// <summary>
/// Picks the level's lesson: the first <see cref="Tutorial"/> on this object for the first level, the second for
/// the second, none after. It follows the level index alone, so replaying level 1 or 2 teaches it again.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    [ThreadStatic] private static TutorialManager? _instance;

    public static TutorialManager? instance => SharedInstance.Resolve(ref _instance);

    public GameController? gameController;
    public Tutorial? activeTutorial;

    protected override void Start()
    {
        gameController = GameController.instance;
        EnableTutorial();
    }

    public void EnableTutorial()
    {
        if (gameController is null) return;
        int level = gameController.currLevelIndex;
        if (level is not (0 or 1)) return;
        var tutorials = GetComponents<Tutorial>();
        // Fewer lessons on the object than the level asks for: none runs.
        if (level >= tutorials.Length) return;
        activeTutorial = tutorials[level];
        activeTutorial.Enabled = true;
    }

    public Tutorial? GetActiveTutorial() => activeTutorial;
}
