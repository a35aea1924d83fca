using Whirlback.Game.Flow;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Platform.Cameras;

namespace Whirlback.Game.Crowd;

/// <summary>
/// The crowd level's set-up: the crowd's caption, the full top bar, and the group camera switched on to frame the
/// camera group, which holds the figures.
/// </summary>
public sealed class CrowdSetup : LevelSetup
{
    public const string GroupCameraName = "Group Camera";

    public CrowdSetup()
    {
        caption = "PRESS TO RUN, DRAG TO LEAD THE CROWD\n<size=70%>TAKE FIGURES, DODGE POLICE AND WALLS</size>";
        // The thrower's praise speaks of throws; a march gets its own.
        praise = ["WHAT A CROWD!", "LOUD AND PROUD!", "UNSTOPPABLE!", "HEARD!", "ON THE MARCH!"];
    }

    protected override void Arrange()
    {
        base.Arrange();
        if (CamrigTargetController.instance is not { } group) return;
        var camera = group.Transform.Parent?.Find(GroupCameraName)?.GetComponent<VirtualCamera>();
        if (camera is null)
        {
            Engine.Log.Warning($"{Name}: scene \"Main\" has no \"{GroupCameraName}\" beside the camera group; the crowd is filmed by the chase camera.");
            return;
        }
        camera.Follow = group.Transform;
        camera.Enabled = true;
        camera.PreviousStateIsValid = false;
    }
}
