using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The thrower's play: hold and drag to pick a lane clear of barriers, walls and enemies and through growth items
/// and coins, turn to aim at an enemy while the boomerang is in hand, and let go when the boomerang's flight would
/// cut an enemy, or clear a prop in the thrower's way, or take a growth item.
/// </summary>
/// <remarks>
/// The throw is judged by following the flight the boomerang would take: from where the thrower will be at the
/// release moment of the throw clip, along the facing at the release, at the speed the throw power gives it, as
/// wide as its trigger volume is now, against where each enemy will be by then (a woken one runs at the thrower).
/// A prop it meets breaks and lets it on, growth items are taken on the way, a wall or barrier turns it back. From
/// the release until the boomerang has left the hand the bot does not touch the screen, so its aim holds.
/// </remarks>
public sealed class ThrowerStrategy : AutoplayStrategy
{
    // Where a thrower's centre can go between the side walls (inner faces at ±4).
    private const float LaneLimit = 3.4f;
    private const float LaneStep = 0.2f;
    private const float LookAhead = 20f;
    private const float BehindMargin = 0.6f;
    // Room kept between the thrower's body and a barrier; more from an enemy, which moves.
    private const float Clearance = 0.2f;
    private const float EnemyClearance = 1.1f;
    // The throw clip reaches its release moment this long after the pointer is let go.
    private const float WindUp = 0.25f;
    private const float FlightStep = 0.04f;
    private const int WaitForThrowFrames = 45;
    private const float YawPerUnit = 16f;
    private const float MaxSteerYaw = 50f;
    private const float MaxAimYaw = 45f;
    // How far ahead an enemy must be to be worth turning to aim at.
    private const float AimFrom = 5f;
    // Turning to aim drifts the thrower sideways: only while that drift stays clear this far ahead.
    private const float AimClearAhead = 8f;
    private const int ResearchFrames = 30;

    private enum Kind
    {
        Barrier,
        Wall,
        Prop,
        Enemy,
        Item,
        Coin,
    }

    private readonly struct Thing
    {
        public Thing(Kind kind, Bounds bounds, Enemy? enemy)
        {
            Kind = kind;
            Center = bounds.Center;
            Extents = bounds.Extents;
            Enemy = enemy;
        }

        public Kind Kind { get; }
        public Vector3 Center { get; }
        public Vector3 Extents { get; }
        public Enemy? Enemy { get; }
        public float MinZ => Center.Z - Extents.Z;
        public float MaxZ => Center.Z + Extents.Z;
    }

    private readonly List<Thing> _things = new(128);
    private readonly List<(Collider Collider, Kind Kind, Enemy? Enemy)> _colliders = new(256);
    private long _searchedAtObjects = -1;
    private int _searchedAtFrame;
    private int _releasedAt = -1;
    private Vector3 _lastPosition;
    private Vector3 _velocity = new(0f, 0f, 5f);
    private bool _armed;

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
        var position = player.Transform.Position;
        var step = position - _lastPosition;
        if (_lastPosition != Vector3.Zero && Engine.Time.DeltaTime > 0f && step.LengthSquared() < 4f) _velocity = step / Engine.Time.DeltaTime;
        _lastPosition = position;
        var boomerang = player.boomerang;

        if (!pointer.Held)
        {
            // Hands off from the release until the boomerang is away, so the throw keeps the aim it was let go with.
            bool thrown = boomerang is null || !boomerang.IsHeld;
            if (_releasedAt < 0 || thrown || frame - _releasedAt > WaitForThrowFrames)
            {
                _releasedAt = -1;
                pointer.Press();
            }
            return;
        }

        Gather(position);
        _armed = boomerang is not null && boomerang.IsHeld;
        var facing = player.Transform.Forward;
        if (_armed && WorthThrowing(boomerang!, position, facing))
        {
            pointer.Release();
            _releasedAt = frame;
            return;
        }

