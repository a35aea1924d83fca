using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.BallList;

/// <summary>
/// How a ball level is played: once play starts the head bounces forward along +z at a steady speed; its tail's
/// balls pick up the gems they pass at their lagged heights; a numbered gate lets the head through only with that
/// many balls behind it, and an obstacle the head hits fails the level; the finish pays by the tail's length.
/// </summary>
/// <remarks>
/// Sits on the head beside <see cref="Ball"/> and after it, so the bounce's reset of the velocity comes first and the
/// forward speed is put back in the same physics step.
/// </remarks>
public sealed class BallRun : Behaviour
{
    public const float BallRadius = 0.4f;

    public float speed = 6f;

    /// <summary>Tail balls per step of the finish's bonus row (×1 … ×5).</summary>
    public int ballsPerBonusStep = 15;

    public int gemsCollected { get; private set; }

    public bool stopped { get; private set; }

    private Rigidbody? rb;
    private BallListController? list;
    private GameController? gameController;
    private EffectController? effects;
    private readonly List<Transform> gems = new();

    public BallListController? List => list;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        list = GetComponent<BallListController>();
        gameController = GameController.instance;
        effects = gameController?.GetComponent<EffectController>();
        foreach (var gem in Engine.FindAll<Gem>()) gems.Add(gem.Transform);
        gems.Sort((a, b) => a.Position.Z.CompareTo(b.Position.Z));
    }

    /// <summary>The finish's bonus index for a tail of <paramref name="balls"/>: one step per <see cref="ballsPerBonusStep"/>, at most 4.</summary>
    public int BonusIndexFor(int balls) => Math.Clamp(balls / Math.Max(1, ballsPerBonusStep), 0, 4);

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        var v = rb.Velocity;
        bool rolling = !stopped && gameController?.gameState == GAME_STATE.LEVEL_PLAYING;
        rb.Velocity = new Vector3(0f, v.Y, rolling ? speed : 0f);
        CollectGems();
    }

    // Each gem goes to the first ball that passes through it: the head, or a tail ball at its lagged height.
    private void CollectGems()
    {
        if (gems.Count == 0) return;
        float headZ = Transform.Position.Z;
        float tailZ = headZ - (BallListController.Spacing * ((list?.Count ?? 0) + 1));
        for (int g = gems.Count - 1; g >= 0; g--)
        {
            var gem = gems[g];
            if (gem.IsDestroyed || !gem.GameObject.ActiveSelf)
            {
                gems.RemoveAt(g);
                continue;
            }
            var p = gem.Position;
            if (p.Z > headZ + 1f || p.Z < tailZ - 1f) continue;
            if (Touches(Transform.Position, p, 0.5f) || TailTouches(p))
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
            if (Touches(balls[i].Position, gem, BallRadius)) return true;
        }
        return false;
    }

    private static bool Touches(Vector3 ball, Vector3 gem, float radius) =>
        Vector3.DistanceSquared(ball, gem) < (radius + 0.45f) * (radius + 0.45f);

    private void Collect(Transform gem)
    {
        gemsCollected++;
        effects?.InstantiateCollectParticles(gem.Position);
        gameController?.OnCoinCollected(gem);
        gem.GameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (stopped || !collision.GameObject.CompareTag(CombatTags.Obstacle)) return;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;
        stopped = true;
        effects?.InstantiateSparkParticles(Transform.Position);
        Trace("crash");
        gameController.OnLevelFailed();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CombatTags.Finish) || stopped) return;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING) return;
        stopped = true;
        int balls = list?.Count ?? 0;
        Trace("finish");
        gameController.OnLevelEnd();
        gameController.OnLevelBonusCollected(BonusIndexFor(balls));
    }

    private void Trace(string what) => Engine.Trace?.Write("ball", w =>
    {
        w.WriteString("what", what);
        w.WriteNumber("balls", list?.Count ?? 0);
        w.WriteNumber("gems", gemsCollected);
        w.WriteNumber("z", MathF.Round(Transform.Position.Z, 2));
    });
}
