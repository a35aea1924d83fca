using Whirlback.Game.BallList;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// The ball's play: tap on a rhythm fast enough to have each numbered wall's count (and two more) behind the head
/// before it gets there, hold back before a bridge so the tail never passes its sign, and at an easy pace once the
/// walls ahead are covered, for the finish's bonus.
/// </summary>
public sealed class BallStrategy : AutoplayStrategy
{
    private const int FastestGap = 6;
    private const int EasyGap = 20;
    private const int Spare = 2;

    private BallRun? _run;
    private int _nextTapAt;
    private int _releaseAt = -1;

    public BallStrategy(Engine engine)
        : base(engine)
    {
    }

    public override void Play(int frame, BotPointer pointer)
    {
        _run ??= Engine.FindFirst<BallRun>();
        if (pointer.Held)
        {
            if (frame >= _releaseAt) pointer.Release();
            return;
        }
        if (_run?.List is not { } tail || frame < _nextTapAt) return;
        int count = tail.Count;
        if (NextBridge() is { } bridge && count + 1 > bridge.max)
        {
            // Full up to the bridge's sign: wait until the head is off it.
            _nextTapAt = frame + 1;
            return;
        }

        pointer.Press();
        _releaseAt = frame + 1;
        _nextTapAt = frame + Gap(count + 1);
    }

    private BallBridge? NextBridge()
    {
        foreach (var bridge in _run!.Bridges)
        {
            if (!bridge.Crossed) return bridge;
        }
        return null;
    }

    // Frames until the next tap: enough taps before the next wall still standing, spread over the time it takes to get there.
    private int Gap(int count)
    {
        float z = _run!.Transform.Position.Z;
        foreach (var gate in _run.Gates)
        {
            float ahead = gate.Transform.Position.Z - z;
            if (gate.Smashed || ahead < 0f) continue;
            int need = gate.required + Spare - count;
            if (need <= 0) continue;
            float frames = ahead / MathF.Max(_run.speed, 0.1f) * 60f;
            return Math.Clamp((int)(frames / (need + 1)), FastestGap, EasyGap);
        }
        return EasyGap;
    }
}
