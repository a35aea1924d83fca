using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Tests.Crowd;

/// <summary>
/// A person playing a crowd level through the pointer, one frame at a time: each frame it presses, moves, lets
/// go or waits, and the run steps one frame.
/// </summary>
public abstract class CrowdPlayer
{
    protected CrowdPlayer(string name) => Name = name;

    public string Name { get; }

    public abstract void Frame(CrowdRun run);

    public override string ToString() => Name;

    /// <summary>Presses in the middle, drags <paramref name="pixels"/> sideways over a fifth of a second, and holds the finger there to the end.</summary>
    public static CrowdPlayer DragThenHold(float pixels) => new Holder(pixels);

    /// <summary>One tap to start, and never a drag.</summary>
    public static CrowdPlayer Newcomer() => new Tapper();

    /// <summary>Steers for the gaps as a person does: late, off by a little, slowly, and lifting the finger now and then.</summary>
    public static CrowdPlayer Clumsy(int seed) => new Person(seed);

    private sealed class Holder(float pixels) : CrowdPlayer($"drag {pixels:+0;-0} px, then hold still")
    {
        public override void Frame(CrowdRun run)
        {
            if (run.PlayFrame == 0) run.Press(270f);
            else if (run.PlayFrame <= 12) run.MoveTo(270f + pixels * run.PlayFrame / 12f);
            else run.Wait();
        }
    }

    private sealed class Tapper() : CrowdPlayer("newcomer: one tap, no drag")
    {
        public override void Frame(CrowdRun run)
        {
            if (run.PlayFrame == 0) run.Press(270f);
            else if (run.PlayFrame == 6) run.Release();
            else run.Wait();
        }
    }

    /// <summary>
    /// Looks for the first row of walls or police within its sight (a distance drawn anew for each row, so some rows
    /// are seen late), picks the gap nearest to the crowd that looks wide enough, misjudges its middle by up to half
    /// a unit, and drags toward it at a person's pace, with a reaction time; lifts the finger now and then and puts
    /// it down again a little off. With no row in sight it drifts toward figures to take.
    /// </summary>
    private sealed class Person(int seed) : CrowdPlayer($"clumsy person {seed}")
    {
        private readonly Random _random = new(seed);
        private float _target;
        private float _error;
        private float _sight = 9f;
        private float _rowZ = float.MinValue;
        private int _nextLook;
        private int _liftedUntil = -1;
        private float _finger = 270f;

        public override void Frame(CrowdRun run)
        {
            int f = run.PlayFrame;
            if (f == 0)
            {
                run.Press(_finger);
                return;
            }
            if (!run.Held)
            {
                if (f >= _liftedUntil)
                {
                    _finger = Math.Clamp(_finger + (float)(_random.NextDouble() * 80 - 40), 120f, 420f);
                    run.Press(_finger);
                }
                else
                {
                    run.Wait();
                }
                return;
            }
            if (_random.NextDouble() < 0.006)
            {
                _liftedUntil = f + _random.Next(8, 40);
                run.Release();
                return;
            }
            float x = run.Leader.Transform.Position.X;
            if (f >= _nextLook)
            {
                Look(run, x);
                _nextLook = f + _random.Next(12, 28);
            }
            float error = _target - x;
            float speed = Math.Clamp(error * 7f, -14f, 14f) + (float)(_random.NextDouble() * 3 - 1.5);
            if (MathF.Abs(error) < 0.25f)
            {
                run.Wait();
                return;
            }
            _finger = Math.Clamp(_finger + speed, 30f, 510f);
            if (_finger is <= 30f or >= 510f)
            {
                // Out of room at the edge of the screen: lift and come back down nearer the middle.
                _liftedUntil = f + _random.Next(6, 15);
                _finger = 270f;
                run.Release();
                return;
            }
            run.MoveTo(_finger);
        }

