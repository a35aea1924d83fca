using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The crowd's play: hold from the start and drag to slide the crowd's whole width through the gaps of walls and
/// police, losing as few figures as it can, and over collectable figures.
/// </summary>
/// <remarks>
/// Each frame it tries every lane for the leader and counts, from where the figures stand now about the leader,
/// how many would meet each thing ahead: a loss for walls and police, a gain for collectable figures, nearer things
/// counting more. Steering is the crowd's own: a drag moves the lane the crowd heads for by as much as the finger
/// moved, so the finger goes by the lane's distance from where it should be.
/// </remarks>
public sealed class CrowdStrategy : AutoplayStrategy
{
    private const float LaneLimit = 3.6f;
    private const float LaneStep = 0.1f;
    private const float LookAhead = 14f;
    private const float FigureReach = 0.38f;
    private const float MaxPixelsPerFrame = 60f;
    private const float EdgeMargin = 40f;

    private readonly List<(Vector3 Center, Vector3 Extents, bool Gain)> _things = new(128);
    private readonly List<Vector2> _figures = new(32);

    public CrowdStrategy(Engine engine)
        : base(engine)
    {
    }

    public override void Play(int frame, BotPointer pointer)
    {
        var leader = Engine.FindFirst<CrowdLeader>();
        var player = leader?.GetComponent<PlayerController>();
        var steering = leader?.GetComponent<CrowdSteering>();
        if (leader is null || player is null || steering is null || player.playerState != PLAYER_STATE.PLAYING)
        {
            if (pointer.Held) pointer.Release();
            return;
        }
        if (!pointer.Held)
        {
            pointer.Press();
            return;
        }

        var position = leader.Transform.Position;
        GatherFigures(leader, position);
        Gather(leader, position);
        float lane = BestLane(position);
        // Only as far as the lane can go (inside the course): a drag past that is lost, and the finger would creep
        // away from the lane it stands for.
        leader.LaneExtent(out float left, out float right);
        lane = Scalar.Clamp(lane, steering.courseMiddle - steering.courseHalfWidth - left, steering.courseMiddle + steering.courseHalfWidth - right);
        float pixels = (lane - steering.Lane) / steering.unitsPerAxis / pointer.AxisPerPixel.X;
        pixels = Scalar.Clamp(pixels, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        if (MathF.Abs(pixels) < 0.5f) return;
        // Near the screen's edge the finger lifts and comes down again in the middle; the lane stays where it was.
        float width = Engine.ScreenWidth;
        float x = pointer.Position.X + pixels;
        if (x < EdgeMargin || x > width - EdgeMargin)
        {
            pointer.Release();
            pointer.PlaceAt(new Vector2(width * 0.5f, pointer.Position.Y));
            return;
        }
        pointer.MoveTo(new Vector2(x, pointer.Position.Y));
    }

    // Where each figure stands about the leader: x across, z along.
    private void GatherFigures(CrowdLeader leader, Vector3 from)
    {
        _figures.Clear();
        var crowd = leader.Crowd;
        for (int i = 0; i < crowd.Count; i++)
        {
            var figure = crowd[i];
            if (figure.IsGone || figure.IsDestroyed) continue;
            var p = figure.Transform.Position;
            _figures.Add(new Vector2(p.X - from.X, p.Z - from.Z));
        }
    }

    private void Gather(CrowdLeader leader, Vector3 from)
    {
        _things.Clear();
        foreach (var collider in Engine.FindAll<Collider>())
        {
            if (collider.IsTrigger) continue;
            var obj = collider.GameObject;
            string tag = obj.Tag;
            if (tag is Character.FloorTag or Character.CharacterTag or BonusStep.BonusStepTag or GameTags.Player) continue;
            if (collider.AttachedRigidbody?.GameObject == leader.GameObject) continue;
            var b = collider.Bounds;
            if (b.Max.Z < from.Z - 3f || b.Min.Z > from.Z + LookAhead) continue;
            bool gain = tag == GameTags.Collectible;
            if (gain && obj.GetComponent<CharacterCollectible>() is { collected: true }) continue;
            _things.Add((b.Center, b.Extents, gain));
        }
    }

    // The lane to hold: the one where the fewest figures meet walls and police and the most meet collectable
    // figures, near things weighing more, close to where the crowd is.
    private float BestLane(Vector3 from)
    {
        float best = from.X;
        float bestCost = float.MaxValue;
        for (float lane = -LaneLimit; lane <= LaneLimit + 1e-3f; lane += LaneStep)
        {
            float cost = MathF.Abs(lane - from.X) * 0.2f + MathF.Abs(lane) * 0.05f;
            foreach (var (c, e, gain) in _things)
            {
                foreach (var f in _figures)
                {
                    float z = from.Z + f.Y;
                    float ahead = c.Z - e.Z - z;
                    if (ahead < -e.Z * 2f - 0.5f || ahead > LookAhead) continue;
                    float x = lane + f.X;
                    if (MathF.Abs(x - c.X) > e.X + FigureReach) continue;
                    float near = 1f / (1f + MathF.Max(ahead, 0f) * 0.25f);
                    cost += gain ? -0.6f * near : 4f * near;
                }
            }
            if (cost < bestCost - 1e-4f)
            {
                bestCost = cost;
                best = lane;
            }
        }
        return best;
    }
}
