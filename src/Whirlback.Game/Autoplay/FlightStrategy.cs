using System.Numerics;
using Whirlback.Game.Airplane;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The airplane's play: press once and hold, then keep the finger offset from the press point toward the nearest
/// live Giant's chest, as a player steers, through the plane's own mapping from offset to turn and pitch; climb over
/// ground, hills and Giants too close to shoot, dive from the arena's ceiling, and turn toward the freer side when a
/// pillar or a hill is ahead.
/// </summary>
public sealed class FlightStrategy : AutoplayStrategy
{
    /// <summary>Steps over which a heading error is steered out.</summary>
    private const float StepsToCorrect = 12f;

    private const float HardFloor = 6f;
    private const float ExtendTo = 230f;
    private const float CruiseHeight = 20f;
    private const float Clearance = 14f;
    private const float CeilingMargin = 22f;
    private const float LookAhead = 130f;
    private const float WingRadius = 4f;

    private Airplane.Airplane? _plane;
    private AirplaneLevel? _level;
    private const int SettleFrames = 3;
    private const float PressHeight = 0.3f;
    private const int AvoidFrames = 20;

    private Vector2 _anchor;
    private int _steerFrom = -1;
    private bool _liftedStartPress;
    private int _avoidSide;
    private Giant? _extendFrom;
    private int _avoidUntil;
    private float _ceiling = float.NaN;

    public FlightStrategy(Engine engine)
        : base(engine)
    {
    }

    public override void Play(int frame, BotPointer pointer)
    {
        _plane ??= Engine.FindFirst<Airplane.Airplane>();
        _level ??= Engine.FindFirst<AirplaneLevel>();
        if (_plane is null || _plane.damaged) return;
        // The press that started the level was wherever the finger was: lift it once and hold low instead.
        if (!_liftedStartPress)
        {
            _liftedStartPress = true;
            if (pointer.Held)
            {
                pointer.Release();
                return;
            }
        }
        if (!pointer.Held)
        {
            // Low on the screen, where a thumb rests, so the joystick leaves the plane in view.
            pointer.PlaceAt(new Vector2(Engine.ScreenWidth * 0.5f, Engine.ScreenHeight * PressHeight));
            pointer.Press();
            _steerFrom = frame + SettleFrames;
            return;
        }
        // The plane takes the drag's start at its first physics step in play with the finger down; hold still
        // until it has, then steer from that point, as a finger does.
        if (_steerFrom < 0) _steerFrom = frame + SettleFrames;
        if (frame < _steerFrom) return;
        _anchor = new Vector2(_plane.startPosition.X, _plane.startPosition.Y);

        var t = _plane.Transform;
        var p = t.Position;
        var e = Rotation.ToEuler(t.Rotation);
        float yaw = Util.SignedAngle(e.Y), pitch = Util.SignedAngle(e.X);

        var target = _level?.NearestLive(p);
        if (target != _extendFrom) _extendFrom = null;
        // Something beyond the Giant being shot at can wait: it is down before the plane gets there.
        float targetDistance = target is null ? float.MaxValue : Vector3.Distance(target.Chest, p);
        float wantYaw = yaw, wantPitch = 0f;
        if (target is not null)
        {
            var to = target.Chest - p;
            float flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
            wantYaw = MathF.Atan2(to.X, to.Z) * Scalar.Rad2Deg;
            wantPitch = -MathF.Atan2(to.Y, flat) * Scalar.Rad2Deg;
            float aimError = MathF.Acos(Scalar.Clamp(Vector3.Dot(Vector3.Normalize(to), t.Forward), -1f, 1f)) * Scalar.Rad2Deg;
            // The run at it must be long enough for the hits it still needs (one a little over 0.1 s, at 50 units a
            // second): too close and not lined up, fly out and come round again.
            float hitsLeft = MathF.Ceiling((target.Health?.currHealth ?? 10f) / WeaponController.Damage);
            float reach = (hitsLeft * 0.12f * Airplane.Airplane.Speed) + 35f;
            if (_extendFrom is null && flat < reach && aimError > 4f) _extendFrom = target;
            if (_extendFrom is not null)
            {
                if (flat > ExtendTo) _extendFrom = null;
                else
                {
                    wantYaw += 180f;
                    wantPitch = Scalar.Clamp((p.Y - CruiseHeight) * 0.6f, -12f, 12f);
                }
            }
            // Too close to bring down before reaching it: pass over its head.
            if (flat < 50f) wantPitch = -22f;
        }

        var physics = Engine.Physics();
        if (float.IsNaN(_ceiling)) _ceiling = Engine.FindFirst<ArenaBoundary>() is { } edge ? edge.Max.Y : CeilingAbove(physics, p);
        // Low down, only a dive at a Giant's chest (which stands clear of the ground) may point the nose down.
        float ground = GroundAhead(physics, p, t.Forward);
        if (p.Y < ground + HardFloor) wantPitch = MathF.Min(wantPitch, -15f);
        else if (p.Y < ground + Clearance && target is null) wantPitch = MathF.Min(wantPitch, 0f);
        if (p.Y > _ceiling - CeilingMargin) wantPitch = MathF.Max(wantPitch, 12f);

        // Something solid straight ahead (a pillar, a wall, a hill's side) that is not the Giant being shot at.
        var level = Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        // The side is kept for a while once chosen: weighing it afresh every frame would swing between the two.
        if (Blocked(physics, p, level, out float free) && free < targetDistance + 25f)
        {
            if (_avoidSide == 0)
            {
                float left = FreeDistance(physics, p, Turn(level, -35f));
                float right = FreeDistance(physics, p, Turn(level, 35f));
                _avoidSide = right >= left ? 1 : -1;
            }
            _avoidUntil = frame + AvoidFrames;
            if (free < 45f) wantPitch = MathF.Min(wantPitch, -10f);
        }
        if (_avoidSide != 0)
        {
            if (frame > _avoidUntil) _avoidSide = 0;
            else wantYaw = yaw + (_avoidSide * 60f);
        }

        // The error closed over StepsToCorrect steps, as the offsets the plane's own steering turns into it.
        var offset = _plane.OffsetFor(Wrap(wantYaw - yaw) / StepsToCorrect, -(wantPitch - pitch) / StepsToCorrect) / Airplane.Airplane.ReferencePixel(Engine);
        float dx = Scalar.Clamp(offset.X, -Engine.ScreenWidth * 0.48f, Engine.ScreenWidth * 0.48f);
        float dy = Scalar.Clamp(offset.Y, -Engine.ScreenHeight * (PressHeight - 0.04f), Engine.ScreenHeight * 0.5f);
        var at = _anchor + new Vector2(dx, dy);
        if (Vector2.DistanceSquared(at, pointer.Position) > 0.25f) pointer.MoveTo(at);
    }

