using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Crowd;

/// <summary>
/// Leads the sign-carrying crowd and decides how its level ends: the figures stand in authored slots under the
/// player's body, a collected figure joins in the next free slot, the last figure lost (or used up on steps)
/// before the finish fails the level, and after the finish the crowd marches up the bonus row, where the highest
/// step used is reported.
/// </summary>
/// <remarks>
/// Sits beside the <see cref="PlayerController"/> and the <see cref="CrowdSteering"/> that steer the crowd. At
/// start it makes its figures under <see cref="figures"/>, gives each a sign and puts them all in the camera group;
/// at the first touch they run. The march after the finish is in the other half of this class.
/// </remarks>
public sealed partial class CrowdLeader : Behaviour
{
    public const string DanceTrigger = "dance";

    /// <summary>The failed panel's words when the last figure was lost, and when the last was used up on steps.</summary>
    public const string WipedHint = "YOUR CROWD IS GONE!\n<size=75%>DRAG TO LEAD IT PAST POLICE AND WALLS</size>";

    public const string UsedUpHint = "YOUR CROWD WAS USED UP!\n<size=75%>KEEP SOME FOR THE FINISH</size>";

    public Character? figurePrefab;

    /// <summary>Its children are the places figures stand in, in the order they fill up.</summary>
    public Transform? slots;

    /// <summary>Where the figures are made; their camera group members.</summary>
    public Transform? figures;

    /// <summary>The crowd's shared footprint emitter, handed to every figure.</summary>
    public ParticleSystem? footprints;

    [ValueRange(1, 100)] public int startFigures = 14;

    /// <summary>Seconds in which a joining figure runs from where it was taken to its slot.</summary>
    public float joinSeconds = 0.3f;

    /// <summary>
    /// Figures animating for themselves per hand that holds the sign; the others take one of their poses. Each
    /// more is a posed mesh and its draws a frame; fewer and neighbours move in step.
    /// </summary>
    [ValueRange(1, 30)] public int poseLeadersPerHand = 3;

    private readonly List<Character> crowd = new();
    private SharedPoses poses = new(1);

    // The figures waiting on the course stand apart along it, so one pose serves them all: each pose is a draw for
    // its body, its outline and its face.
    private readonly SharedPoses waiting = new(1);
    private Character?[] slotFigures = [];
    // Figures made while the level loads, out of play under an inactive holder, one for each figure there is to
    // collect: a figure made in play was most of its frame. They wake (Awake, their random phases) when they join,
    // as a fresh copy would.
    private readonly List<Character> spares = new();
    private int nextSpare;
    private GameController? gameController;
    private PlayerController? player;
    private Rigidbody? rb;
    private float lean;

    /// <summary>Figures still in the crowd (not lost, not used up).</summary>
    public int FigureCount { get; private set; }

    /// <summary>Figures collected on the way.</summary>
    public int Joined { get; private set; }

    /// <summary>Figures lost to police.</summary>
    public int LostToPolice { get; private set; }

    /// <summary>Figures lost to walls and other obstacles.</summary>
    public int LostToWalls { get; private set; }

    /// <summary>The highest bonus step used so far; −1 before any.</summary>
    public int HighestStep => highestStep;

    /// <summary>The slots there are: the crowd never grows beyond them.</summary>
    public int Capacity => slots?.ChildCount ?? 0;

    /// <summary>The figures made so far, in the order they were made; gone ones stay until they are destroyed.</summary>
    public IReadOnlyList<Character> Crowd => crowd;

    /// <summary>Raised with the figure and what happened to it: "joined", "police", "wall" or "step".</summary>
    public readonly EventList<Character, string, int> onCrowdChanged = new();

    protected override void Start()
    {
        gameController = GameController.instance;
        player = GetComponent<PlayerController>();
        poses = new SharedPoses(poseLeadersPerHand) { onPromoted = TakeUpAnimation };
        foreach (var collectable in Engine.FindAll<CharacterCollectible>()) waiting.Add(collectable.GameObject);
        rb = GetComponent<Rigidbody>();
        figures ??= Transform;
        footprints?.Reserve(footprints.MaxParticles);
        // A figure's and a police figure's end shown from copies made now, not in the frame it dies in.
        gameController?.GetComponent<EffectController>()?.PrepareFigureEnds(Capacity, Engine.FindAll<Police>().Count);
        slotFigures = new Character?[Capacity];
        int count = Math.Min(startFigures, Capacity);
        for (int i = 0; i < count; i++) Spawn(i, null);
        MakeSpares(Engine.FindAll<CharacterCollectible>().Count);
        // All at full weight at once, so the group camera frames the whole crowd from the first frame.
        CamrigTargetController.instance?.AddMembers(figures);
        gameController?.onStart.Add(OnStart);
        Trace("start");
    }

    private void OnStart()
    {
        // The pose leaders' phases spread evenly over the cycle, so no two groups of the crowd stride together.
        int leaders = PoseLeaders, k = 0;
        foreach (var figure in crowd)
        {
            if (figure.IsGone) continue;
            if (leaders > 0 && IsPoseLeader(figure)) figure.Run((k++ + Engine.Random.Range(0f, 0.4f)) / leaders);
            else figure.Run();
        }
    }

    private static bool IsPoseLeader(Character figure) => figure.GetComponent<Animator>() is { Enabled: true };