        private void Look(CrowdRun run, float x)
        {
            float front = run.Leader.Transform.Position.Z + 2f;
            // A row counts until the crowd's last rank is past it.
            var row = run.NextRow(front - 4.4f);
            if (row is { } r && r.Z != _rowZ)
            {
                _rowZ = r.Z;
                _sight = 5f + (float)_random.NextDouble() * 6f;
                _error = (float)(_random.NextDouble() - 0.5);
            }
            if (row is { } seen && seen.Z - front <= _sight)
            {
                _target = CrowdRun.NearestGap(seen.Blocked, x, run.CrowdHalfWidth()) + _error;
                return;
            }
            if (run.NearestCollectable(front) is { } figure) _target = figure + _error * 0.5f;
        }
    }
}

/// <summary>One play of a crowd level by a <see cref="CrowdPlayer"/>, and what it came to.</summary>
public sealed class CrowdRun : IDisposable
{
    private readonly List<(Character Figure, int Frame)> _joins = new();
    private int _startFrame = -1;

    public CrowdRun(Scenario game)
    {
        Game = game;
        Assert.True(game.RunUntil(() => game.FindFirst<CrowdLeader>() is not null && GameController.instance is not null, 30), "no crowd leader");
        game.Step(2);
        Leader = game.FindFirst<CrowdLeader>()!;
        Leader.onCrowdChanged.Add(OnChanged);
    }

    public Scenario Game { get; }

    public CrowdLeader Leader { get; }

    public bool Held { get; private set; }

    /// <summary>Frames since the first press.</summary>
    public int PlayFrame => _startFrame < 0 ? 0 : Game.Frame - _startFrame;

    public List<(Character Figure, string What, Vector3 At, string? On)> Changes { get; } = new();

    /// <summary>The furthest a joined figure still in the crowd stood from its slot one second after it joined.</summary>
    public float WorstJoin { get; private set; }

    public int JoinsChecked { get; private set; }

    public GAME_STATE State => GameController.instance?.gameState ?? GAME_STATE.LEVEL_START;

    public bool Won => State is GAME_STATE.LEVEL_BONUS or GAME_STATE.LEVEL_COMPLETE or GAME_STATE.LEVEL_COMPLETE_PANEL;

    public bool Failed => State is GAME_STATE.LEVEL_FAIL or GAME_STATE.LEVEL_FAILED_PANEL;

    /// <summary>Figures lost on the course's side walls.</summary>
    public int SideWallLosses => Changes.Count(c => c.On == "SideWall");

    public int FiguresAtFinish { get; private set; } = -1;

