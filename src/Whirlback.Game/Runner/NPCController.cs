using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Runner;

public enum NPC_STATE
{
    PLAY = 0,
    FINISH = 1,
    DANCE = 2,
    DEATH = 3,
}

/// <summary>What killed a runner: a hurdle it ran into, missing the course, or (the player's) standing stuck.</summary>
public enum RunnerDeath
{
    None,
    Obstacle,
    Fall,
    Stuck,
}

/// <summary>
/// One runner of a wall-jump race: runs along the segment under it, hops hurdles and higher segments, leaps from
/// segment to segment, stands on whatever surface it lands on (its own gravity pulls it there), dies on obstacles
/// and dances or sulks at the finish. The hops and the wall jump are in the other part of this class.
/// </summary>
/// <remarks>
/// The origin is the middle of the body, <see cref="halfHeight"/> above the feet. Each frame: random hop tick,
/// look-ahead, obstacle probe, ground probe, alignment to the surface, wall seek, then the pending hop. Each fixed
/// step: the grounded run pressed into the surface, or the airborne drive and gravity toward the surface.
/// </remarks>
public sealed partial class NPCController : Behaviour
{
    public const string SurfaceTag = GameTags.Surface;
    public const string FinishTag = GameTags.Finish;
    public const string ObstacleTag = GameTags.Obstacle;
    public const string JumpBool = "jump";
    public const string RunTrigger = "run";
    public const string DanceTrigger = "dance";
    public const string SadTrigger = "sad";
    public const string DieTrigger = "die";

    // The speed at which a grounded runner is pressed into its surface, units per second.
    private const float PressSpeed = 10f;

    private const int SurfaceMask = 1 << GameLayers.Surface;
    private const int ObstacleMask = 1 << GameLayers.Obstacle;

    public Animator? animator;
    public ParticleSystem? trailParticles;
    public ParticleSystem? dustTrailParticles;
    public float intelligence = 1f;
    public float randomJumpChance = 1f;
    public float randomJumpTime = 3f;
    public float randomJumpTimer;
    public float moveSpeed = 6f;
    public float lerpSpeed = 10f;
    public float gravity = 5f;
    public float jumpSafetyDistance = 0.5f;
    public float jumpLandingSpeedMin = 3f;
    public float jumpLandingSpeedMax = 5f;
    public float headRayOffset;
    public float obstacleJumpDistance = 5f;
    public bool isGrounded;
    public float halfHeight;
    public float deltaGround = 0.5f;
    public float jumpSpeed = 10f;
    public float jumpRange = 10f;
    public float aiJumpRange = 5f;
    public Vector3 surfaceNormal;
    public Vector3 myNormal;
    public bool jump;
    public bool jumping;
    public bool jumpLock;
    public int currSurfaceIndex;
    public NPC_STATE state = NPC_STATE.PLAY;

    /// <summary>Off for the player's runner: no random hops, no look-ahead and no hurdle hops; only a press hops it. The wall seek stays.</summary>
    public bool autoHops = true;

    /// <summary>
    /// Farthest a surface below may be and still be the runner's ground, from the middle of its body: past it the
    /// runner falls upright, so one coming over the top of a face drops onto the top instead of gliding, feet first,
    /// toward the face of the next segment. Well beyond a hop's height off any surface.
    /// </summary>
    public float groundReach = 5f;

    /// <summary>A runner this far below the world's origin has missed the course and dies.</summary>
    public float killHeight = -12f;

    /// <summary>Set on the player's runner, so the trace can tell it from the rivals.</summary>
    public bool isPlayer;

    private Rigidbody? rb;
    private GameController? gameController;
    private bool _reportedMissingMarker;

    public Rigidbody? Body => rb;

