using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Crowd;

/// <summary>
/// The crowd level's set-up: the crowd's caption, the full top bar, and the group camera switched on to frame the
/// camera group, which holds the figures, and to move across the course with the crowd's lane.
/// </summary>
public sealed class CrowdSetup : LevelSetup
{
    /// <summary>The trace events' kind: start, joined, police, wall, wiped, usedUp (with the figures left), step, bonus.</summary>
    public const string Kind = "crowd";

    public CrowdSetup()
    {
        caption = "PRESS TO RUN, DRAG TO LEAD THE CROWD\n<size=70%>TAKE FIGURES, DODGE POLICE AND WALLS</size>";
        // The thrower's praise speaks of throws; a march gets its own.
        praise = ["WHAT A CROWD!", "LOUD AND PROUD!", "UNSTOPPABLE!", "HEARD!", "ON THE MARCH!"];
    }

    public override string TraceKind => Kind;

    public override AutoplayStrategy CreateStrategy(Engine engine) => new CrowdStrategy(engine);

    // The figures march in a tight bunch round their lead, all on the player's layer: they must not shove each other.
    public override void ConfigureLayers(LayerCollisionMatrix matrix) =>
        matrix.IgnoreLayerCollision(GameLayers.Player, GameLayers.Player);

    protected override void Arrange()
    {
        base.Arrange();
        if (CamrigTargetController.instance is not { } group) return;
        var camera = FindCamera(SceneObjects.GroupCamera);
        if (camera is null)
        {
            Engine.Log.Warning($"{Name}: scene \"Main\" has no \"{SceneObjects.GroupCamera}\"; the crowd is filmed by the chase camera.");
            return;
        }
        camera.Follow = group.Transform;
        // The scene pins the group camera to the course's middle line; the crowd's camera goes part of the way
        // across with it instead.
        if (camera.GetComponent<CamrigAxisLock>() is { } axisLock) axisLock.lockX = false;
        if (camera.GetComponent<CrowdLaneCamera>() is null) camera.GameObject.AddComponent<CrowdLaneCamera>();
        camera.Enabled = true;
        camera.PreviousStateIsValid = false;
    }
}
