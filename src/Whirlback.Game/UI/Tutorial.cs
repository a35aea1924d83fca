using System.Collections;
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// One lesson: an ordered list of things on the course, each a step (see <see cref="TutorialTarget"/>): an enemy to
/// steer toward and throw at, a growth item to steer into. When the thrower comes within the step's distance of
/// its thing, the thing gets a ring on the ground and the game slows to a stop; the hand then acts out the move,
/// and the game comes back up to speed as soon as the player acts. It slows down again whenever the player stops
/// acting before the thing is cut or taken: a throw that flew past it, a finger held still. The step is passed
/// when its thing is gone, and a second later the next one is waited for. Disabled until
/// <see cref="TutorialManager"/> picks it for the level.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const float StepPause = 1f;
    public const float MarkerHeight = 0.5f;

    /// <summary>Real seconds the game takes to slow from full speed to a stop, and to come back up when the player acts.</summary>
    public const float SlowDownSeconds = 0.5f;
    public const float SpeedUpSeconds = 0.25f;

    /// <summary>A finger held down this long (real seconds) without moving, while the thrower does not turn, has stopped acting.</summary>
    public const float StillSeconds = 0.6f;

    /// <summary>Game seconds a release stays on its way out of the hand: the throw clip's wind-up, with some to spare.</summary>
    public const float WindUpSeconds = 0.4f;

    /// <summary>How far past its enemy (along the run) a throw has flown when it has missed.</summary>
    public const float MissMargin = 1f;

    /// <summary>How far ahead of the thrower an enemy's step begins: near enough to be seen well and reached by a throw made after a miss.</summary>
    public const float ThrowAhead = 16f;

    /// <summary>How far ahead of the thrower a growth item's step begins: room to steer into it.</summary>
    public const float SteerAhead = 12f;

    /// <summary>A step begins only once its thing is this many pixels below the bottom of the HUD.</summary>
    public const float HudClearance = 60f;

    /// <summary>How far ahead of the thrower the hand's path of dots starts.</summary>
    public const float PathStart = 2.5f;

    /// <summary>How far behind the thrower a thing has been left when the thrower ran past it.</summary>
    public const float PassedBehind = 0.5f;

    /// <summary>The steps in teaching order; filled from the level's <see cref="TutorialTarget"/> markers when left empty.</summary>
    public List<Transform> points = new();

    /// <summary>The hand (a <see cref="TutorialHand"/>) on the screen canvas.</summary>
    public Transform? touchGesture;
    public Transform? touchCircle;

    /// <summary>The bars across the top of the screen; no step begins while its thing is under them.</summary>
    public RectTransform? hud;
    public int currentIndex;

    /// <summary>Shown when this lesson starts and hidden on the first touch by its own <see cref="TouchGesture"/>: the level's opening prompt.</summary>
    public GameObject? startPrompt;

    /// <summary>The scene's usual opening prompt, hidden while <see cref="startPrompt"/> stands in for it.</summary>
    public GameObject? replacedPrompt;

    private enum Phase
    {
        Approach,
        Marked,
        Pause,
        Done,
    }

    private Phase _phase;
    private GameController? _game;
    private PlayerController? _player;
    private InputController? _input;
    private TutorialHand? _hand;
    private bool _acting;
    private double _lastTouch = double.NegativeInfinity;
    private double _releasedAt = double.NegativeInfinity;
    private bool _bringingBack;

    // 1 is full speed, 0 a stop; the time scale is this eased.
    private float _pace = 1f;
    private bool _holdsClock;

    /// <summary>True while a step is marked (not before its thing comes near, nor in the pause between steps, nor after the last).</summary>
    public bool IsShowing => _phase == Phase.Marked;

    /// <summary>True while a step is marked and the player is not acting on it: the game slows to a stop and the hand shows the move.</summary>
    public bool IsWaiting => _phase == Phase.Marked && !_acting;

    /// <summary>True once every step was passed or run past.</summary>
    public bool IsDone => _phase == Phase.Done;

    /// <summary>Steps whose thing was cut or taken.</summary>
    public int PassedSteps { get; private set; }

    public Transform? CurrentTarget => (uint)currentIndex < (uint)points.Count ? points[currentIndex] : null;

    /// <summary>What the current step asks for.</summary>
    public TutorialLesson CurrentLesson => CurrentTarget is { } t ? LessonOf(t) : TutorialLesson.None;

    protected override void Start()
    {
        if (points.Count == 0) CollectMarkers();
        _game = GameController.instance;
        _player = Engine.FindFirst<PlayerController>();
        _input = InputController.instance;
        if (_input is not null)
        {
            _input.pointerDown.Add(OnPointerDown);
            _input.pointerUp.Add(OnPointerUp);
            _input.pointerMove.Add(OnPointerMove);
        }
        _hand = touchGesture?.GameObject.GetComponent<TutorialHand>();
        if (startPrompt is not null)
        {
            replacedPrompt?.SetActive(false);
            startPrompt.SetActive(true);
        }
        HideTouchGesture();
        HideTouchCircle();
        SkipToLive(currentIndex);
        _phase = CurrentTarget is null ? Phase.Done : Phase.Approach;
    }

    private void CollectMarkers()
    {
        var markers = Engine.FindAll<TutorialTarget>();
        markers.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var marker in markers) points.Add(marker.Transform);
    }

    /// <summary>Points the hand's act at <paramref name="position"/>: its drag toward that side of the thrower, its path of dots out to it.</summary>
    public void PlaceTapGesture(Vector3 position)
    {
        var camera = Camera.Main;
        if (_hand is null || camera is null) return;
        var thrower = _player?.Transform;
        // The path starts a little ahead of the thrower, clear of its head on the screen.
        var from = thrower is null ? new Vector3(position.X, position.Y, position.Z - 8f) : thrower.Position + thrower.Forward * PathStart + Vector3.UnitY;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(position);
        _hand.Act(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), SideToTurn(position), CurrentLesson != TutorialLesson.Steer);
    }

    // Which way a drag turns the thrower toward the thing: none when its facing already runs into it.
    private int SideToTurn(Vector3 position)
    {
        if (_player is null) return 0;
        var t = _player.Transform;
        var to = position - t.Position;
        var f = t.Forward;
        float turn = MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z);
        float degrees = Util.SignedAngle(turn * (180f / MathF.PI));
        return MathF.Abs(degrees) < 1.5f ? 0 : MathF.Sign(degrees);
    }

    /// <summary>Shows the hand, its act starting over and fading in.</summary>
    public void ShowTouchGesture()
    {
        if (touchGesture is null) return;
        if (_hand is not null) _hand.Show();
        else touchGesture.GameObject.SetActive(true);
    }

    /// <summary>Hides the hand at once.</summary>
    public void HideTouchGesture()
    {
        if (_hand is not null) _hand.Hide();
        else touchGesture?.GameObject.SetActive(false);
    }

    public void ShowTouchCircle() => touchCircle?.GameObject.SetActive(true);

    public void HideTouchCircle() => touchCircle?.GameObject.SetActive(false);

    public bool CheckTarget(Vector3 position) => CurrentTarget is { } t && Vector3.DistanceSquared(position, t.Position) < 1e-10f;

    public void OnPointerDown(Vector2 pos)
    {
        _lastTouch = Engine.Time.UnscaledTimeAsDouble;
        // A touch while the boomerang is away lets it come home, however short the touch: the next throw needs it.
        if (_player?.boomerang is { IsHeld: false }) _bringingBack = true;
    }

    private void OnPointerMove(float mouseX, float mouseY, Vector3 position)
    {
        // A mouse moved with no button down is no drag.
        if (_input?.IsPointerHeldDown() == true) _lastTouch = Engine.Time.UnscaledTimeAsDouble;
    }

    private void OnPointerUp(Vector2 pos)
    {
        // Only a release with the boomerang in hand throws; one while it is away throws nothing to wait for.
        if (_player?.boomerang is { IsHeld: true }) _releasedAt = Engine.Time.TimeAsDouble;
    }

    protected override void Update()
    {
        bool playing = _game?.gameState == GAME_STATE.LEVEL_PLAYING && _player is { playerState: PLAYER_STATE.PLAYING };
        switch (_phase)
        {
            case Phase.Approach:
                var next = CurrentTarget!;
                if (IsGone(next)) EndStep(passed: true);
                else if (IsLeftBehind(next)) EndStep(passed: false);
                else if (playing && IsDue(next)) Mark();
                break;
            case Phase.Marked:
                var target = CurrentTarget!;
                if (IsGone(target)) EndStep(passed: true);
                else if (IsLeftBehind(target)) EndStep(passed: false);
                else Attend(target, playing);
                break;
        }
        Pace(playing && IsWaiting);
    }

    private void Mark()
    {
        _phase = Phase.Marked;
        // A finger already at work keeps the game going; the hand waits for a pause in it.
        _acting = IsActing(CurrentTarget!);
        ShowTouchCircle();
        if (!_acting) ShowTouchGesture();
        Place(CurrentTarget!);
    }

    // Shows the hand whenever the player stops acting and hides it as soon as they act.
    private void Attend(Transform target, bool playing)
    {
        bool acting = !playing || IsActing(target);
        if (acting == _acting) return;
        _acting = acting;
        if (acting) HideTouchGesture();
        else ShowTouchGesture();
    }

    /// <summary>
    /// Whether the player is doing something that may yet pass the step: a finger down that drags or turns the
    /// thrower, a release on its way to a throw, a throw at the step's enemy that has not flown past it, or a
    /// boomerang that a touch called home and that is not back yet.
    /// </summary>
    private bool IsActing(Transform target)
    {
        if (_input?.IsPointerHeldDown() == true
            && ((_player?.XAxis ?? 0f) != 0f || Engine.Time.UnscaledTimeAsDouble - _lastTouch < StillSeconds))
        {
            return true;
        }
        if (_player?.boomerang is not { } boomerang) return false;
        if (boomerang.IsHeld) _bringingBack = false;
        if (_bringingBack) return true;
        if (LessonOf(target) != TutorialLesson.Throw) return false;
        if (boomerang.IsHeld) return Engine.Time.TimeAsDouble - _releasedAt < WindUpSeconds;
        return boomerang.IsForward && boomerang.Transform.Position.Z < target.Position.Z + MissMargin;
    }

    // Near enough along the run, and low enough on the screen to be clear of the bars across its top.
    private bool IsDue(Transform target)
    {
        if (LessonOf(target) == TutorialLesson.None) return false;
        float ahead = target.Position.Z - (_player?.Transform.Position.Z ?? float.NegativeInfinity);
        float within = target.GameObject.GetComponent<TutorialTarget>() is { markAhead: > 0f } marker ? marker.markAhead
            : LessonOf(target) == TutorialLesson.Throw ? ThrowAhead : SteerAhead;
        if (ahead > within) return false;
        var camera = Camera.Main;
        if (camera is null) return true;
        var p = camera.WorldToScreenPoint(target.Position);
        return p.Z > 0f && p.Y + HudClearance <= HudBottom();
    }

    /// <summary>The lowest screen pixel the HUD covers (the screen's top when there is none).</summary>
    public float HudBottom()
    {
        float bottom = Engine.ScreenHeight;
        if (hud is not null && hud.GameObject.ActiveInHierarchy) LowestGraphic(hud.Transform, ref bottom);
        return bottom;
    }

    private static void LowestGraphic(Transform node, ref float bottom)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        if (node.GameObject.GetComponent<Graphic>() is { Enabled: true } && node.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.GetWorldCorners(corners);
            bottom = MathF.Min(bottom, MathF.Min(corners[0].Y, corners[3].Y));
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf) LowestGraphic(child, ref bottom);
        }
    }

    private bool IsLeftBehind(Transform target) =>
        _player is not null && target.Position.Z < _player.Transform.Position.Z - PassedBehind;

    private void EndStep(bool passed)
    {
        if (passed) PassedSteps++;
        _acting = false;
        HideTouchGesture();
        HideTouchCircle();
        if (NextLive(currentIndex + 1) < points.Count)
        {
            _phase = Phase.Pause;
            StartRoutine(GotoNextStep());
        }
        else
        {
            _phase = Phase.Done;
        }
    }

    public IEnumerator GotoNextStep()
    {
        yield return new WaitForSeconds(StepPause);
        SkipToLive(currentIndex + 1);
        _phase = CurrentTarget is null ? Phase.Done : Phase.Approach;
    }

    // The hand and the ring follow their thing every frame: the chase camera moves on after the step was marked.
    protected override void LateUpdate()
    {
        if (_phase == Phase.Marked && CurrentTarget is { } target) Place(target);
    }

    private void Place(Transform target)
    {
        target.GameObject.GetComponent<TutorialTarget>()?.Follow();
        PlaceTapGesture(target.Position);
        PlaceCircle(target.Position);
    }

    // Eases the clock toward a stop while the game waits and back to full speed otherwise; a death or the finish
    // gives full speed back at once, so the panels that follow come on time.
    private void Pace(bool wait)
    {
        bool playing = _game?.gameState == GAME_STATE.LEVEL_PLAYING;
        float goal = wait ? 0f : 1f;
        if (!playing) _pace = 1f;
        else _pace = Scalar.MoveTowards(_pace, goal, Engine.Time.UnscaledDeltaTime / (goal < _pace ? SlowDownSeconds : SpeedUpSeconds));
        if (!_holdsClock && _pace >= 1f) return;
        Engine.Time.TimeScale = _pace * _pace * (3f - 2f * _pace);
        _holdsClock = _pace < 1f;
    }

    protected override void OnDisable()
    {
        if (!_holdsClock) return;
        _holdsClock = false;
        _pace = 1f;
        Engine.Time.TimeScale = 1f;
    }

    private int NextLive(int from)
    {
        int i = from;
        while (i < points.Count && !IsLive(points[i])) i++;
        return i;
    }

    // Moves on to the next step that is still to do; a step whose thing went before its turn (a throw or a run
    // that took it early) counts as passed.
    private void SkipToLive(int from)
    {
        currentIndex = from;
        while (currentIndex < points.Count && !IsLive(points[currentIndex]))
        {
            if (LessonOf(points[currentIndex]) != TutorialLesson.None) PassedSteps++;
            currentIndex++;
        }
    }

    private static bool IsLive(Transform point) => !IsGone(point) && LessonOf(point) != TutorialLesson.None;

    private static TutorialLesson LessonOf(Transform point) =>
        point.IsDestroyed ? TutorialLesson.None : point.GameObject.GetComponent<TutorialTarget>()?.Lesson ?? TutorialLesson.None;

    private static bool IsGone(Transform point) =>
        point.IsDestroyed || point.GameObject.GetComponent<TutorialTarget>() is { IsGone: true } || !point.GameObject.ActiveInHierarchy;

    private void PlaceCircle(Vector3 target)
    {
        if (touchCircle is null) return;
        touchCircle.Position = new Vector3(target.X, MarkerHeight, target.Z);
        // The ring breathes on real time, so it still draws the eye while the game stands still.
        float s = 1f + 0.12f * MathF.Sin((float)Engine.Time.UnscaledTimeAsDouble * MathF.Tau);
        touchCircle.LocalScale = new Vector3(s, 1f, s);
    }
}
