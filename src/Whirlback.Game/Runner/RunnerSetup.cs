using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Runner;

/// <summary>
/// The runner race's set-up: says the one control, and films the player's runner from behind and above, far enough
/// back to see the next wall. At the finish a camera swings round in front of it, so its dance (or sulk) shows
/// instead of its back under the arch.
/// </summary>
public sealed class RunnerSetup : LevelSetup
{
    /// <summary>The shot of the player's runner at the finish: ahead of it and a little to its left, looking back at it (from the left, the swing round turns toward it).</summary>
    public CameraShot finishShot = new()
    {
        camera = "Wide Camera",
        followTag = "Player",
        offset = new Vector3(-1.8f, 2.6f, 6.2f),
        eulerAngles = new Vector3(14f, 163.8f, 0f),
        priority = 3,
    };

    /// <summary>Seconds the view takes to swing from the chase to the finish shot; the cleared panel comes a second after the finish.</summary>
    public float finishBlendSeconds = 0.8f;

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

    /// <summary>The player's runner has reached the finish: the view swings round to face it. Called after the level's end has cleared the cameras' targets.</summary>
    public void FilmFinish()
    {
        if (Engine.FindFirst<CameraBrain>() is { } brain) brain.DefaultBlend = new CameraBlendDefinition(Ease.InOutQuad, finishBlendSeconds);
        Aim(finishShot);
    }
}
