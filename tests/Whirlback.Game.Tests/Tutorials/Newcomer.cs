using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Tutorials;

/// <summary>
/// A scripted person on the first levels, playing through the pointer frame by frame as people do: they react to
/// the lesson a moment after it stops the game, press where the hand presses, drag by eye until the thrower faces
/// the marked thing, and let go. Each kind of newcomer gets one thing wrong (or nothing).
/// </summary>
public sealed class Newcomer
{
    public enum Kind
    {
        /// <summary>Taps the marked enemy, as the old lesson asked, and does nothing else.</summary>
        TapsTheTarget,

        /// <summary>Presses and keeps the finger still.</summary>
        HoldsStill,

        /// <summary>Drags the wrong way and lets go.</summary>
        DragsAway,

        /// <summary>Does what the hand shows.</summary>
        Follows,

        /// <summary>Does what the hand shows, slowly, drifting up the screen as they drag, and lets go late.</summary>
        FollowsSloppily,

        /// <summary>Taps the marked enemy first; when the hand shows the drag again, does it.</summary>
        TapsThenFollows,
    }

    // A person's reaction to the game stopping, their drag speed in pixels a frame, by how much (in units, beside
    // the thing) the facing may pass it when they judge the aim right, and how many frames late they let go.
    private readonly int _reaction;
    private readonly float _dragSpeed;
    private readonly float _drift;
    private readonly float _tolerance;
    private readonly int _late;

    private readonly Scenario _game;

    /// <summary>Each pointer event as an input script line, for replaying the run in a window.</summary>
    public List<string> Script { get; } = new();
    private readonly Kind _kind;
    private Vector2 _finger;
    private bool _down;
    private int _waitingFor;
    private int _lateLeft = -1;
    private bool _tapped;
    private bool _straightening;

    public Newcomer(Scenario game, Kind kind, int? reaction = null, float? dragSpeed = null)
    {
        _game = game;
        _kind = kind;
        bool sloppy = kind == Kind.FollowsSloppily;
        _reaction = reaction ?? (sloppy ? 30 : 18);
        _dragSpeed = dragSpeed ?? (sloppy ? 3f : 5f);
        _drift = sloppy ? 2.5f : 0.5f;
        _tolerance = sloppy ? 0.8f : 0.4f;
        _late = sloppy ? 6 : 0;
    }

    /// <summary>Where the hand presses: under the thrower, a quarter of the way up the screen.</summary>
    public static readonly Vector2 HandHome = new(270f, 235f);

    private static Tutorial Lesson => TutorialManager.instance!.GetActiveTutorial()!;

    private PlayerController Player => _game.FindFirst<PlayerController>()!;

    private float Yaw => Util.SignedAngle(Player.Transform.EulerAngles.Y);

    /// <summary>Degrees the thrower must turn to face <paramref name="target"/>.</summary>
    private float TurnTo(Vector3 target)
    {
        var to = target - Player.Transform.Position;
        return Util.SignedAngle(MathF.Atan2(to.X, to.Z) * (180f / MathF.PI) - Yaw);
    }

    /// <summary>Plays one frame (the frame is stepped).</summary>
    public void Play()
    {
        var lesson = Lesson;
        if (_kind is Kind.Follows or Kind.FollowsSloppily || (_kind == Kind.TapsThenFollows && _tapped))
        {
            Follow(lesson);
            return;
        }
        if (!lesson.IsWaiting || _tapped || _down && _kind == Kind.HoldsStill)
        {
            if (_down && _kind == Kind.DragsAway)
            {
                DragAway();
                return;
            }
            _game.Step();
            return;
        }
        if (++_waitingFor < _reaction)
        {
            _game.Step();
            return;
        }
        _waitingFor = 0;
        switch (_kind)
        {
            case Kind.TapsTheTarget or Kind.TapsThenFollows:
                var p = Camera.Main!.WorldToScreenPoint(lesson.CurrentTarget!.Position);
                _finger = new Vector2(p.X, p.Y);
                Record("down");
                _game.Press(p.X, p.Y);
                Record("up");
                _game.Release();
                _tapped = true;
                break;
            case Kind.HoldsStill:
                PressAt(HandHome);
                break;
            case Kind.DragsAway:
                PressAt(HandHome);
                break;
        }
    }

    private int _away;

