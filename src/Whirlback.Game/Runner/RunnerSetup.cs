using System.Numerics;
using Whirlback.Game.Flow;

namespace Whirlback.Game.Runner;

/// <summary>The runner race's set-up: says the one control, and films the player's runner from behind and above, far enough back to see the next wall.</summary>
public sealed class RunnerSetup : LevelSetup
{
    public RunnerSetup()
    {
        caption = "TAP TO JUMP\nJUMP BEFORE A WALL TO LEAP ONTO IT\n<size=70%>KEYS: SPACE JUMPS</size>";
        cameras.Add(new CameraShot
        {
            camera = "Chase Camera",
            followTag = GameTags.Player,
            offset = new Vector3(0f, 5.5f, -9.5f),
            eulerAngles = new Vector3(22f, 0f, 0f),
            priority = 1,
        });
        cameras.Add(new CameraShot
        {
            camera = "Wide Camera",
            followTag = GameTags.Player,
            offset = new Vector3(0f, 11f, -15f),
            eulerAngles = new Vector3(32f, 0f, 0f),
            priority = 0,
        });
    }
}
