using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The thrower's play: hold and drag to steer clear of obstacles and enemies and toward growth items, release to
/// throw when an enemy or a prop is ahead within reach.
/// </summary>
public sealed class ThrowerStrategy : AutoplayStrategy
{
    private const float LaneLimit = 3.1f;
    private const float LaneStep = 0.25f;
    private const float LookAhead = 16f;
    private const float ThrowReach = 14f;
    private const float EnemyGuard = 4f;
    private const float YawPerUnit = 14f;
    private const float MaxSteerYaw = 50f;

    private readonly List<(Vector3 Position, Vector3 Extents, string Tag)> _things = new(128);
    private int _pressAgainAt = -1;
    private bool _armed;
    private int _heldSince = -1;
    private const int ResearchFrames = 30;
    private readonly List<Collider> _colliders = new(128);
    private long _searchedAtObjects = -1;
    private int _searchedAtFrame;

    public ThrowerStrategy(Engine engine)
        : base(engine)
    {
    }

    public override void Play(int frame, BotPointer pointer)
    {
        var player = Engine.FindFirst<PlayerController>();
        if (player is null || player.playerState != PLAYER_STATE.PLAYING)
        {
            if (pointer.Held) pointer.Release();
            return;
        }
        if (!pointer.Held)
        {
            if (frame >= _pressAgainAt) pointer.Press();
            return;
        }

        var position = player.Transform.Position;
        Gather(position);
        var boomerang = player.boomerang;
        // Just caught, the arm still plays its catch and a release would throw late: count it as armed a moment later.
        bool held = boomerang is not null && boomerang.IsHeld;
        if (!held) _heldSince = -1;
        else if (_heldSince < 0) _heldSince = frame;
        _armed = held && frame - _heldSince > 30;
        if (_armed && EnemyInReach(position, player.Transform.Forward))
        {
            // Letting go throws; the hold starts again two frames later, so steering goes on.
            pointer.Release();
            _pressAgainAt = frame + 2;
            return;
        }

        float lane = BestLane(position);
        float yaw = Signed(player.Transform.EulerAngles.Y);
        float wanted = Scalar.Clamp((lane - position.X) * YawPerUnit, -MaxSteerYaw, MaxSteerYaw);
        // The runner turns by the last drag × 0.8 degrees on every fixed step while held; a small vertical nudge
        // makes sure the move is seen even when no turn is wanted.
        float steps = Math.Max(1f, Engine.Time.UnscaledDeltaTime / Engine.Time.FixedDeltaTime);
        float mouseX = Scalar.Clamp((wanted - yaw) / (PlayerController.SteerFactor * steps), -6f, 6f);
        float dx = mouseX / pointer.AxisPerPixel.X;
        pointer.MoveTo(pointer.Position + new Vector2(dx, (frame & 1) == 0 ? 1f : -1f));
    }

    private void Gather(Vector3 from)
    {
        _things.Clear();
        // Searching the whole scene each frame cost more than the game's own frame: the colliders that matter are
        // searched again only when objects were made or after a while (something switched on), else checked in place.
        if (Engine.ObjectsMade != _searchedAtObjects || Engine.Time.FrameCount - _searchedAtFrame >= ResearchFrames)
        {
            _searchedAtObjects = Engine.ObjectsMade;
            _searchedAtFrame = Engine.Time.FrameCount;
            _colliders.Clear();
            foreach (var collider in Engine.FindAll<Collider>())
            {
                if (IsThing(collider.GameObject.Tag)) _colliders.Add(collider);
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var obj = collider.GameObject;
            if (collider.IsDestroyed || !obj.ActiveInHierarchy) continue;
            string tag = obj.Tag;
            if (!IsThing(tag)) continue;
            var b = collider.Bounds;
            if (b.Center.Z < from.Z - 1f || b.Center.Z > from.Z + LookAhead) continue;
            _things.Add((b.Center, b.Extents, tag));
        }
    }

    private static bool IsThing(string tag) => tag is "Obstacle" or "Enemy" or "Collectible" or "Breakable";

    // True when the boomerang, thrown along the facing now, would pass through an enemy or a prop ahead.
    private bool EnemyInReach(Vector3 from, Vector3 facing)
    {
        float slope = facing.Z > 0.2f ? facing.X / facing.Z : 0f;
        // A boomerang spent on a prop is away for two seconds: with an enemy close behind it, keep it for the enemy.
        bool enemyNear = false;
        foreach (var (p, _, tag) in _things)
            enemyNear |= tag == "Enemy" && p.Z - from.Z > 0f && p.Z - from.Z < ThrowReach + EnemyGuard;
        foreach (var (p, e, tag) in _things)
        {
            if (tag is not ("Enemy" or "Breakable") || (tag == "Breakable" && enemyNear)) continue;
            float ahead = p.Z - from.Z;
            if (ahead < 2f || ahead > ThrowReach) continue;
            float lineX = from.X + slope * ahead;
            // The boomerang leaves the hand a moment after the release, a little off the runner's line: aim close.
            if (MathF.Abs(p.X - lineX) < 0.7f + e.X) return true;
        }
        return false;
    }

    // The lane to head for: clear of what would stop or kill the runner, near growth items, close to where it is.
    private float BestLane(Vector3 from)
    {
        float best = from.X;
        float bestCost = float.MaxValue;
        for (float lane = -LaneLimit; lane <= LaneLimit + 1e-3f; lane += LaneStep)
        {
            float cost = MathF.Abs(lane - from.X) * 0.15f + MathF.Abs(lane) * 0.05f;
            foreach (var (p, e, tag) in _things)
            {
                float ahead = p.Z - from.Z;
                float gap = MathF.Abs(lane - p.X) - e.X;
                switch (tag)
                {
                    case "Obstacle" or "Breakable" when gap < 0.9f:
                        cost += 50f / (1f + MathF.Max(ahead, 0f) * 0.15f);
                        break;
                    // With the boomerang ready, drift into line with an enemy far enough ahead to be cut first.
                    case "Enemy" when _armed && ahead > 9f && MathF.Abs(lane - p.X) < 0.3f:
                        cost -= 0.8f;
                        break;
                    // Without the boomerang in hand an enemy can only be dodged: keep well clear of it.
                    case "Enemy" when gap < (_armed && ahead > 4f ? 0.9f : 2.2f) && ahead > -2f:
                        cost += 60f / (1f + MathF.Max(ahead, 0f) * 0.1f);
                        break;
                    case "Collectible" when gap < 0.6f && ahead > 0f:
                        cost -= 1.5f;
                        break;
                }
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = lane;
            }
        }
        return best;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
