using System.Numerics;
using Whirlback.Game.Runner;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The runner race's play: a tap (press, then release the next frame) when the player's runner, on the ground, has
/// the face of a higher segment ahead where the leap onto it starts best, or a hurdle ahead at the middle of the
/// distances its hop clears. A face that still stands in front of the runner's middle at the top of the hop is
/// tapped for so early that it comes within leaping reach near the top, and the leap lands as high up it as it can;
/// a lower face just outside that reach, so the leap starts almost at once, the longest and quickest there is.
/// </summary>
public sealed class RunnerStrategy : AutoplayStrategy
{
    /// <summary>How far ahead a hurdle is hopped: with the template's hop, taps from two units nearer to one farther still clear it.</summary>
    public const float HurdleReach = 3.2f;

    /// <summary>
    /// How far past the runner's leaping reach a low face may be at the tap: the hop has not yet risen much when the
    /// face comes within reach, so the leap is as long as from the ground and lands a little higher.
    /// </summary>
    public const float LeapLead = 0.5f;

    /// <summary>Share of the hop's rise over which a tall face comes within leaping reach: the hop is nearly at its top then, and a late tap still rises a good way.</summary>
    public const float RiseShare = 0.9f;

    private int _releaseAt = -1;

    public RunnerStrategy(Engine engine)
        : base(engine)
    {
    }

    public override void Play(int frame, BotPointer pointer)
    {
        if (pointer.Held)
        {
            if (frame >= _releaseAt) pointer.Release();
            return;
        }
        var runner = Engine.FindFirst<RunnerPlayer>()?.Runner;
        if (runner is null || !WouldTap(Engine, runner)) return;
        pointer.Press();
        _releaseAt = frame + 1;
    }

    /// <summary>
    /// Whether the bot taps for <paramref name="runner"/> now; with <paramref name="lead"/>, whether it would once
    /// the runner has run that many units further on (on the ground it runs straight at a steady speed).
    /// </summary>
    public static bool WouldTap(Engine engine, NPCController runner, float lead = 0f)
    {
        if (runner.state != NPC_STATE.PLAY || !runner.isGrounded || runner.jumpLock) return false;
        var t = runner.Transform;
        var from = t.Position + (t.Forward * lead);
        // The hop's rise: its speed is the impulse over the body's mass, and the runner's own gravity slows it.
        float speed = runner.jumpSpeed / (runner.Body?.Mass ?? 1f);
        float rise = speed / runner.gravity;
        float top = speed * rise * 0.5f;
        return SeesHigherSegment(runner, from + (t.Up * top), runner.jumpRange + (runner.moveSpeed * rise * RiseShare))
            || SeesHigherSegment(runner, from + (t.Up * runner.halfHeight), runner.jumpRange + LeapLead)
            || SeesHurdle(engine, t.Forward, from);
    }

    // The face of a segment higher than the runner's own, along its facing from origin within reach.
    private static bool SeesHigherSegment(NPCController runner, Vector3 origin, float reach)
    {
        var t = runner.Transform;
        if (!runner.Engine.Physics().Raycast(origin, t.Forward, out var hit, reach, 1 << GameLayers.Surface, QueryTriggerInteraction.Ignore))
            return false;
        return hit.Collider.GetComponent<Surface>() is { } surface && surface.index > runner.currSurfaceIndex;
    }

    private static bool SeesHurdle(Engine engine, Vector3 forward, Vector3 from) =>
        engine.Physics().SphereCast(from, 0.4f, forward, out _, HurdleReach, 1 << GameLayers.Obstacle, QueryTriggerInteraction.Ignore);
}
