using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.BallList;

/// <summary>
/// How a ball level is played: the head rests on the floor until the first tap kicks it off, then bounces forward
/// along +z at a steady speed; the head and the tail's balls, at their lagged heights, pick up the gems they pass; a
/// numbered wall lets the head through only with at least that many balls behind it, a bridge drops a tail longer
/// than its sign, and an obstacle the head hits fails the level; the finish pays by the tail's length (one bonus step
/// per <see cref="ballsPerBonusStep"/> balls), and the head rolls on onto the step it reached.
/// </summary>
/// <remarks>
/// Sits on the head beside <see cref="Ball"/> and after it, so the bounce's reset of the velocity comes first and the
/// forward speed is put back in the same physics step. Kicking off from rest on the first tap makes every run bounce
/// in the same places along the course, so a level can put its gems where only some tails reach.
/// </remarks>
public sealed class BallRun : Behaviour, ILevelProgress
{
    public const float BallRadius = 0.4f;
    public const float GemRadius = 0.45f;
    public const float GemSpin = 120f;

    /// <summary>After the finish the head rolls onto its bonus step within this time, before the cleared panel opens.</summary>
    public const float CoastSeconds = 0.8f;

    /// <summary>The failed panel's words: the wall's number and the tail it met are filled in.</summary>
    public const string ShortHint = "NOT ENOUGH BALLS!\n<size=75%>THE WALL NEEDED {0}, YOUR TAIL HAD {1}\nTAP FASTER</size>";
    public const string DroppedHint = "NOT ENOUGH BALLS!\n<size=75%>THE WALL NEEDED {0}, YOUR TAIL HAD {1}\nTHE BRIDGE DROPPED YOUR TAIL</size>";
    public const string BlockedHint = "YOU HIT AN OBSTACLE!\n<size=75%>GIVE IT ANOTHER GO</size>";

    [ValueRange(0.5, 30)] public float speed = 6f;

    /// <summary>Tail balls per step of the finish's bonus (×1 … ×5).</summary>
    [ValueRange(1, 100)] public int ballsPerBonusStep = 10;

    /// <summary>The head's centre while it waits for the first tap: just clear of the floor, so it is not set bouncing.</summary>
    public float restHeight = BallRadius + 0.02f;

    /// <summary>Colours the tail balls take in turn, so the ripple reads along the tail.</summary>
    public Color[] tailColors =
    [
        Color.FromHex("#FFD04A"), Color.FromHex("#7BE36B"), Color.FromHex("#4FC3FF"), Color.FromHex("#B78CFF"), Color.FromHex("#FF8A5C"),
    ];

    public int GemsCollected { get; private set; }

    /// <summary>The run is over: finished or crashed.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The finish's bonus index this run reached; −1 until the finish.</summary>
    public int BonusReached { get; private set; } = -1;

    /// <summary>Balls a bridge has dropped this run.</summary>
    public int BallsDropped { get; private set; }

    private Rigidbody? rb;
    private Ball? ball;
    private BallListController? list;
    private GameController? gameController;
    private EffectController? effects;
    private BallBonusRow? bonusRow;
    private readonly List<Transform> gems = new();
    private readonly List<BallGate> gates = new();
    private readonly List<BallBridge> bridges = new();
    private Material?[]? tailMaterials;
    private float startZ;
    private float finishZ = float.NaN;
    private float coastTo = float.NaN;
    private float coastSpeed;
    private bool kicked;
    private bool reachedFinish;

    public BallListController? List => list;

    /// <summary>The walls of the level, nearest the start first.</summary>
    public IReadOnlyList<BallGate> Gates => gates;

    /// <summary>The bridges of the level, nearest the start first.</summary>
    public IReadOnlyList<BallBridge> Bridges => bridges;