    protected override void Start()
    {
        gameController = GameController.instance;
        rb = GetComponent<Rigidbody>();
        trailParticles?.Stop();
        dustTrailParticles?.Stop();
        var capsule = GetComponent<CapsuleCollider>();
        halfHeight = (capsule?.Height ?? 2f) * Transform.LocalScale.Y * 0.5f;
        myNormal = Transform.Up;
        if (gameController is null)
        {
            Engine.Log.Error($"{Name}: a runner needs the game controller in the scene; it stands still.");
            return;
        }
        gameController.onStart.Add(OnStart);
    }

    public void OnStart() => animator?.SetTrigger(RunTrigger);

    private bool Waiting => gameController is null || gameController.gameState == GAME_STATE.LEVEL_START;

    protected override void Update()
    {
        if (Waiting) return;
        float dt = Engine.Time.DeltaTime;
        var physics = Engine.Physics();
        var position = Transform.Position;
        var up = Transform.Up;
        var forward = Transform.Forward;

        if (position.Y < killHeight && state != NPC_STATE.DEATH) Die(RunnerDeath.Fall);

        if (autoHops)
        {
            randomJumpTimer += dt;
            if (randomJumpTimer >= randomJumpTime)
            {
                if (Engine.Random.Value < randomJumpChance) Jump();
                randomJumpTimer = 0f;
            }

            if (physics.Raycast(position + up * (halfHeight + headRayOffset), forward, out var ahead, aiJumpRange, SurfaceMask, QueryTriggerInteraction.Ignore)
                && !jumpLock && SurfaceOf(ahead.Collider) is { } seen && currSurfaceIndex < seen.index)
            {
                if (Engine.Random.Value < intelligence) Jump();
                else StartRoutine(JumpLock(1f));
            }

            if (physics.SphereCast(position + up * halfHeight, 1f, forward, out _, obstacleJumpDistance, ObstacleMask, QueryTriggerInteraction.Ignore) && !jumpLock)
                Jump();
        }

        float clearance;
        if (physics.Raycast(position, -myNormal, out var ground, float.PositiveInfinity, SurfaceMask, QueryTriggerInteraction.Ignore))
        {
            if (!jumpLock) isGrounded = ground.Distance <= halfHeight + deltaGround;
            surfaceNormal = ground.Distance <= groundReach ? ground.Normal : Vector3.UnitY;
            clearance = ground.Distance;
        }
        else
        {
            isGrounded = false;
            surfaceNormal = Vector3.UnitY;
            clearance = 0f;
        }

        myNormal += (surfaceNormal - myNormal) * Scalar.Clamp01(lerpSpeed * dt);
        Transform.Rotation = Rotation.FromToRotation(Vector3.UnitY, myNormal);
        up = Transform.Up;
        forward = Transform.Forward;

        // A dead or dancing runner stays where it is: no leap to a wall from there. High in a hop the top of the body
        // may pass over a low face that the middle of the body would still run into: that face is sought too.
        if (!isGrounded && !jumping && clearance >= jumpSafetyDistance && state is NPC_STATE.PLAY or NPC_STATE.FINISH
            && (physics.Raycast(position + up * halfHeight, forward, out var wall, jumpRange, SurfaceMask, QueryTriggerInteraction.Ignore)
                || physics.Raycast(position, forward, out wall, jumpRange, SurfaceMask, QueryTriggerInteraction.Ignore))
            && SurfaceOf(wall.Collider) is { } target && target.index != currSurfaceIndex)
        {
            RunnerTrace.Write(Engine, "wallJump", this, "index", target.index);
            JumpToWall(wall.Point, wall.Normal, target.index);
        }

        if (jump)
        {
            animator?.SetBool(JumpBool, true);
            if (rb is not null)
            {
                // Close to the ground the run still presses the body down; without this the hop only slows the fall.
                var v = rb.Velocity;
                rb.Velocity = v - (up * Vector3.Dot(v, up));
                rb.AddForce(up * jumpSpeed, ForceMode.Impulse);
            }
            jump = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (Waiting || rb is null) return;
        var up = Transform.Up;
        var forward = Transform.Forward;
        if (isGrounded)
        {
            var v = state != NPC_STATE.DEATH ? forward * moveSpeed : rb.Velocity;
            rb.Velocity = v - (surfaceNormal * PressSpeed);
            animator?.SetBool(JumpBool, false);
        }
        else
        {
            var v = rb.Velocity;
            rb.Velocity = (up * Vector3.Dot(v, up)) + (forward * moveSpeed);
            rb.AddForce(-surfaceNormal * gravity, ForceMode.Acceleration);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        jumping = false;
        var other = collision.Collider;
        string tag = other.GameObject.Tag;
        if (tag is SurfaceTag or FinishTag)
        {
            if (SurfaceOf(other) is not { } surface) return;
            // A face run into is still ahead: only what the runner lands on becomes its segment, or it could never
            // leap onto a wall it has bumped (the wall seek skips its own segment).
            if (!Underfoot(collision)) return;
            currSurfaceIndex = surface.index;
        }
        if (tag == FinishTag)
        {
            // Never back from the dance (its rank is counted) nor out of death.
            if (state == NPC_STATE.PLAY) state = NPC_STATE.FINISH;
        }
        else if (tag == ObstacleTag)
        {
            Die(RunnerDeath.Obstacle);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.GameObject.Tag;
        // A volume tagged "Obstacle" under the course catches those that miss it.
        if (tag == ObstacleTag)
        {
            Die(RunnerDeath.Fall);
            return;
        }
        if (tag != FinishTag || state is NPC_STATE.DANCE or NPC_STATE.DEATH) return;
        state = NPC_STATE.DANCE;
        if (rb is not null) rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var ranks = gameController?.GetComponent<RankController>();
        if (ranks is null)
        {
            Engine.Log.Error($"{Name}: the game controller's object has no RankController to count arrivals.");
            return;
        }
        animator?.SetTrigger(ranks.rank == -1 ? DanceTrigger : SadTrigger);
        ranks.rank++;
        Place = ranks.rank + 1;
        RunnerTrace.Write(Engine, "finish", this, "rank", Place);
    }

    /// <summary>The runner's place in the arrivals (1 is first), or 0 while it has not danced.</summary>
    public int Place { get; private set; }

    /// <summary>What killed the runner; <see cref="RunnerDeath.None"/> while it lives.</summary>
    public RunnerDeath KilledBy { get; private set; }

    /// <summary>Killed: the death animation moves the body from here on, physics no longer does.</summary>
    public void Die(RunnerDeath cause = RunnerDeath.Obstacle)
    {
        if (state == NPC_STATE.DEATH) return;
        state = NPC_STATE.DEATH;
        KilledBy = cause;
        // A wall jump under way would make the body dynamic again when it lands.
        StopWallJump();
        jumping = false;
        if (animator is not null)
        {
            animator.ApplyRootMotion = true;
            animator.SetTrigger(DieTrigger);
        }
        if (rb is not null) rb.IsKinematic = true;
        trailParticles?.Stop();
        RunnerTrace.Write(Engine, "death", this, "by", cause.ToString());
    }

    // The contact pushes the runner along its own up: it stands on the other collider rather than running into it.
    private bool Underfoot(Collision collision)
    {
        if (collision.ContactCount == 0) return true;
        var up = Transform.Up;
        foreach (var contact in collision.Contacts)
        {
            if (Vector3.Dot(contact.Normal, up) > 0.5f) return true;
        }
        return false;
    }

    private Surface? SurfaceOf(Collider collider)
    {
        var surface = collider.GetComponent<Surface>() ?? collider.AttachedRigidbody?.GetComponent<Surface>();
        if (surface is null && !_reportedMissingMarker)
        {
            _reportedMissingMarker = true;
            Engine.Log.Error($"{collider.GameObject.Name}: a runner course segment has no Surface marker; runners ignore it.");
        }
        return surface;
    }
}
