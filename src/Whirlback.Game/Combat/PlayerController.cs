using System.Collections;
using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Combat;

public enum PLAYER_STATE
{
    /// <summary>Before the run, and after the finish: nothing drives the body.</summary>
    IDLE = 0,

    /// <summary>Running; steering, throwing and contacts are live.</summary>
    PLAYING = 1,

    /// <summary>Killed by an enemy or an obstacle; the body is frozen. Final.</summary>
    DEAD = 2,
}

/// <summary>
/// The thrower: runs along world z once play starts, turns while the pointer is held and dragged, throws on the
/// release (through the throw animation's release event), and dies on enemies and obstacles.
/// </summary>
/// <remarks>
/// It keeps no flag for a boomerang in flight: whether a release can throw again is up to the animator's states.
/// The animator must sit on this object, since the throw clip's event calls <see cref="ThrowBoomerang"/> here.
/// </remarks>
public sealed class PlayerController : Behaviour
{
    public const float SteerFactor = 0.8f;
    public const float MaxYaw = 80f;
    public const float SideSpeed = 7f;
    public const int ThrowLayer = 1;

    private static readonly WaitForSeconds CoastTime = new(0.5f);

    public float speed = 5f;
    public PLAYER_STATE playerState = PLAYER_STATE.IDLE;
    public Boomerang? boomerang;

    /// <summary>
    /// Leaves contacts made by colliders on other objects under this body (the figures a crowd leader carries) to
    /// those objects: a figure lost to a wall or the police must not take its leader with it.
    /// </summary>
    public bool ignoreCarriedContacts = true;

    /// <summary>
    /// Whether this controller turns and moves the body while playing. A lead its mode steers by a rule of its own
    /// (the crowd's, which follows the finger across the course) clears it; states, contacts and throws stay here.
    /// </summary>
    public bool steersBody = true;

    private GameController? gameController;
    private InputController? input;
    private Rigidbody rb = null!;
    private Animator animator = null!;
    private float xAxis;
    private float currSpeed;
    private Vector3? aim;

    /// <summary>The latest horizontal pointer movement; every fixed step with the pointer held turns by it.</summary>
    public float XAxis => xAxis;

    protected override void Start()
    {
        playerState = PLAYER_STATE.IDLE;
        gameController = GameController.instance;
        rb = GetComponent<Rigidbody>()!;
        animator = GetComponent<Animator>()!;
        gameController?.onStart.Add(OnStart);
        input = InputController.instance;
        if (input is not null)
        {
            input.pointerDown.Add(OnPointerDown);
            input.pointerUp.Add(OnPointerUp);
            input.pointerMove.Add(OnPointerMove);
        }
        boomerang?.onCatched.Add(OnCatched);
        currSpeed = speed;
    }

    public void OnStart()
    {
        playerState = PLAYER_STATE.PLAYING;
        animator.SetTrigger("run");
    }

    public void OnPointerDown(Vector2 position) => xAxis = 0f;

    public void OnPointerMove(float mouseX, float mouseY, Vector3 position) => xAxis = mouseX;

    public void OnPointerUp(Vector2 position)
    {
        if (gameController?.gameState == GAME_STATE.LEVEL_PLAYING && playerState == PLAYER_STATE.PLAYING)
        {
            animator.SetTrigger("throw");
            aim = Transform.Forward;
        }
        xAxis = 0f;
    }

    /// <summary>
    /// The throw clip's release moment: the boomerang leaves along the facing the pointer was let go with, so a
    /// press and drag during the wind-up steers the thrower, not the throw already aimed.
    /// </summary>
    public void ThrowBoomerang()
    {
        var direction = aim ?? Transform.Forward;
        aim = null;
        boomerang?.ThrowBoomerang(direction, Transform.Position.X);
    }

    public void OnCatched() => animator.SetTrigger("catch");

    protected override void FixedUpdate()
    {
        if (playerState != PLAYER_STATE.PLAYING || !steersBody) return;

        if (input?.IsPointerHeldDown() == true)
        {
            var e = Rotation.ToEuler(rb.Rotation);
            float yaw = Scalar.Clamp(Util.SignedAngle(e.Y) + xAxis * SteerFactor, -MaxYaw, MaxYaw);
            rb.Rotation = Rotation.Euler(Util.SignedAngle(e.X), yaw, Util.SignedAngle(e.Z));
        }

        // Forward speed along z never depends on the yaw; the facing only adds a sideways drift.
        var f = Transform.Forward;
        float vx = 0f;
        if (Vector3.Dot(f, Vector3.UnitX) > 0f) vx = SideSpeed * Vector3.Dot(f, Vector3.UnitX);
        else if (Vector3.Dot(f, -Vector3.UnitX) > 0f) vx = -SideSpeed * Vector3.Dot(f, -Vector3.UnitX);
        rb.Velocity = new Vector3(vx, 0f, currSpeed);
    }

    private bool IsCarriedContact() =>
        ignoreCarriedContacts && Engine.Physics().ReceivingCollider is { } own && own.GameObject != GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCarriedContact()) return;
        if (other.CompareTag(GameTags.Collectible))
        {
            // In every state: running through an item grows the boomerang even while it is away.
            boomerang?.Upsize(other.GameObject);
            Destroy(other.GameObject);
        }
        else if (other.CompareTag(GameTags.Finish))
        {
            playerState = PLAYER_STATE.IDLE;
            StartRoutine(Stop());
            gameController?.OnLevelEnd();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsCarriedContact()) return;
        var hit = collision.GameObject;
        if (hit.CompareTag(GameTags.Enemy))
        {
            // A dead character stops the enemies that reach it later; the one that killed it freezes with the level.
            if (playerState == PLAYER_STATE.DEAD) hit.GetComponent<Enemy>()?.Stop();
            else Die(LevelFailedPanel.EnemyHint);
        }
        else if (hit.CompareTag(GameTags.Obstacle))
        {
            if (playerState != PLAYER_STATE.DEAD) Die(LevelFailedPanel.ObstacleHint);
        }
    }

    private void Die(string cause)
    {
        // Past the finish the level is won: a bump during the coast is only a bump.
        if (gameController?.IsLevelEnded == true) return;
        playerState = PLAYER_STATE.DEAD;
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        animator.SetLayerWeight(ThrowLayer, 0f);
        animator.SetTrigger("die");
        gameController?.OnLevelFailed(cause);
    }

    /// <summary>After the finish: coasts on its last velocity for 0.5 s, then halts and idles.</summary>
    public IEnumerator Stop()
    {
        yield return CoastTime;
        rb.Velocity = Vector3.Zero;
        animator.SetTrigger("idle");
    }
}
