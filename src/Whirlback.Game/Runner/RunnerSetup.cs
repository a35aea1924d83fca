using System.Numerics;
using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Runner;

/// <summary>
/// The runner race's set-up: says the one control, and films the player's runner from behind and above, far enough
/// back to see the next wall. At the finish the chase camera swings round the player's runner to film it from the
/// front, so its dance (or sulk) shows instead of its back under the arch.
/// </summary>
public sealed class RunnerSetup : LevelSetup
{
    /// <summary>The trace events' kind: hop, wallJump (to index), finish (with rank, 1 is first), death (by Obstacle, Fall or Stuck).</summary>
    public const string Kind = "runner";

    /// <summary>The camera that swings round at the finish; it no longer follows anything once the level has ended.</summary>
    public string finishCamera = SceneObjects.ChaseCamera;

    /// <summary>Degrees the camera swings round the runner, ending in front of it a little to its left.</summary>
    public float finishYaw = 164f;

    /// <summary>Where the camera ends, in the swung frame: behind and above the runner as seen from the front.</summary>
    public Vector3 finishOffset = new(0f, 2.6f, -6.5f);

    public float finishPitch = 14f;

    /// <summary>Seconds of the swing; the cleared panel comes a second after the finish.</summary>
    public float finishSwingSeconds = 0.9f;

    private VirtualCamera? _swinging;
    private Transform? _filmed;
    private Vector3 _fromOffset;
    private float _fromPitch;
    private float _fromYaw;
    private float _swingTime;

    public RunnerSetup()
    {
        caption = "TAP TO JUMP\nJUMP WELL BEFORE A WALL TO LEAP ONTO IT\n<size=70%>THE SOONER THE LEAP, THE QUICKER\nKEYS: SPACE JUMPS</size>";
        handTaps = true;
        // Until the race is over the panel has the winner's lines; the finish gives it the lines of the place.
        praise = [.. PraiseFor(1)];
        cameras.Add(new CameraShot
        {
            camera = SceneObjects.ChaseCamera,
            followTag = GameTags.Player,
            offset = new Vector3(0f, 5.5f, -9.5f),
            eulerAngles = new Vector3(22f, 0f, 0f),
            priority = 1,
        });
        cameras.Add(new CameraShot
        {
            camera = SceneObjects.WideCamera,
            followTag = GameTags.Player,
            offset = new Vector3(0f, 11f, -15f),
            eulerAngles = new Vector3(32f, 0f, 0f),
            priority = 0,
        });
    }

    public override string TraceKind => Kind;

    private static readonly string[] WinPraise = ["1ST PLACE!", "YOU WON!", "CHAMPION!", "WINNER!", "UNBEATABLE!"];
    private static readonly string[] SecondPraise = ["2ND PLACE!", "SO CLOSE!", "NEARLY THERE!"];
    private static readonly string[] ThirdPraise = ["3RD PLACE!", "ON THE PODIUM!", "WELL RUN!"];

    // Lower places are still a race run to the end (the pop-up at the finish has said how to do better).
    private static readonly string[] FinishedPraise = ["YOU MADE IT!", "NICE RUN!", "KEEP AT IT!"];

    /// <summary>The cleared panel's praise lines for finishing in <paramref name="place"/> (1 is first): cheers for a win, kinder words below it.</summary>
    public static IReadOnlyList<string> PraiseFor(int place) => place switch
    {
        <= 1 => WinPraise,
        2 => SecondPraise,
        3 => ThirdPraise,
        _ => [RunnerPlayer.PlaceText(place) + " PLACE", .. FinishedPraise],
    };

    /// <summary>
    /// The player's runner has finished in <paramref name="place"/>: the cleared panel, which opens a second later,
    /// picks its praise from that place's lines (one draw, as from any mode's list).
    /// </summary>
    public void PraisePlace(int place)
    {
        if (GameController.instance?.levelClearedPanel?.GetComponent<LevelClearedPanel>() is { } panel) panel.motivationTexts = [.. PraiseFor(place)];
    }

    public override AutoplayStrategy CreateStrategy(Engine engine) => new RunnerStrategy(engine);

    // Racers run through each other: each keeps its own line.
    public override void ConfigureLayers(LayerCollisionMatrix matrix) =>
        matrix.IgnoreLayerCollision(GameLayers.Player, GameLayers.Player);

    /// <summary>
    /// The player's runner has reached the finish: the camera swings round it, from where it stands now to the front.
    /// Called after the level's end has cleared the cameras' targets, so nothing else moves the camera.
    /// </summary>
    public void FilmFinish(Transform runner)
    {
        _swinging = FindCamera(finishCamera);
        if (_swinging is null) return;
        _filmed = runner;
        _swinging.Follow = null;
        _swinging.LookAt = null;
        var camera = _swinging.Transform;
        var angles = camera.EulerAngles;
        _fromYaw = Scalar.DeltaAngle(0f, angles.Y);
        _fromPitch = Scalar.DeltaAngle(0f, angles.X);
        _fromOffset = Vector3.Transform(camera.Position - runner.Position, Rotation.Euler(0f, -_fromYaw, 0f));
        _swingTime = 0f;
    }

    // In a frame that turns with the swing, the camera moves from its offset to the finish offset and always faces
    // along the frame, so the runner stays in the middle of the picture all the way round.
    protected override void LateUpdate()
    {
        if (_swinging is null || _filmed is null) return;
        _swingTime += Engine.Time.DeltaTime;
        float u = Easing.Evaluate(Ease.InOutQuad, Scalar.Clamp01(_swingTime / finishSwingSeconds));
        float yaw = Scalar.LerpUnclamped(_fromYaw, finishYaw, u);
        var offset = Vector3.Lerp(_fromOffset, finishOffset, u);
        _swinging.Transform.SetPositionAndRotation(
            _filmed.Position + Vector3.Transform(offset, Rotation.Euler(0f, yaw, 0f)),
            Rotation.Euler(Scalar.LerpUnclamped(_fromPitch, finishPitch, u), yaw, 0f));
        if (u >= 1f) _swinging = null;
    }
}
