using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.BallList;

/// <summary>
/// Arranges scene "Main" for a ball level: the tapping caption and the chase camera, from behind and to the side of
/// the head, so the tail's ripple shows along its length.
/// </summary>
public sealed class BallSetup : LevelSetup
{
    public const string ChaseCamera = "Chase Camera";

    public BallSetup()
    {
        caption = "TAP TO GROW THE TAIL, SMASH THE WALLS";
        cameras =
        [
            new CameraShot { camera = ChaseCamera, followTag = "Player", offset = new Vector3(5.5f, 6.5f, -7.5f), eulerAngles = new Vector3(30f, -26f, 0f), priority = 1 },
        ];
    }
}
