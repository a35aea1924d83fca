using System.Numerics;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.BallList;

/// <summary>
/// Arranges scene "Main" for a ball level: the tapping caption and the chase camera, from behind and to the side of
/// the head, so the tail's ripple shows along its length.
/// </summary>
public sealed class BallSetup : LevelSetup
{
    /// <summary>The trace events' kind: gate (required, balls), crash and finish (balls, gems, z).</summary>
    public const string Kind = "ball";

    /// <summary>Behind, to the right of and above the head: the head near the top, the tail running down the screen.</summary>
    public static readonly Vector3 ChaseOffset = new(5f, 11f, -12f);

    /// <summary>Little lag along the course, so the head stays where the view puts it; the height still eases.</summary>
    public Vector3 chaseDamping = new(0.1f, 0.6f, 0.05f);

    public BallSetup()
    {
        caption = "TAP TO GROW THE TAIL, SMASH THE WALLS";
        handTaps = true;
        praise = ["WHAT A TAIL!", "BOUNCY!", "UNSTOPPABLE!", "SMASHING!", "ON A ROLL!"];
        cameras =
        [
            new CameraShot { camera = SceneObjects.ChaseCamera, followTag = GameTags.Player, offset = ChaseOffset, eulerAngles = new Vector3(40f, -20f, 0f), priority = 1 },
        ];
    }

    public override string TraceKind => Kind;

    public override AutoplayStrategy CreateStrategy(Engine engine) => new BallStrategy(engine);

    protected override void Arrange()
    {
        base.Arrange();
        if (FindCamera(SceneObjects.ChaseCamera) is { } camera) camera.Damping = chaseDamping;
    }
}