    // The highest ground under the way ahead: the floor, hills and pillar tops, seen from just below the ceiling.
    private float GroundAhead(PhysicsWorld physics, Vector3 p, Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float top = float.IsNaN(_ceiling) ? p.Y + 60f : _ceiling - 1f;
        float highest = 0f;
        foreach (float ahead in (ReadOnlySpan<float>)[0f, 25f, 50f, 80f])
        {
            var from = new Vector3(p.X, top, p.Z) + (flat * ahead);
            if (physics.Raycast(from, -Vector3.UnitY, out var hit, top + 5f, Layers.AllLayers, QueryTriggerInteraction.Ignore)
                && !hit.Collider.CompareTag(WeaponController.GiantTag) && !hit.Collider.CompareTag(GameTags.Player))
                highest = MathF.Max(highest, hit.Point.Y);
        }
        return highest;
    }

    private static float CeilingAbove(PhysicsWorld physics, Vector3 p) =>
        physics.Raycast(p, Vector3.UnitY, out var hit, 1000f, Layers.AllLayers, QueryTriggerInteraction.Ignore) ? hit.Point.Y : p.Y + 200f;

    private static bool Blocked(PhysicsWorld physics, Vector3 p, Vector3 dir, out float distance)
    {
        distance = FreeDistance(physics, p, dir);
        return distance < LookAhead;
    }

    // How far a wing-wide sphere goes along dir before something other than a Giant stops it.
    private static float FreeDistance(PhysicsWorld physics, Vector3 p, Vector3 dir)
    {
        if (!physics.SphereCast(p, WingRadius, dir, out var hit, LookAhead, Layers.AllLayers, QueryTriggerInteraction.Ignore)) return LookAhead;
        return hit.Collider.CompareTag(WeaponController.GiantTag) || hit.Collider.CompareTag(GameTags.Floor) ? LookAhead : hit.Distance;
    }

    private static Vector3 Turn(Vector3 dir, float degrees) => Vector3.Transform(dir, Rotation.AngleAxis(degrees, Vector3.UnitY));

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
