using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;

namespace Whirlback.Game.BallList;

/// <summary>
/// The tail of balls behind the head: each tap adds one to the end, and every physics step each tail ball takes
/// the height the ball in front of it had five frames earlier, so the head's bounce runs down the tail as a wave.
/// </summary>
/// <remarks>
/// Tail balls are not simulated (their template has no collider, or they would overlap and re-trigger the head's
/// bounce). Heights come from rings of the last ten frames' positions, indexed by the frame count; a tail ball
/// keeps the x it was made with and trails the head at 0.8 units per place along −z.
/// </remarks>
public sealed class BallListController : Behaviour
{
    public const int RingSize = 10;
    public const int Delay = 5;
    public const float Spacing = 0.8f;
    public const float SpawnGap = 1f;

    /// <summary>The tail balls, front to back; must be empty in the scene, since each needs the ring made with it.</summary>
    public List<Transform> ballList = new();

    public GameObject? fakeBallPrefab;
    public Transform? head;

    private readonly List<Vector3[]> prevPositions1 = new();
    private readonly Vector3[] prevHeadPositions = new Vector3[RingSize];

    /// <summary>Raised after a ball joins the tail, with the tail's new length.</summary>
    public readonly EventList<int> onBallAdded = new();

    /// <summary>Raised after the tail was dropped (<see cref="DropTail"/>), with the number of balls it lost.</summary>
    public readonly EventList<int> onTailDropped = new();

    public int Count => ballList.Count;

    protected override void Start()
    {
        if (InputController.instance is { } input) input.pointerDown.Add(OnPointerDown);
    }

    /// <summary>
    /// A tap grows the tail only while the level is played: after a crash or the finish the tail is what it was.
    /// (The first touch counts: the game controller starts play before the input hub reports the press.)
    /// </summary>
    public void OnPointerDown(Vector2 position)
    {
        if (GameController.instance is { } game && game.gameState != GAME_STATE.LEVEL_PLAYING) return;
        AddBall();
    }

    /// <summary>Makes a tail ball one unit behind the last one (or the head) and gives it an empty ring.</summary>
    public Transform? AddBall()
    {
        if (fakeBallPrefab is null || head is null) return null;
        var last = ballList.Count > 0 ? ballList[^1] : head;
        var ball = Instantiate(fakeBallPrefab, last.Position + new Vector3(0f, 0f, -SpawnGap), Quaternion.Identity).Transform;
        ballList.Add(ball);
        prevPositions1.Add(new Vector3[RingSize]);
        onBallAdded.Invoke(ballList.Count);
        return ball;
    }

    /// <summary>Takes every ball off the tail (each with its ring) and destroys them; returns how many there were.</summary>
    public int DropTail()
    {
        int dropped = ballList.Count;
        if (dropped == 0) return 0;
        for (int i = 0; i < ballList.Count; i++) Destroy(ballList[i].GameObject);
        ballList.Clear();
        prevPositions1.Clear();
        onTailDropped.Invoke(dropped);
        return dropped;
    }

    protected override void Update()
    {
        if (head is null) return;
        int k = Slot(Engine.Time.FrameCount);
        prevHeadPositions[k] = head.Position;
        for (int i = 0; i < ballList.Count; i++) prevPositions1[i][k] = ballList[i].Position;
    }

    protected override void FixedUpdate()
    {
        if (head is null) return;
        // The slot written five frames ago; several steps in one frame read the same slot.
        int j = Slot(Engine.Time.FrameCount - Delay);
        float headZ = head.Position.Z;
        for (int i = 0; i < ballList.Count; i++)
        {
            float y = i == 0 ? prevHeadPositions[j].Y : prevPositions1[i - 1][j].Y;
            var ball = ballList[i];
            ball.Position = new Vector3(ball.Position.X, y, headZ - (Spacing * (i + 1)));
        }
    }

    /// <summary>The ring slot of a frame: a modulo that stays in 0…9 for the first frames too, when frame − 5 is negative.</summary>
    public static int Slot(int frame) => ((frame % RingSize) + RingSize) % RingSize;
}
