using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.UI;

/// <summary>
/// Drives the level bar on its object: the level numbers at start, then the fill along the level's way, completing
/// the subgoal circles at the bar's marks (<see cref="LevelBar.SubgoalMarks"/>, so the fill never steps back) and the
/// last at the end. The way is a mode's <see cref="ILevelProgress"/> when the level has one, else the way of the
/// object tagged "Player" from where it starts to the one tagged "Finish"; with neither the bar hides.
/// </summary>
public sealed class LevelBarDriver : Behaviour
{
    /// <summary>The player's way counts as done this close to the finish (its trigger fires a little before the line).</summary>
    public float finishSlack = 0.6f;

    private LevelBar? _bar;
    private ILevelProgress? _source;
    private Transform? _player;
    private Vector3 _start;
    private Vector3 _way;
    private int _passed;

    /// <summary>Subgoals passed so far, 0 to 3.</summary>
    public int PassedSubgoals => _passed;

    /// <summary>Where the way was read from: "mode", "player" or "none" (bar hidden).</summary>
    public string ProgressSource { get; private set; } = "none";

    protected override void Start()
    {
        _bar = GetComponent<LevelBar>();
        var game = GameController.instance;
        _bar?.SetLevel(game?.currLevelIndex ?? 0);
        _bar?.SetSubgoals(0);
        _bar?.SetProgress(0f);
        GetComponentInChildren<SublevelCounter>(includeInactive: true)?.SetNumSublevels(0);

        _source = FindFirstObjectByType<ILevelProgress>();
        if (_source is not null)
        {
            ProgressSource = "mode";
            return;
        }
        var player = Engine.FindWithTag(GameTags.Player);
        var finish = Engine.FindWithTag(GameTags.Finish);
        if (player is not null && finish is not null)
        {
            _player = player.Transform;
            _start = _player.Position;
            var way = finish.Transform.Position - _start;
            // Only the forward part of the way counts; the last bit is forgiven for the trigger's depth.
            _way = new Vector3(0f, 0f, way.Z);
            if (MathF.Abs(_way.Z) > finishSlack) _way.Z -= MathF.Sign(_way.Z) * finishSlack;
            ProgressSource = "player";
            return;
        }
        ProgressSource = "none";
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_bar is null) return;
        var game = GameController.instance;
        // The bar stands still after a death; after the finish it may still fill up to the end.
        if (game is not null && game.gameState is GAME_STATE.LEVEL_START or GAME_STATE.LEVEL_FAIL or GAME_STATE.LEVEL_FAILED_PANEL) return;
        float progress = Current();
        if (float.IsNaN(progress)) progress = 0f;
        progress = Math.Clamp(progress, 0f, 1f);
        var marks = LevelBar.SubgoalMarks;
        while (_passed < marks.Length && progress >= marks[_passed] - 1e-5f)
        {
            _bar.SetSubgoalComplete(_passed);
            _passed++;
            _bar.SetSubgoalActive(_passed);
        }
        if (progress > _bar.currFillAmount) _bar.SetProgress(progress);
    }

    private float Current()
    {
        if (_source is not null) return _source is Component { IsDestroyed: true } ? 0f : _source.LevelProgress;
        if (_player is null || _player.IsDestroyed) return _bar!.currFillAmount;
        float length = _way.LengthSquared();
        if (length < 1e-6f) return 1f;
        return Vector3.Dot(_player.Position - _start, _way) / length;
    }
}