    private Character? Spawn(int slot, Vector3? from)
    {
        if (figurePrefab is null || slots is null || figures is null) return null;
        var place = slots.GetChild(slot);
        var figure = TakeSpare(figures) ?? Instantiate(figurePrefab, figures);
        figure.GameObject.Name = $"Figure {slot + 1}";
        // In the crowd's own space: the slot runs on with the crowd while the figure gets there.
        var inSlot = figures.InverseTransformPoint(place.Position);
        figure.Transform.SetLocalPositionAndRotation(from is { } taken ? figures.InverseTransformPoint(taken) : inSlot, Quaternion.Identity);
        if (from is not null) figure.Transform.TweenLocalPosition(inSlot, joinSeconds).SetEase(Ease.OutQuad);
        figure.Lean(lean);
        figure.ps ??= footprints;
        figure.AttachProp();
        poses.Add(figure.GameObject, figure.HoldsRight ? 1 : 0);
        slotFigures[slot] = figure;
        crowd.Add(figure);
        FigureCount++;
        return figure;
    }

    private void MakeSpares(int count)
    {
        if (figurePrefab is null || count <= 0) return;
        var holder = new GameObject("Figures in waiting");
        holder.SetActive(false);
        for (int i = 0; i < count; i++)
        {
            var spare = Instantiate(figurePrefab, holder.Transform);
            spare.PrepareProp();
            spares.Add(spare);
        }
    }

    private Character? TakeSpare(Transform parent)
    {
        while (nextSpare < spares.Count)
        {
            var spare = spares[nextSpare++];
            if (spare.IsDestroyed) continue;
            spare.Transform.SetParent(parent, worldPositionStays: false);
            return spare;
        }
        return null;
    }

    /// <summary>A figure of the crowd took a collectable figure: a new one joins in the next free slot.</summary>
    public void OnCollected(Character by, CharacterCollectible taken)
    {
        int slot = FreeSlot();
        if (slot < 0) return;
        var figure = Spawn(slot, taken.Transform.Position);
        if (figure is null) return;
        Joined++;
        CamrigTargetController.instance?.AddMember(figure.Transform);
        if (gameController?.gameState == GAME_STATE.LEVEL_PLAYING) figure.Run();
        onCrowdChanged.Invoke(figure, "joined", FigureCount);
        Trace("joined");
    }

    /// <summary>A figure died on police or on a wall.</summary>
    public void OnLost(Character figure, bool toPolice)
    {
        Release(figure);
        if (toPolice) LostToPolice++;
        else LostToWalls++;
        onCrowdChanged.Invoke(figure, toPolice ? "police" : "wall", FigureCount);
        Trace(toPolice ? "police" : "wall");
        if (FigureCount == 0 && gameController?.gameState == GAME_STATE.LEVEL_PLAYING)
        {
            Trace("wiped");
            Halt();
            gameController.OnLevelFailed(WipedHint);
        }
    }

    private void Release(Character figure)
    {
        int slot = Array.IndexOf(slotFigures, figure);
        if (slot >= 0) slotFigures[slot] = null;
        FigureCount = Math.Max(0, FigureCount - 1);
    }

    /// <summary>
    /// How far the figures standing now reach to either side of the crowd's middle, by their slots (a joining
    /// figure counts where it is going): <paramref name="left"/> ≤ 0 ≤ <paramref name="right"/>.
    /// </summary>
    public void LaneExtent(out float left, out float right)
    {
        left = 0f;
        right = 0f;
        if (slots is null) return;
        for (int i = 0; i < slotFigures.Length; i++)
        {
            if (slotFigures[i] is not { IsGone: false }) continue;
            float x = slots.GetChild(i).LocalPosition.X;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
    }

    /// <summary>Turns every figure's model by <paramref name="yaw"/> degrees toward the crowd's sideways move.</summary>
    public void LeanFigures(float yaw)
    {
        lean = yaw;
        for (int i = 0; i < crowd.Count; i++)
        {
            if (!crowd[i].IsGone) crowd[i].Lean(yaw);
        }
    }

    /// <summary>The slot <paramref name="figure"/> stands in (or is running to); none once it is gone.</summary>
    public Transform? SlotOf(Character figure)
    {
        int slot = Array.IndexOf(slotFigures, figure);
        return slot >= 0 && slots is not null ? slots.GetChild(slot) : null;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < slotFigures.Length; i++)
        {
            if (slotFigures[i] is null) return i;
        }
        return -1;
    }

    protected override void Update()
    {
        crowd.RemoveAll(static c => c.IsDestroyed);
        UpdateBonus();
    }

    // A figure that leads its pose from now on joins in what the crowd is doing.
    private void TakeUpAnimation(GameObject figure)
    {
        if (reported) figure.GetComponent<Animator>()?.SetTrigger(DanceTrigger);
        else if (gameController?.gameState is GAME_STATE.LEVEL_PLAYING or GAME_STATE.LEVEL_BONUS) figure.GetComponent<Character>()?.Run();
    }

    /// <summary>Figures animating for themselves; the others take a leader's pose.</summary>
    public int PoseLeaders => poses.LeaderCount;

    protected override void LateUpdate()
    {
        poses.CopyPoses();
        waiting.CopyPoses();
    }

    // Every change of the crowd, with the count after it.
    private void Trace(string what) =>
        ModeTrace.Write(Engine, CrowdSetup.Kind, what, FigureCount, static (w, count) => w.WriteNumber("count", count));

    private void Halt()
    {
        if (player is not null && player.playerState == PLAYER_STATE.PLAYING) player.playerState = PLAYER_STATE.IDLE;
        if (rb is not null) rb.Velocity = Vector3.Zero;
    }
}