    /// <summary>Plays until the level is won or failed, or <paramref name="maxSeconds"/> of play are over.</summary>
    public CrowdRun Play(CrowdPlayer player, float maxSeconds = 45f)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames && !Won && !Failed; i++)
        {
            Frame(player);
        }
        if (Won) FiguresAtFinish = Leader.FigureCount + Changes.Count(c => c.What == "step");
        return this;
    }

    /// <summary>One frame of <paramref name="player"/>'s play.</summary>
    public void Frame(CrowdPlayer player)
    {
        player.Frame(this);
        CheckJoins();
    }

    public void Press(float x)
    {
        Held = true;
        if (_startFrame < 0) _startFrame = Game.Frame;
        Game.Press(x, 480f);
    }

    public void MoveTo(float x)
    {
        Game.MoveTo(x, 480f);
    }

    public void Release()
    {
        Held = false;
        Game.Release();
    }

    public void Wait() => Game.Step();

    public string Describe() =>
        $"{(Won ? "won" : Failed ? "failed" : "unfinished")} with {(Won ? FiguresAtFinish : Leader.FigureCount)} figures; lost " +
        $"{Changes.Count(c => c.What == "wall")} to walls ({SideWallLosses} on the side walls), {Changes.Count(c => c.What == "police")} to police; " +
        $"{Changes.Count(c => c.What == "joined")} joined";

    /// <summary>The live figures' reach either side of the crowd's middle, the larger of the two.</summary>
    public float CrowdHalfWidth()
    {
        Leader.LaneExtent(out float left, out float right);
        return MathF.Max(-left, right) + 0.3f;
    }

    /// <summary>The first row of walls and police wholly ahead of <paramref name="front"/>: its z and the spans it blocks across.</summary>
    public (float Z, List<(float Min, float Max)> Blocked)? NextRow(float front)
    {
        float rowZ = float.MaxValue;
        var all = new List<(float Z, float Min, float Max)>();
        foreach (var collider in Game.Engine.FindAll<Collider>())
        {
            if (collider.IsTrigger || collider.AttachedRigidbody?.GetComponent<CrowdLeader>() is not null) continue;
            var obj = collider.GameObject;
            if (obj.Tag is GameTags.Floor or GameTags.Character or GameTags.Collectible or GameTags.BonusStep or GameTags.Player) continue;
            if (obj.Name == "SideWall" || obj.GetComponentInParent<BonusStep>() is not null) continue;
            var b = collider.Bounds;
            // Scenery beside and under the course is no row to steer round.
            if (b.Max.Z < front || b.Max.X < -4f || b.Min.X > 4f || b.Max.Y < 0.2f || b.Size.X > 8.5f) continue;
            all.Add((b.Min.Z, b.Min.X, b.Max.X));
            rowZ = MathF.Min(rowZ, b.Min.Z);
        }
        if (rowZ == float.MaxValue) return null;
        // A grid of police reaches back along z; all of one row stands within a few units.
        var blocked = all.Where(a => a.Z <= rowZ + 2.5f).Select(a => (a.Min, a.Max)).ToList();
        return (rowZ, blocked);
    }

    /// <summary>The middle of the open span across the course nearest to <paramref name="x"/> that fits a crowd of that half width, else the widest.</summary>
    public static float NearestGap(List<(float Min, float Max)> blocked, float x, float halfWidth)
    {
        var edges = blocked.OrderBy(b => b.Min).ToList();
        var gaps = new List<(float Min, float Max)>();
        float from = -4f;
        foreach (var (min, max) in edges)
        {
            if (min > from) gaps.Add((from, min));
            from = MathF.Max(from, max);
        }
        if (from < 4f) gaps.Add((from, 4f));
        if (gaps.Count == 0) return x;
        var fits = gaps.Where(g => g.Max - g.Min >= halfWidth * 2f - 0.4f).ToList();
        var pick = fits.Count > 0 ? fits.OrderBy(g => MathF.Abs(Inside(g, x, halfWidth) - x)).First() : gaps.OrderByDescending(g => g.Max - g.Min).First();
        return Inside(pick, x, halfWidth);
    }

    // Where in the gap a crowd of that half width standing nearest to x would be; the gap's middle when it is too narrow.
    private static float Inside((float Min, float Max) gap, float x, float halfWidth) =>
        gap.Max - gap.Min >= halfWidth * 2f ? Math.Clamp(x, gap.Min + halfWidth, gap.Max - halfWidth) : (gap.Min + gap.Max) * 0.5f;

    /// <summary>The x of the nearest figure still to take ahead of <paramref name="front"/>, within ten units.</summary>
    public float? NearestCollectable(float front)
    {
        float best = float.MaxValue;
        float? x = null;
        foreach (var c in Game.Engine.FindAll<CharacterCollectible>())
        {
            float dz = c.Transform.Position.Z - front;
            if (c.collected || dz < 0f || dz > 10f || dz >= best) continue;
            best = dz;
            x = c.Transform.Position.X;
        }
        return x;
    }

    private void OnChanged(Character figure, string what, int count)
    {
        string? on = figure.LostOn is { } thing ? (thing.GetComponentInParent<Police>() is not null ? "Police" : thing.Name) : null;
        Changes.Add((figure, what, figure.Transform.Position, on));
        if (what == "joined") _joins.Add((figure, Game.Frame));
    }

    private void CheckJoins()
    {
        for (int i = _joins.Count - 1; i >= 0; i--)
        {
            var (figure, frame) = _joins[i];
            if (Game.Frame - frame < 60) continue;
            _joins.RemoveAt(i);
            if (figure.IsGone || figure.IsDestroyed || Leader.SlotOf(figure) is not { } slot) continue;
            float off = Vector3.Distance(figure.Transform.Position, slot.Position);
            WorstJoin = MathF.Max(WorstJoin, off);
            JoinsChecked++;
        }
    }

    public void Dispose() => Game.Dispose();
}
