using System.Collections;
using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Runner;

// The hop (an impulse along the runner's up, a short lock and a puff of dust) and the wall jump (physics lets go,
// a tween carries the runner to a landing point on another segment and stands it on it).
public sealed partial class NPCController
{
    // Waits are values the scheduler only reads; the two every hop and sighting use are made once.
    private static readonly WaitForSeconds HopLockWait = new(0.1f);
    private static readonly WaitForSeconds SightingLockWait = new(1f);
    private static readonly WaitForSeconds DustWait = new(0.1f);

    /// <summary>The shortest wall jump, in seconds: a tween of no length would land the runner at once.</summary>
    public const float MinWallJumpTime = 0.05f;

    private Tween? _wallTween;
    private bool _reportedJumpRange;

    /// <summary>A wall jump under way: where it started and where it lands.</summary>
    private sealed class WallJump
    {
        public Vector3 orgPos;
        public Quaternion orgRot;
        public Vector3 dstPos;
        public Quaternion dstRot;
        public Vector3 normal;
        public int? index;
        public float time;
        public float deltaTime;
        public float t;
    }

    /// <summary>Asks for a hop: only on the ground and in play; the impulse comes at the end of this frame step.</summary>
    public void Jump()
    {
        if (!isGrounded || state != NPC_STATE.PLAY) return;
        isGrounded = false;
        jump = true;
        StartRoutine(JumpLock(0.1f));
        StartRoutine(JumpDustRoutine());
        RunnerTrace.Write(Engine, "hop", this);
    }

    /// <summary>Holds the look-ahead, the hurdle hops and the grounded test for <paramref name="duration"/> seconds; the first lock to end lifts it.</summary>
    public IEnumerator JumpLock(float duration)
    {
        jumpLock = true;
        yield return duration == 0.1f ? HopLockWait : duration == 1f ? SightingLockWait : new WaitForSeconds(duration);
        jumpLock = false;
    }

    public IEnumerator JumpDustRoutine()
    {
        dustTrailParticles?.Play();
        yield return DustWait;
        dustTrailParticles?.Stop();
    }

    /// <summary>Leaps to <paramref name="point"/> on another segment whose surface faces <paramref name="normal"/>, landing upright on it.</summary>
    public void JumpToWall(Vector3 point, Vector3 normal) => JumpToWall(point, normal, null);

    // With the target's index, the landing makes it the runner's segment even when no contact begins there (the
    // runner may have touched that segment before, bumping its face).
    private void JumpToWall(Vector3 point, Vector3 normal, int? index)
    {
        // A second leap while one runs: the first one's landing must not make the body dynamic in mid-flight.
        StopWallJump();
        var jumpState = new WallJump { normal = normal, index = index };
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        jumping = true;
        jumpState.orgPos = Transform.Position;
        jumpState.orgRot = Transform.Rotation;
        jumpState.dstPos = point + (normal * halfHeight);
        var forward = Vector3.Cross(Transform.Right, normal);
        jumpState.dstRot = Rotation.LookRotation(forward, normal);
        jumpState.time = WallJumpTime(Vector3.Distance(jumpState.orgPos, jumpState.dstPos));
        trailParticles?.Play();
        _wallTween = Transform.TweenJump(jumpState.dstPos, 2f, 1, jumpState.time)
            .OnUpdate(() => FlyWallJump(jumpState))
            .OnComplete(() => LandWallJump(jumpState));
    }

    /// <summary>Seconds a wall jump of <paramref name="length"/> takes: <see cref="jumpLandingSpeedMax"/> at 2 units, <see cref="jumpLandingSpeedMin"/> at <see cref="jumpRange"/>, linear between and beyond.</summary>
    public float WallJumpTime(float length)
    {
        float time;
        if (MathF.Abs(jumpRange - 2f) < 1e-4f)
        {
            // The mapping has no length to spread over; every jump takes the near end's time.
            if (!_reportedJumpRange)
            {
                _reportedJumpRange = true;
                Engine.Log.Warning($"{Name}: a jumpRange of 2 leaves the wall-jump time without a range; every wall jump takes {jumpLandingSpeedMax} s.");
            }
            time = jumpLandingSpeedMax;
        }
        else
        {
            time = MathF.Abs(Util.Remap(length, 2f, jumpRange, jumpLandingSpeedMax, jumpLandingSpeedMin));
        }
        if (!(time >= MinWallJumpTime))
        {
            if (!_reportedJumpRange)
            {
                _reportedJumpRange = true;
                Engine.Log.Warning($"{Name}: a wall jump of {length:0.##} units came out at {time:0.###} s; it takes {MinWallJumpTime} s.");
            }
            time = MinWallJumpTime;
        }
        return time;
    }

    // Runs after the tween has placed the runner on its arc: the straight line from start to landing is what stands.
    private void FlyWallJump(WallJump j)
    {
        j.deltaTime += Engine.Time.DeltaTime;
        j.t = j.deltaTime / j.time;
        float t = Scalar.Clamp01(j.t);
        Transform.Position = j.orgPos + ((j.dstPos - j.orgPos) * t);
        Transform.Rotation = Rotation.Slerp(j.orgRot, j.dstRot, t);
    }

    private void LandWallJump(WallJump j)
    {
        _wallTween = null;
        myNormal = j.normal;
        if (j.index is { } index) currSurfaceIndex = index;
        Transform.Position = j.dstPos;
        if (rb is not null) rb.IsKinematic = false;
        jumping = false;
        Transform.Rotation = Rotation.FromToRotation(Vector3.UnitY, myNormal);
        trailParticles?.Stop();
        animator?.SetBool(JumpBool, false);
    }

    private void StopWallJump()
    {
        _wallTween?.Kill(complete: false);
        _wallTween = null;
    }
}
