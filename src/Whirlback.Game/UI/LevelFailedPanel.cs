using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>The level-failed panel; its content is its own scene layout, and its hint says what ended the run.</summary>
public sealed class LevelFailedPanel : Behaviour
{
    public const string EnemyHint = "AN ENEMY GOT YOU!\n<size=75%>THROW BEFORE THEY REACH YOU</size>";
    public const string ObstacleHint = "YOU HIT AN OBSTACLE!\n<size=75%>DRAG TO STEER AROUND IT</size>";
    public const string FallHint = "YOU FELL OFF!\n<size=75%>STAY ON THE COURSE</size>";
    public const string AnyHint = "SO CLOSE!\n<size=75%>GIVE IT ANOTHER GO</size>";

    /// <summary>The hint line under the face.</summary>
    public Label? score;

    public void SetScore(int score)
    {
    }

    public void SetLevel(int level)
    {
    }

    /// <summary>Names what ended the run; a mode passes its own words through <see cref="Flow.GameController.OnLevelFailed(string)"/>.</summary>
    public void SetCause(string hint)
    {
        if (score is not null) score.Text = hint;
    }
}