    /// <summary>The share of the way from the start to the finish line; all of it once the ball is in (it stops at the trigger's edge).</summary>
    public float LevelProgress => reachedFinish ? 1f : float.IsNaN(finishZ) || finishZ <= startZ ? 0f : (Transform.Position.Z - startZ) / (finishZ - startZ);

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        ball = GetComponent<Ball>();
        list = GetComponent<BallListController>();
        list?.onBallAdded.Add(OnBallAdded);
        list?.onTailDropped.Add(OnTailDropped);
        gameController = GameController.instance;
        effects = gameController?.GetComponent<EffectController>();
        foreach (var gem in Engine.FindAll<Gem>()) gems.Add(gem.Transform);
        gates.AddRange(Engine.FindAll<BallGate>());
        gates.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        bridges.AddRange(Engine.FindAll<BallBridge>());
        bridges.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        bonusRow = Engine.FindFirst<BallBonusRow>();
        startZ = Transform.Position.Z;
        var finish = Engine.FindWithTag(GameTags.Finish);
        if (finish is not null) finishZ = finish.Transform.Position.Z;
        else Engine.Log.Warning($"The ball level {Transform.Root.GameObject.Name} has no finish: it can only be lost.");
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, restHeight, p.Z);
        if (rb is not null)
        {
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The finish's bonus index for a tail of <paramref name="balls"/>: one step per <see cref="ballsPerBonusStep"/>, up to the last step.</summary>
    public int BonusIndexFor(int balls) => Math.Clamp(balls / Math.Max(1, ballsPerBonusStep), 0, (bonusRow?.StepCount ?? 5) - 1);

    /// <summary>
    /// What the tail is against the next wall or bridge still ahead of the head: too short for the wall, enough for
    /// it, within the bridge's limit, or over it (<paramref name="target"/> is the wall's number or the bridge's
    /// limit); <see cref="TailVerdict.Clear"/> with nothing ahead.
    /// </summary>
    public TailVerdict Verdict(out int target)
    {
        int count = list?.Count ?? 0;
        float z = Transform.Position.Z;
        BallGate? gate = null;
        for (int i = 0; i < gates.Count && gate is null; i++)
        {
            if (!gates[i].Smashed && gates[i].Transform.Position.Z > z) gate = gates[i];
        }
        BallBridge? bridge = null;
        for (int i = 0; i < bridges.Count && bridge is null; i++)
        {
            // Until it has judged the tail: the head is a little past its end by then.
            if (!bridges[i].Crossed) bridge = bridges[i];
        }
        if (bridge is not null && (gate is null || bridge.StartZ < gate.Transform.Position.Z))
        {
            target = bridge.max;
            return count > bridge.max ? TailVerdict.Over : TailVerdict.Within;
        }
        target = gate?.required ?? 0;
        if (gate is not null) return count >= gate.required ? TailVerdict.Enough : TailVerdict.Short;
        return TailVerdict.Clear;
    }

    private void OnBallAdded(int count)
    {
        if (tailColors.Length == 0 || list is null) return;
        var renderer = list.ballList[count - 1].GameObject.GetComponentInChildren<MeshRenderer>();
        if (renderer?.SharedMaterial is not { } template) return;
        // One material per colour, shared by every ball of that colour, so a tail of dozens draws as a few
        // instanced batches rather than a draw (with its outline and shadow) per ball.
        tailMaterials ??= new Material?[tailColors.Length];
        int c = (count - 1) % tailColors.Length;
        tailMaterials[c] ??= new Material(template) { Color = tailColors[c] };
        renderer.SharedMaterial = tailMaterials[c];
    }

    private void OnTailDropped(int dropped) => BallsDropped += dropped;

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        var v = rb.Velocity;
        bool rolling = !Stopped && gameController?.gameState == GAME_STATE.LEVEL_PLAYING;
        if (rolling && !kicked)
        {
            // The first tap's bounce, from rest: the same start for every run.
            kicked = true;
            rb.UseGravity = true;
            v.Y = ball?.jumpSpeed ?? 5f;
        }
        bool coasting = reachedFinish && !float.IsNaN(coastTo) && Transform.Position.Z < coastTo;
        float forward = rolling ? speed : coasting ? coastSpeed : 0f;
        if (!kicked) v = Vector3.Zero;
        rb.Velocity = new Vector3(0f, v.Y, forward);
        CollectGems();
    }

    protected override void Update()
    {
        float spin = GemSpin * Engine.Time.DeltaTime;
        for (int i = 0; i < gems.Count; i++) gems[i].Rotate(new Vector3(0f, spin, 0f));
    }

    // Each gem goes to the first ball that passes through it: the head, or a tail ball at its lagged height. What the
    // tail has not reached by the finish (or a crash) stays where it is.
    private void CollectGems()
    {
        if (gems.Count == 0 || Stopped) return;
        var head = Transform.Position;
        float tailZ = head.Z - (BallListController.Spacing * ((list?.Count ?? 0) + 1));
        for (int g = gems.Count - 1; g >= 0; g--)
        {
            var gem = gems[g];
            if (gem.IsDestroyed || !gem.GameObject.ActiveSelf)
            {
                gems.RemoveAt(g);
                continue;
            }
            var p = gem.Position;
            if (p.Z > head.Z + 1f || p.Z < tailZ - 1f) continue;
            int by = Touches(head, p) ? 0 : TailTouching(p);
            if (by < 0) continue;
            gems.RemoveAt(g);
            Collect(gem, by);
        }
    }

    // The place in the tail (1 for the first tail ball) of the first ball touching the gem, or −1.
    private int TailTouching(Vector3 gem)
    {
        if (list is null) return -1;
        var balls = list.ballList;
        for (int i = 0; i < balls.Count; i++)
        {
            if (Touches(balls[i].Position, gem)) return i + 1;
        }
        return -1;
    }

    private static bool Touches(Vector3 ball, Vector3 gem) =>
        Vector3.DistanceSquared(ball, gem) < (BallRadius + GemRadius) * (BallRadius + GemRadius);

    private void Collect(Transform gem, int by)
    {
        GemsCollected++;
        effects?.InstantiateCollectParticles(gem.Position);
        gem.GameObject.SetActive(false);
        gameController?.OnCoinCollected(gem);
        ModeTrace.Write(Engine, BallSetup.Kind, "gem", (by, gem.Position), static (w, s) =>
        {
            w.WriteNumber("ball", s.by);
            w.WriteNumber("y", MathF.Round(s.Position.Y, 2));
            w.WriteNumber("z", MathF.Round(s.Position.Z, 2));
        });
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Stopped || !collision.GameObject.CompareTag(GameTags.Obstacle)) return;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;
        Stopped = true;
        effects?.InstantiateSparkParticles(Transform.Position);
        Trace("crash");
        gameController.OnLevelFailed(HintFor(collision.GameObject.GetComponentInParent<BallGate>()));
    }

    /// <summary>What the failed panel says about the crash: a wall names its number and the tail that met it.</summary>
    public string HintFor(BallGate? gate)
    {
        if (gate is null) return BlockedHint;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return string.Format(culture, BallsDropped > 0 ? DroppedHint : ShortHint, gate.required, list?.Count ?? 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Finish) || Stopped) return;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;
        Stopped = true;
        reachedFinish = true;
        int balls = list?.Count ?? 0;
        BonusReached = BonusIndexFor(balls);
        Trace("finish");
        gameController.OnLevelEnd();
        gameController.OnLevelBonusCollected(BonusReached);
        if (bonusRow is not null && bonusRow.Reach(BonusReached) is { } stop)
        {
            coastTo = stop;
            coastSpeed = MathF.Max(speed, (stop - Transform.Position.Z) / CoastSeconds);
        }
        gameController.MotivationText?.Show(BallBonusRow.Announcement(BonusReached));
    }

    private void Trace(string what) => ModeTrace.Write(Engine, BallSetup.Kind, what, this, static (w, run) =>
    {
        w.WriteNumber("balls", run.list?.Count ?? 0);
        w.WriteNumber("gems", run.GemsCollected);
        w.WriteNumber("z", MathF.Round(run.Transform.Position.Z, 2));
        if (run.BonusReached >= 0) w.WriteNumber("bonus", run.BonusReached);
    });
}

/// <summary>The tail against what comes next: the head's count shows it in colour.</summary>
public enum TailVerdict
{
    Clear,
    Short,
    Enough,
    Within,
    Over,
}