    private void DragAway()
    {
        // Away from the side the hand drags to, for a third of a second, then lets go.
        int side = TutorialManager.instance!.GetActiveTutorial()!.touchGesture!.GameObject.GetComponent<TutorialHand>()!.Side;
        if (++_away < 20)
        {
            MoveBy(-(side == 0 ? 1 : side) * _dragSpeed);
            return;
        }
        LetGo();
        _tapped = true;
    }

    private void Follow(Tutorial lesson)
    {
        if (lesson.IsShowing)
        {
            var target = lesson.CurrentTarget!;
            _straightening = false;
            if (_down)
            {
                if (lesson.CurrentLesson == TutorialLesson.Throw) Aim(target.Position);
                else Steer(target.Position);
            }
            else if (lesson.IsWaiting && ++_waitingFor >= _reaction)
            {
                _waitingFor = 0;
                PressAt(HandHome);
            }
            else
            {
                _game.Step();
            }
            return;
        }
        _waitingFor = 0;
        // What the lesson taught, done without the hand: face an enemy and let go, steer into a growth item.
        if (lesson.IsDone && Ahead<Enemy>(15f) is { } enemy && Player.boomerang!.IsHeld)
        {
            if (!_down) PressAt(HandHome);
            else Aim(enemy);
            return;
        }
        if (lesson.IsDone && Ahead<Whirlback.Game.Collectibles.Collectible>(10f) is { } item)
        {
            if (!_down) PressAt(HandHome);
            else Steer(item);
            return;
        }
        Straighten();
    }

    // Drags toward the thing until the thrower faces it, then lets go (a sloppy one a little late).
    private void Aim(Vector3 target)
    {
        float turn = TurnTo(target);
        float beside = Vector3.Distance(target, Player.Transform.Position) * MathF.Sin(MathF.Abs(turn) * (MathF.PI / 180f));
        if (_lateLeft < 0 && beside < _tolerance) _lateLeft = _late;
        if (_lateLeft >= 0)
        {
            if (_lateLeft-- > 0)
            {
                MoveBy(0f);
                return;
            }
            _lateLeft = -1;
            LetGo();
            return;
        }
        MoveBy(MathF.Sign(turn) * MathF.Min(_dragSpeed, 1f + MathF.Abs(turn)));
    }

    // Holds on and keeps the thrower running at the thing, as one steers by eye, until it is taken.
    private void Steer(Vector3 target)
    {
        float turn = TurnTo(target);
        MoveBy(Math.Clamp(turn * 0.5f, -_dragSpeed, _dragSpeed));
    }

    // Between steps a person runs on straight: a short drag back to facing ahead, then lets go.
    private void Straighten()
    {
        if (!_down)
        {
            if (MathF.Abs(Yaw) > 4f)
            {
                _straightening = true;
                PressAt(HandHome);
                return;
            }
            _game.Step();
            return;
        }
        if (MathF.Abs(Yaw) < 1.5f || !_straightening)
        {
            _straightening = false;
            LetGo();
            return;
        }
        MoveBy(Math.Clamp(-Yaw * 0.5f, -_dragSpeed, _dragSpeed));
    }

    private Vector3? Ahead<T>(float within) where T : Whirlback.Platform.Core.Component
    {
        var at = Player.Transform.Position;
        Vector3? best = null;
        foreach (var thing in _game.Engine.FindAll<T>())
        {
            if (thing.IsDestroyed || !thing.GameObject.ActiveInHierarchy) continue;
            var p = thing.Transform.Position;
            if (p.Z - at.Z > 3f && p.Z - at.Z < within && (best is null || p.Z < best.Value.Z)) best = p;
        }
        return best;
    }

    private void PressAt(Vector2 at)
    {
        _finger = at;
        _down = true;
        Record("down");
        _game.Press(at.X, at.Y);
    }

    private void MoveBy(float dx)
    {
        _finger += new Vector2(dx, _drift * ((_game.Frame & 1) == 0 ? 1f : -0.6f));
        Record("move");
        _game.MoveTo(_finger.X, _finger.Y);
    }

    private void Record(string pointer) =>
        Script.Add(FormattableString.Invariant($"{{\"frame\": {_game.Frame + 1}, \"pointer\": \"{pointer}\", \"x\": {_finger.X:0.##}, \"y\": {_finger.Y:0.##}}}"));

    private void LetGo()
    {
        _down = false;
        Record("up");
        _game.Release();
    }
}
