using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Combat;

public enum ENEMY_STATE
{
    /// <summary>Standing; watching for the player.</summary>
    IDLE = 0,

    /// <summary>Running at the player while the level is being played.</summary>
    RUN = 1,

    /// <summary>Standing for good.</summary>
    STOP = 2,
}

/// <summary>
/// The boomerang's opponent: stands idle until a collider on layer "Player" comes within <see cref="range"/>, then
/// runs straight at the player, only while the level is being played. Killed only by the boomerang, which cuts its
/// posed body and keeps its face.
/// </summary>
/// <remarks>
/// The watch runs in every game state, so an enemy can wake before the first touch; it then waits where it stands.
/// It never leaves the run on its own: once play is over it freezes in place. One that the thrower has passed gives up
/// and stands: chasing from behind, it would run between the thrower and the camera until its head filled the
/// screen. The move is set on the transform, not through forces, so the body on this object is kinematic.
/// </remarks>
public sealed class Enemy : Behaviour
{
    public const string RunTrigger = "run";
    public const string IdleTrigger = "idle";
    public const string HitTrigger = "hit";
    public const string IdleCycleOffset = "idle_cycle_offset";
    public const string RunCycleOffset = "run_cycle_offset";

    /// <summary>How fast the turn toward the player closes, per second of steps.</summary>
    public const float TurnRate = 10f;

    /// <summary>How far behind the thrower, along the run, an enemy gives up the chase.</summary>
    public const float GiveUpBehind = 1f;

    [ValueRange(0, 100)] public float speed = 5f;
    [ValueRange(0.1, 100)] public float range = 10f;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public GameObject? face;
    public ENEMY_STATE enemyState = ENEMY_STATE.IDLE;

    /// <summary>Played when the boomerang cuts this enemy.</summary>
    public AudioClip? sliceSound;

    private readonly List<Collider> _found = new(4);
    private Animator? animator;
    private GameController? gameController;

    /// <summary>The target, set when this enemy wakes.</summary>
    public PlayerController? player { get; private set; }

    protected override void Awake()
    {
        gameController = GameController.instance;
        animator = GetComponent<Animator>();
        animator?.SetFloat(IdleCycleOffset, Engine.Random.Range(0f, 1f));
        enemyState = ENEMY_STATE.IDLE;
    }

    protected override void FixedUpdate()
    {
        switch (enemyState)
        {
            case ENEMY_STATE.IDLE:
                Watch();
                break;
            case ENEMY_STATE.RUN:
                Chase(Engine.Time.FixedDeltaTime);
                break;
        }
    }

    private void Watch()
    {
        if (Engine.Physics().OverlapSphere(Transform.Position, range, _found, 1 << GameLayers.Player) == 0) return;
        player = _found[0].GetComponent<PlayerController>();
        _found.Clear();
        Run();
    }

    private void Chase(float dt)
    {
        // An enemy made before the controller was live looks it up here instead.
        gameController ??= GameController.instance;
        if (gameController?.gameState != GAME_STATE.LEVEL_PLAYING || player is null) return;
        if (Transform.Position.Z < player.Transform.Position.Z - GiveUpBehind)
        {
            Stop();
            return;
        }
        var d = VectorMath.NormalizeSafe(player.Transform.Position - Transform.Position);
        Transform.Position += d * speed * dt;
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(d, Vector3.UnitY), dt * TurnRate);
    }

    /// <summary>Wakes: runs at <see cref="player"/> from a random point of the run cycle.</summary>
    public void Run()
    {
        animator?.SetTrigger(RunTrigger);
        animator?.SetFloat(RunCycleOffset, Engine.Random.Range(0f, 1f));
        enemyState = ENEMY_STATE.RUN;
    }

    /// <summary>Stands for good; the player calls it when this enemy reaches the already dead character.</summary>
    public void Stop()
    {
        animator?.SetTrigger(IdleTrigger);
        animator?.SetFloat(IdleCycleOffset, Engine.Random.Range(0f, 1f));
        enemyState = ENEMY_STATE.STOP;
    }

    /// <summary>Back to watching; for animation events, nothing in the game calls it.</summary>
    public void Idle()
    {
        animator?.SetTrigger(IdleTrigger);
        animator?.SetFloat(IdleCycleOffset, Engine.Random.Range(0f, 1f));
        enemyState = ENEMY_STATE.IDLE;
    }

    public void Attack() => animator?.SetTrigger(HitTrigger);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Player)) Attack();
    }
}
