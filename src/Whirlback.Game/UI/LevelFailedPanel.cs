using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>The level-failed panel; its content is its own scene layout.</summary>
public sealed class LevelFailedPanel : Behaviour
{
    public Label? score;

    public void SetScore(int score)
    {
    }

    public void SetLevel(int level)
    {
    }
}
