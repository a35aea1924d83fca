using Whirlback.Game.Runner;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The runner race's play: a tap (press, then release the next frame) when the player's runner, on the ground,
/// sees a higher segment ahead within its look-ahead, or a hurdle within hopping reach.
/// </summary>
public sealed class RunnerStrategy : AutoplayStrategy
{
    /// <summary>How far ahead a hurdle is hopped; a hop clears about three units at the runner's speed.</summary>
    public const float HurdleReach = 3.2f;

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
        if (runner is null || runner.state != NPC_STATE.PLAY || !runner.isGrounded || runner.jumpLock) return;
        if (!SeesHigherSegment(runner) && !SeesHurdle(runner)) return;
        pointer.Press();
        _releaseAt = frame + 1;
    }

    private bool SeesHigherSegment(NPCController runner)
    {
        var t = runner.Transform;
        if (!Engine.Physics().Raycast(t.Position + (t.Up * (runner.halfHeight + runner.headRayOffset)), t.Forward, out var hit, runner.aiJumpRange,
                1 << GameLayers.Surface, QueryTriggerInteraction.Ignore))
            return false;
        return hit.Collider.GetComponent<Surface>() is { } surface && surface.index > runner.currSurfaceIndex;
    }

    private bool SeesHurdle(NPCController runner)
    {
        var t = runner.Transform;
        return Engine.Physics().SphereCast(t.Position, 0.4f, t.Forward, out _, HurdleReach, 1 << GameLayers.Obstacle, QueryTriggerInteraction.Ignore);
    }
}
