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
/// How a ball level is played: once play starts the head bounces forward along +z at a steady speed; the head and
/// the tail's balls, at their lagged heights, pick up the gems they pass; a numbered wall lets the head through only
/// with that many balls behind it, and an obstacle the head hits fails the level; the finish pays by the tail's
/// length (one bonus step per <see cref="ballsPerBonusStep"/> balls).
/// </summary>
/// <remarks>
/// Sits on the head beside <see cref="Ball"/> and after it, so the bounce's reset of the velocity comes first and the
/// forward speed is put back in the same physics step.
/// </remarks>
public sealed class BallRun : Behaviour, ILevelProgress
{
    public const float BallRadius = 0.4f;
    public const float GemRadius = 0.45f;
    public const float GemSpin = 120f;

    public float speed = 6f;

    /// <summary>Tail balls per step of the finish's bonus (×1 … ×5).</summary>
    public int ballsPerBonusStep = 10;

    /// <summary>Colours the tail balls take in turn, so the ripple reads along the tail.</summary>
    public Color[] tailColors =
    [
        Color.FromHex("#FFD04A"), Color.FromHex("#7BE36B"), Color.FromHex("#4FC3FF"), Color.FromHex("#B78CFF"), Color.FromHex("#FF8A5C"),
    ];

    public int GemsCollected { get; private set; }

    /// <summary>The run is over: finished or crashed.</summary>
    public bool Stopped { get; private set; }

    private Rigidbody? rb;
    private BallListController? list;
    private GameController? gameController;
    private EffectController? effects;
    private readonly List<Transform> gems = new();
    private Material?[]? tailMaterials;
    private float startZ;
    private float finishZ = float.NaN;

    public BallListController? List => list;

    /// <summary>The share of the way from the start to the finish line; all of it once the ball is in (it stops at the trigger's edge).</summary>
    public float LevelProgress => reachedFinish ? 1f : float.IsNaN(finishZ) || finishZ <= startZ ? 0f : (Transform.Position.Z - startZ) / (finishZ - startZ);

    private bool reachedFinish;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        list = GetComponent<BallListController>();
        list?.onBallAdded.Add(OnBallAdded);
        gameController = GameController.instance;
        effects = gameController?.GetComponent<EffectController>();
        foreach (var gem in Engine.FindAll<Gem>()) gems.Add(gem.Transform);
        startZ = Transform.Position.Z;
        var finish = Engine.FindWithTag(GameTags.Finish);
        if (finish is not null) finishZ = finish.Transform.Position.Z;
        else Engine.Log.Warning($"The ball level {Transform.Root.GameObject.Name} has no finish: it can only be lost.");
    }

    /// <summary>The finish's bonus index for a tail of <paramref name="balls"/>: one step per <see cref="ballsPerBonusStep"/>, at most 4.</summary>
    public int BonusIndexFor(int balls) => Math.Clamp(balls / Math.Max(1, ballsPerBonusStep), 0, 4);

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

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        var v = rb.Velocity;
        bool rolling = !Stopped && gameController?.gameState == GAME_STATE.LEVEL_PLAYING;
        rb.Velocity = new Vector3(0f, v.Y, rolling ? speed : 0f);
        CollectGems();
    }

    protected override void Update()
    {
        float spin = GemSpin * Engine.Time.DeltaTime;
        for (int i = 0; i < gems.Count; i++) gems[i].Rotate(new Vector3(0f, spin, 0f));
    }

    // Each gem goes to the first ball that passes through it: the head, or a tail ball at its lagged height.
    private void CollectGems()
    {
        if (gems.Count == 0) return;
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
            if (Touches(head, p) || TailTouches(p))
            {
                gems.RemoveAt(g);
                Collect(gem);
            }
        }
    }

    private bool TailTouches(Vector3 gem)
    {
        if (list is null) return false;
        var balls = list.ballList;
        for (int i = 0; i < balls.Count; i++)
        {
            if (Touches(balls[i].Position, gem)) return true;
        }
        return false;
    }

    private static bool Touches(Vector3 ball, Vector3 gem) =>
        Vector3.DistanceSquared(ball, gem) < (BallRadius + GemRadius) * (BallRadius + GemRadius);

    private void Collect(Transform gem)
    {
        GemsCollected++;
        effects?.InstantiateCollectParticles(gem.Position);
        gem.GameObject.SetActive(false);
        gameController?.OnCoinCollected(gem);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Stopped || !collision.GameObject.CompareTag(GameTags.Obstacle)) return;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;
        Stopped = true;
        effects?.InstantiateSparkParticles(Transform.Position);
        Trace("crash");
        gameController.OnLevelFailed();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Finish) || Stopped) return;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;
        Stopped = true;
        reachedFinish = true;
        int balls = list?.Count ?? 0;
        Trace("finish");
        gameController.OnLevelEnd();
        gameController.OnLevelBonusCollected(BonusIndexFor(balls));
    }

    private void Trace(string what) => ModeTrace.Write(Engine, BallSetup.Kind, what, this, static (w, run) =>
    {
        w.WriteNumber("balls", run.list?.Count ?? 0);
        w.WriteNumber("gems", run.GemsCollected);
        w.WriteNumber("z", MathF.Round(run.Transform.Position.Z, 2));
    });
}