        float yaw = Util.SignedAngle(player.Transform.EulerAngles.Y);
        float lane = BestLane(position);
        float wanted = Scalar.Clamp((lane - position.X) * YawPerUnit, -MaxSteerYaw, MaxSteerYaw);
        if (_armed && AimAt(boomerang!, position) is { } aim && PathClear(position, aim, AimClearAhead)) wanted = aim;
        Steer(pointer, yaw, wanted, frame);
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
                if (Classify(collider) is { } kind) _colliders.Add((collider, kind, kind == Kind.Enemy ? collider.GameObject.GetComponent<Enemy>() : null));
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var (collider, kind, enemy) = _colliders[i];
            if (collider.IsDestroyed || !collider.GameObject.ActiveInHierarchy) continue;
            var b = collider.Bounds;
            if (b.Center.Z + b.Extents.Z < from.Z - BehindMargin || b.Center.Z - b.Extents.Z > from.Z + LookAhead) continue;
            _things.Add(new Thing(kind, b, enemy));
        }
    }

    // What a collider is to the thrower and its boomerang; null for what neither needs to mind.
    private static Kind? Classify(Collider collider)
    {
        var obj = collider.GameObject;
        switch (obj.Tag)
        {
            case GameTags.Obstacle: return Kind.Barrier;
            case GameTags.Enemy: return obj.GetComponent<Enemy>() is not null ? Kind.Enemy : null;
            case GameTags.Breakable: return Kind.Prop;
            case GameTags.Collectible: return Kind.Item;
        }
        if (obj.GetComponent<Coin>() is not null) return Kind.Coin;
        // Walls are whatever else stands solid on the course: fences, dividers. The floor, the finish line, the
        // thrower, the boomerang, cut halves and shards are not.
        if (collider.IsTrigger || obj.Layer != Layers.Default || collider.AttachedRigidbody is not null) return null;
        var b = collider.Bounds;
        return b.Center.Y + b.Extents.Y > 0.5f && b.Center.Y - b.Extents.Y < 1.5f ? Kind.Wall : null;
    }

    // Where an enemy will be after some seconds: a woken one runs straight at the thrower.
    private static Vector3 Predict(in Thing thing, Vector3 thrower, float seconds)
    {
        if (thing.Enemy is not { enemyState: ENEMY_STATE.RUN } enemy) return thing.Center;
        var to = thrower - thing.Center;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < 1e-3f) return thing.Center;
        return thing.Center + to * (MathF.Min(enemy.speed * seconds, distance) / distance);
    }

    /// <summary>Half the width the flying boomerang sweeps: its trigger volume as it is now.</summary>
    private static float SweepHalfWidth(Boomerang boomerang)
    {
        var trigger = boomerang.Transform.Find(Boomerang.ColliderChildName)?.GetComponent<BoxCollider>();
        if (trigger is null) return 0.5f;
        var scale = trigger.Transform.LossyScale;
        return 0.5f * MathF.Min(trigger.Size.X * MathF.Abs(scale.X), trigger.Size.Z * MathF.Abs(scale.Z));
    }

    private static float FlightSpeed(Boomerang boomerang)
    {
        float mass = boomerang.GetComponent<Rigidbody>()?.Mass ?? 1f;
        return boomerang.throwPower / MathF.Max(mass, 1e-3f);
    }

    // Follows the flight a throw along the facing now would take and judges it.
    private bool WorthThrowing(Boomerang boomerang, Vector3 from, Vector3 facing)
    {
        var flat = new Vector2(facing.X, facing.Z);
        if (flat.LengthSquared() < 1e-6f) return false;
        flat = Vector2.Normalize(flat);
        var start = new Vector2(from.X, from.Z) + new Vector2(_velocity.X, _velocity.Z) * WindUp;
        float speed = FlightSpeed(boomerang);
        float half = SweepHalfWidth(boomerang);
        float throwerHalf = ThrowerHalfWidth();
        int enemies = 0, props = 0, items = 0;
        bool blockingProp = false;
        Span<bool> met = stackalloc bool[Math.Min(_things.Count, 256)];
        for (float t = 0f; t <= boomerang.forwardTime; t += FlightStep)
        {
            var at = start + flat * (speed * t);
            bool turned = false;
            for (int i = 0; i < met.Length; i++)
            {
                if (met[i]) continue;
                var thing = _things[i];
                if (thing.Kind == Kind.Coin) continue;
                var p = Predict(thing, from, WindUp + t);
                if (MathF.Abs(at.X - p.X) > half + thing.Extents.X || MathF.Abs(at.Y - p.Z) > half + thing.Extents.Z) continue;
                met[i] = true;
                switch (thing.Kind)
                {
                    case Kind.Enemy:
                        enemies++;
                        break;
                    case Kind.Prop:
                        props++;
                        blockingProp |= MathF.Abs(p.X - from.X) < thing.Extents.X + throwerHalf + Clearance;
                        break;
                    case Kind.Item:
                        items++;
                        break;
                    default:
                        turned = true;
                        break;
                }
            }
            if (turned) break;
        }
        if (enemies > 0) return true;
        // A prop in the thrower's way would stop it: clear it, and whatever stands behind goes with it.
        if (blockingProp) return true;
        // A growth item in line is worth the boomerang when no enemy is coming that needs it.
        return items > 0 && !EnemyAhead(from, speed * boomerang.forwardTime + 8f);
    }

    private bool EnemyAhead(Vector3 from, float within)
    {
        foreach (var thing in _things)
        {
            if (thing.Kind == Kind.Enemy && thing.Center.Z > from.Z - 1f && thing.Center.Z < from.Z + within) return true;
        }
        return false;
    }

    // The yaw that points the throw at the nearest enemy worth aiming at, if the turn is not too sharp.
    private float? AimAt(Boomerang boomerang, Vector3 from)
    {
        float speed = FlightSpeed(boomerang);
        float reach = speed * boomerang.forwardTime;
        float? best = null;
        float nearest = float.MaxValue;
        foreach (var thing in _things)
        {
            if (thing.Kind != Kind.Enemy) continue;
            float ahead = thing.Center.Z - from.Z;
            if (ahead < AimFrom || ahead > reach) continue;
            var p = Predict(thing, from, WindUp + ahead / speed);
            var start = new Vector2(from.X + _velocity.X * WindUp, from.Z + _velocity.Z * WindUp);
            float yaw = MathF.Atan2(p.X - start.X, p.Z - start.Y) * (180f / MathF.PI);
            if (MathF.Abs(yaw) > MaxAimYaw || ahead >= nearest) continue;
            nearest = ahead;
            best = yaw;
        }
        return best;
    }

    // True when running along a yaw for the next stretch would touch nothing that stops or kills.
    private bool PathClear(Vector3 from, float yaw, float distance)
    {
        float drift = PlayerController.SideSpeed * MathF.Sin(yaw * (MathF.PI / 180f)) / MathF.Max(_velocity.Z, 1f);
        float half = ThrowerHalfWidth();
        for (float d = 0.5f; d <= distance; d += 0.5f)
        {
            float x = from.X + drift * d;
            if (MathF.Abs(x) > LaneLimit) return false;
            float z = from.Z + d;
            foreach (var thing in _things)
            {
                if (!Blocks(thing, from, z)) continue;
                if (MathF.Abs(thing.Center.Z - z) < thing.Extents.Z + half && MathF.Abs(thing.Center.X - x) < thing.Extents.X + half + Margin(thing)) return false;
            }
        }
        return true;
    }

    private float ThrowerHalfWidth() => 0.35f;

    private static float Margin(in Thing thing) => thing.Kind == Kind.Enemy ? EnemyClearance : Clearance;

    // Whether a thing stands in the thrower's way there: barriers, walls and enemies always; props only while the
    // boomerang is not in hand to clear them, or when they are too near to be cleared first.
    private bool Blocks(in Thing thing, Vector3 from, float atZ) => thing.Kind switch
    {
        Kind.Barrier or Kind.Wall => true,
        Kind.Prop => !_armed || thing.MinZ - from.Z < 2.5f,
        Kind.Enemy => true,
        _ => false,
    };

    // The lane to head for: clear of what would stop or kill the thrower, through growth items and coins it can
    // still reach, close to where it is.
    private float BestLane(Vector3 from)
    {
        float half = ThrowerHalfWidth();
        float best = from.X;
        float bestCost = float.MaxValue;
        for (float lane = -LaneLimit; lane <= LaneLimit + 1e-3f; lane += LaneStep)
        {
            float shift = MathF.Abs(lane - from.X);
            float cost = shift * 0.12f + MathF.Abs(lane) * 0.03f;
            foreach (var thing in _things)
            {
                float ahead = MathF.Max(thing.MinZ - from.Z, 0f);
                if (thing.Kind is Kind.Item or Kind.Coin)
                {
                    // Worth it only while it can still be reached before it is passed.
                    bool reachable = thing.Center.Z > from.Z && Along(from.X, lane) - 0.45f <= ahead;
                    if (reachable && MathF.Abs(lane - thing.Center.X) < 0.45f) cost -= thing.Kind == Kind.Item ? 2.5f : 0.35f;
                    continue;
                }
                var p = thing.Kind == Kind.Enemy ? Predict(thing, from, ahead / MathF.Max(_velocity.Z, 1f)) : thing.Center;
                if (thing.Kind == Kind.Enemy && _armed && ahead > AimFrom)
                {
                    // With the boomerang in hand an enemy further on is a target: line up with it.
                    if (MathF.Abs(lane - p.X) < 0.5f) cost -= 1f;
                    continue;
                }
                if (!Blocks(thing, from, thing.MinZ)) continue;
                float reachX = thing.Extents.X + half + Margin(thing);
                float weight = thing.Kind == Kind.Wall ? 40f : 60f;
                if (MathF.Abs(lane - p.X) < reachX)
                    cost += weight / (1f + ahead * 0.15f);
                else if (CrossesOnTheWay(from, lane, p.X, reachX, thing.MinZ - half, thing.MaxZ + half))
                    cost += weight;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = lane;
            }
        }
        return best;
    }

    // Whether heading for a lane clear of a blocker runs into it on the way: the thrower moves sideways about as
    // fast as it runs once it has turned, so it is inside the blocker's band (its reach either side of its centre)
    // from one forward distance to another, and the blocker fills some stretch of the course ahead.
    private static bool CrossesOnTheWay(Vector3 from, float lane, float centreX, float reachX, float nearZ, float farZ)
    {
        float zStart = nearZ - from.Z, zEnd = farZ - from.Z;
        if (zEnd <= 0f) return false;
        float offset = from.X - centreX;
        float towards = MathF.Sign(lane - from.X);
        if (MathF.Abs(offset) < reachX)
        {
            // Already in its band: the way out on the near side is always open; the way past its middle only
            // while it is far enough ahead to be got round.
            if (towards == MathF.Sign(offset)) return false;
            return Along(from.X, centreX + towards * reachX) > zStart;
        }
        // The band's edges in the direction of travel.
        float nearEdge = centreX - towards * reachX, farEdge = centreX + towards * reachX;
        // Only a lane past the band crosses it.
        if (MathF.Sign(centreX - from.X) != towards || (lane - nearEdge) * towards < 0f) return false;
        return Along(from.X, nearEdge) < zEnd && Along(from.X, farEdge) > zStart;
    }

    // Forward distance the thrower covers before it is sideways at x: a short turn, then a little less than a unit
    // sideways per unit forward, as the steering eases off nearing the lane.
    private static float Along(float fromX, float x) => 0.8f + MathF.Abs(x - fromX) / 0.75f;
}
