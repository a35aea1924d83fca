using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Crowd;

/// <summary>
/// Steers the crowd's lead the way a finger leads a crowd: a drag moves the crowd's lane by as much as the finger
/// moved, the crowd runs over to that lane and straight on once it is there, and letting go leaves it heading
/// down the lane it was given. Holding the finger still holds the lane; no drag can push the crowd into the side walls.
/// </summary>
/// <remarks>
/// Sits beside the <see cref="PlayerController"/>, whose <see cref="PlayerController.steersBody"/> the leader's
/// template clears: the controller keeps the states and the contacts, this drives the body while it is playing. The
/// body never turns, so the formation keeps its width through a gap; each figure's model leans into the move instead.
/// The lane stays within the course, measured from the outermost figures standing now; a finger pushed on past it
/// leads on from the edge when it comes back. A held steering key moves the lane at the key's pace but never more
/// than <see cref="maxLead"/> ahead of the crowd, so the crowd stops soon after the key is let go.
/// </remarks>
public sealed class CrowdSteering : Behaviour
{
    /// <summary>Course units the lane moves per unit of the pointer's "Mouse X" axis (a full-width swipe is 54).</summary>
    public float unitsPerAxis = 0.17f;

    /// <summary>Seconds in which the crowd closes most of the way to its lane.</summary>
    public float response = 0.12f;

    public float maxSideSpeed = 8f;

    /// <summary>How far ahead of the crowd a held steering key may take the lane, in units.</summary>
    public float maxLead = 0.75f;

    /// <summary>The furthest a figure's centre may stand from the course's middle line: the side walls' faces less a body.</summary>
    public float courseHalfWidth = 3.6f;

    public float courseMiddle;

    /// <summary>Share of the direction of travel the figures turn toward when the crowd moves sideways.</summary>
    public float leanShare = 0.6f;

    /// <summary>Seconds in which the figures' lean closes most of its way.</summary>
    public float leanSeconds = 0.15f;

    private const float ArriveWithin = 0.03f;

    // ln 100: eased by this over the set seconds, 1 % of the way is left.
    private const float NinetyNinePercent = 4.6051702f;

    private PlayerController? player;
    private CrowdLeader? leader;
    private Rigidbody? rb;
    private InputController? input;
    private float lane;
    private bool laneSet;
    private float lean;

    /// <summary>The lane the crowd heads for: the x of its middle, world space.</summary>
    public float Lane => lane;

    /// <summary>The figures' lean now, degrees about world up.</summary>
    public float Lean => lean;

    protected override void Start()
    {
        player = GetComponent<PlayerController>();
        leader = GetComponent<CrowdLeader>();
        rb = GetComponent<Rigidbody>();
        input = InputController.instance;
        input?.pointerMove.Add(OnPointerMove);
    }

    private void OnPointerMove(float mouseX, float mouseY, Vector3 position)
    {
        if (player?.playerState != PLAYER_STATE.PLAYING || input?.IsPointerHeldDown() != true) return;
        float x = Transform.Position.X;
        if (!laneSet) lane = x;
        laneSet = true;
        lane = ClampToCourse(lane + mouseX * unitsPerAxis);
        // A key moves the lane by a set amount every frame it is held, whatever the crowd does; a finger is where it is.
        if (!Engine.Input.GetMouseButton(0)) lane = Scalar.Clamp(lane, x - maxLead, x + maxLead);
    }

    protected override void FixedUpdate()
    {
        if (player is null || rb is null || player.playerState != PLAYER_STATE.PLAYING) return;
        float x = rb.Position.X;
        if (!laneSet)
        {
            lane = x;
            laneSet = true;
        }
        lane = ClampToCourse(lane);
        float gap = lane - x;
        float vx = Scalar.Clamp(gap / response, -maxSideSpeed, maxSideSpeed);
        // The last few hundredths in one step: the crowd arrives and stops instead of creeping on.
        float step = Engine.Time.FixedDeltaTime;
        if (MathF.Abs(gap) < ArriveWithin && step > 0f) vx = gap / step;
        rb.Velocity = new Vector3(vx, 0f, player.speed);
    }

    // The lane at which the outermost figures now standing keep inside the course.
    private float ClampToCourse(float x)
    {
        float left = 0f, right = 0f;
        leader?.LaneExtent(out left, out right);
        float min = courseMiddle - courseHalfWidth - left;
        float max = courseMiddle + courseHalfWidth - right;
        return min > max ? (min + max) * 0.5f : Scalar.Clamp(x, min, max);
    }

    protected override void Update()
    {
        if (leader is null || rb is null) return;
        float wanted = 0f;
        if (player?.playerState == PLAYER_STATE.PLAYING && player.speed > 0f)
            wanted = MathF.Atan2(rb.Velocity.X, player.speed) * Scalar.Rad2Deg * leanShare;
        float dt = Engine.Time.DeltaTime;
        float next = leanSeconds <= 0f ? wanted : lean + (wanted - lean) * (1f - MathF.Exp(-NinetyNinePercent * dt / leanSeconds));
        if (MathF.Abs(next - wanted) < 0.05f) next = wanted;
        if (next == lean) return;
        lean = next;
        leader.LeanFigures(lean);
    }
}
