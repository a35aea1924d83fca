using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Crowd;

// The march up the bonus row, and the figures used up on steps.
//
// At the finish the steering stops and the leader marches straight on at bonusSpeed, the back ranks closing up on
// the front so that the whole crowd gets onto the row inside the second in which the game controller takes the
// report. Each step takes figuresPerStep figures before its solid goes and the next figures walk over it, so a
// large crowd climbs further than a small one. The report comes once no figure or no step is left, or
// reportDelay after the finish at the latest; the reached step is then lit and its factor shown.
public sealed partial class CrowdLeader
{
    /// <summary>March speed up the bonus row, units per second.</summary>
    public float bonusSpeed = 10f;

    /// <summary>Seconds after the finish by which the highest step used is reported.</summary>
    public float reportDelay = 0.9f;

    /// <summary>Figures a bonus step takes before the figures behind walk over it; 1 uses each step once.</summary>
    [ValueRange(1, 30)] public int figuresPerStep = 1;

    /// <summary>Share of their spacing the ranks keep on the bonus row; 1 keeps the formation as it is.</summary>
    public float closeRanks = 1f;

    public float closeRanksSeconds = 0.3f;

    private readonly Dictionary<BonusStep, int> stepFigures = new(16);
    private BonusStep? reachedStep;
    private int fullSteps;
    private int stepCount = -1;
    private float bonusTime = -1f;
    private int highestStep = -1;
    private bool reported;

    /// <summary>The highest step used, once one was.</summary>
    public BonusStep? ReachedStep => reachedStep;

    /// <summary>
    /// A figure was used up on <paramref name="step"/> (none: an untracked tagged thing); returns whether that step
    /// is now full, so that what the figure met goes and the next figures pass over it.
    /// </summary>
    public bool OnStepUsed(Character figure, BonusStep? step)
    {
        Release(figure);
        bool full = true;
        int index = step?.index ?? highestStep;
        if (step is not null)
        {
            stepFigures.TryGetValue(step, out int taken);
            stepFigures[step] = ++taken;
            full = taken >= Math.Max(1, figuresPerStep);
            if (full) fullSteps++;
            if (step.index > highestStep || reachedStep is null)
            {
                highestStep = Math.Max(highestStep, step.index);
                reachedStep = step;
            }
            step.Flash();
        }
        onCrowdChanged.Invoke(figure, "step", FigureCount);
        ModeTrace.Write(Engine, CrowdSetup.Kind, "step", (index, FigureCount), static (w, s) =>
        {
            w.WriteNumber("step", s.index);
            w.WriteNumber("count", s.FigureCount);
        });
        // Steps laid before the finish can take the last figures; then nothing is left to reach it.
        if (FigureCount == 0 && gameController?.gameState == GAME_STATE.LEVEL_PLAYING)
        {
            Trace("usedUp");
            Halt();
            gameController.OnLevelFailed(UsedUpHint);
        }
        return full;
    }

    private void UpdateBonus()
    {
        if (gameController is null || reported) return;
        if (gameController.gameState != GAME_STATE.LEVEL_BONUS)
        {
            // The game controller moves on a second after the finish; a crowd that never got a step stops then.
            if (bonusTime >= 0f) Finish(report: false);
            return;
        }
        if (bonusTime < 0f) BeginBonus();
        bonusTime += Engine.Time.DeltaTime;
        bool noStepLeft = highestStep >= 0 && fullSteps >= stepCount;
        if (bonusTime >= reportDelay || FigureCount == 0 || noStepLeft) Finish(report: highestStep >= 0);
    }

    private void BeginBonus()
    {
        bonusTime = 0f;
        if (player is not null) player.playerState = PLAYER_STATE.IDLE;
        stepCount = Engine.FindAll<BonusStep>().Count;
        if (closeRanks >= 1f || slots is null || figures is null) return;
        float front = float.MinValue;
        for (int i = 0; i < slots.ChildCount; i++) front = MathF.Max(front, slots.GetChild(i).LocalPosition.Z);
        foreach (var figure in crowd)
        {
            if (figure.IsGone) continue;
            var t = figure.Transform;
            Engine.Tweens.Kill(t);
            var p = t.LocalPosition;
            t.TweenLocalPosition(new Vector3(p.X, p.Y, front - (front - p.Z) * closeRanks), closeRanksSeconds).SetEase(Ease.OutQuad);
        }
    }

    protected override void FixedUpdate()
    {
        if (bonusTime < 0f || reported || rb is null) return;
        rb.Velocity = new Vector3(0f, 0f, bonusSpeed);
    }

    private void Finish(bool report)
    {
        reported = true;
        Halt();
        if (report)
        {
            ModeTrace.Write(Engine, CrowdSetup.Kind, "bonus", highestStep, static (w, step) => w.WriteNumber("step", step));
            gameController?.OnLevelBonusCollected(highestStep);
            if (reachedStep is { IsDestroyed: false } step)
            {
                if (step.GetComponentInParent<CrowdBonusRow>() is { } row) row.Reached(step);
                else step.Light();
            }
        }
        foreach (var figure in crowd)
        {
            if (!figure.IsGone) figure.GetComponent<Animator>()?.SetTrigger(DanceTrigger);
        }
    }
}
