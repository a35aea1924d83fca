using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Runner;

/// <summary>
/// Makes a runner the player's: a press hops it (its own hops are off, its wall seek stays, so the timing of each
/// press decides whether it catches the next wall). Reaching the finish ends the level at any place, first place
/// with a cheer; its death, a fall below the course or standing stuck fails it. The level bar follows this runner's
/// way from where it stood at the start to the finish arch.
/// </summary>
public sealed class RunnerPlayer : Behaviour, ILevelProgress
{
    /// <summary>Seconds without getting any further along (or up) the course before a stuck runner gives up.</summary>
    public float stuckTime = 3f;

    /// <summary>How far to either side of this runner the others stand once it is at the finish, so that none hides it.</summary>
    public float finishRoom = 1.4f;

    /// <summary>Units a second at which a runner dancing in that room steps out of it.</summary>
    public float stepAsideSpeed = 4f;

    /// <summary>Half the width of the finish across, less a runner's width: no one steps aside off the platform.</summary>
    public float finishHalfWidth = 5.4f;

    private NPCController? _runner;
    private GameController? _game;
    private int _startFrame = -1;
    private bool _reported;
    private float _best = float.NegativeInfinity;
    private float _sinceProgress;
    private float _startZ = float.NaN;
    private float _finishZ = float.NaN;
    private List<NPCController>? _others;

    public NPCController? Runner => _runner;

    /// <summary>Share of the way along the course to the finish arch, 1 once the runner dances there.</summary>
    public float LevelProgress
    {
        get
        {
            if (_runner is null) return 0f;
            if (_runner.state == NPC_STATE.DANCE) return 1f;
            // Read on first use: the bar may ask before this runner's own start-up.
            if (float.IsNaN(_startZ))
            {
                _startZ = Transform.Position.Z;
                _finishZ = Engine.FindWithTag(NPCController.FinishTag)?.Transform.Position.Z ?? float.NaN;
            }
            float way = _finishZ - _startZ;
            if (float.IsNaN(way) || way < 1e-3f) return 0f;
            return Math.Clamp((Transform.Position.Z - _startZ) / way, 0f, 1f);
        }
    }

    protected override void Awake()
    {
        _runner = GetComponent<NPCController>();
        if (_runner is null) return;
        _runner.autoHops = false;
        _runner.isPlayer = true;
    }

    protected override void Start()
    {
        _game = GameController.instance;
        _game?.onStart.Add(() => _startFrame = Engine.Time.FrameCount);
        InputController.instance?.pointerDown.Add(OnPointerDown);
    }

    // The press that starts the race is not a hop.
    private void OnPointerDown(Vector2 position)
    {
        if (_game?.gameState != GAME_STATE.LEVEL_PLAYING || Engine.Time.FrameCount == _startFrame) return;
        _runner?.Jump();
    }

    protected override void Update()
    {
        if (_runner?.state == NPC_STATE.DANCE) KeepFinishClear(_runner);
        if (_runner is null || _game is null || _reported || _game.gameState != GAME_STATE.LEVEL_PLAYING) return;
        switch (_runner.state)
        {
            case NPC_STATE.DANCE:
                _reported = true;
                _game.MotivationText?.Show(FinishText(_runner.Place));
                var setup = GetComponentInParent<RunnerSetup>();
                setup?.PraisePlace(_runner.Place);
                _game.OnLevelEnd();
                setup?.FilmFinish(Transform);
                return;
            case NPC_STATE.DEATH:
                _reported = true;
                _game.OnLevelFailed(HintFor(_runner.KilledBy));
                return;
            case NPC_STATE.PLAY:
                WatchProgress();
                return;
        }
    }

    // Runners pass through each other, so at the finish one may dance right where this one does, hiding it from the
    // camera that films it there: each dancer within the room steps sideways out of it, away from this runner (or,
    // at the platform's edge, round to its other side).
    private void KeepFinishClear(NPCController self)
    {
        _others ??= Engine.FindAll<NPCController>().Where(r => r != self).ToList();
        var here = Transform.Position;
        float step = stepAsideSpeed * Engine.Time.DeltaTime;
        foreach (var other in _others)
        {
            if (other.IsDestroyed || other.state != NPC_STATE.DANCE) continue;
            var there = other.Transform.Position;
            float dx = there.X - here.X;
            if (MathF.Abs(dx) >= finishRoom - 1e-3f || MathF.Abs(there.Z - here.Z) > finishRoom * 2f) continue;
            float side = dx >= 0f ? 1f : -1f;
            if (MathF.Abs(here.X + (side * finishRoom)) > finishHalfWidth) side = -side;
            float x = Scalar.MoveTowards(there.X, here.X + (side * finishRoom), step);
            other.Transform.Position = there with { X = x };
        }
    }

    // Up a wall counts as much as along the floor; hopping in place against a face it cannot climb does not.
    private void WatchProgress()
    {
        var p = Transform.Position;
        float progress = p.Z + p.Y;
        if (progress > _best + 0.25f)
        {
            _best = progress;
            _sinceProgress = 0f;
            return;
        }
        _sinceProgress += Engine.Time.DeltaTime;
        if (_sinceProgress >= stuckTime) _runner!.Die(RunnerDeath.Stuck);
    }

    public const string HurdleHint = "YOU HIT A HURDLE!\n<size=75%>TAP TO JUMP OVER IT</size>";
    public const string FallHint = "YOU FELL OFF!\n<size=75%>JUMP JUST BEFORE A WALL TO LEAP ONTO IT</size>";
    public const string StuckHint = "STUCK AT A WALL!\n<size=75%>TAP TO LEAP ONTO IT, OR JUMP SOONER</size>";

    /// <summary>The failed panel's words for what ended the run.</summary>
    public static string HintFor(RunnerDeath cause) => cause switch
    {
        RunnerDeath.Fall => FallHint,
        RunnerDeath.Stuck => StuckHint,
        _ => HurdleHint,
    };

    public const string SoonerHint = "LEAP SOONER TO WIN";

    /// <summary>The pop-up at the finish: the place, and below a win what would have won.</summary>
    public static string FinishText(int place) => place == 1 ? PlaceText(place) : $"{PlaceText(place)}\n<size=45%>{SoonerHint}</size>";

    /// <summary>"1ST!" for a win, "2ND", "3RD", "4TH" … for the others.</summary>
    public static string PlaceText(int place)
    {
        if (place == 1) return "1ST!";
        int tens = place % 100;
        string suffix = (tens is >= 11 and <= 13) ? "TH" : (place % 10) switch
        {
            1 => "ST",
            2 => "ND",
            3 => "RD",
            _ => "TH",
        };
        return place.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }
}
