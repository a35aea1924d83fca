namespace Whirlback.Platform.Loop;

/// <summary>The one clock of an engine: scaled and unscaled frame time, the fixed step, frame count and hit-stop.</summary>
public sealed class GameTime
{
    // Sums run in double so a wait of 1 s at 1/60 s frames ends on frame 60, not 61.
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private double _accumulator;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private float _timeScale = 1f;
    private float _freezeLeft;

    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>
    /// Tolerance for comparing accumulated times, well under one frame at any rate we run: a wait or a delayed
    /// destruction is due when the clock is within it of its time.
    /// </summary>
    public const double Epsilon = 1e-7;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A longer frame (a stall, a minimised window) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite value of 0 or more.");
    }

    /// <summary>Seconds of game time this frame; the fixed step while inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Game time in seconds since the engine started; inside a fixed step, the time of that step.</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _time);

    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    public float FixedTime => (float)_fixedTime;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>True while the engine is paused: game time, the fixed steps and a hit-stop all stand still.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>True while a hit-stop holds game time still.</summary>
    public bool IsFrozen => _freezeLeft > 0f;

    /// <summary>Holds game time still for <paramref name="realSeconds"/> of real time (hit-stop); the longer of two freezes wins.</summary>
    public void Freeze(float realSeconds)
    {
        if (realSeconds > _freezeLeft) _freezeLeft = realSeconds;
    }

    internal void BeginFrame(float realDeltaSeconds)
    {
        float unscaled = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, MaximumDeltaTime) : 0f;
        FrameCount++;
        _unscaledDeltaTime = unscaled;
        _unscaledTime += unscaled;
        if (IsPaused)
        {
            _deltaTime = 0f;
            return;
        }
        if (_freezeLeft > 0f)
        {
            _freezeLeft -= unscaled;
            if (_freezeLeft < 1e-5f) _freezeLeft = 0f;
            _deltaTime = 0f;
        }
        else
        {
            _deltaTime = unscaled * _timeScale;
        }
        _time += _deltaTime;
        _accumulator += _deltaTime;
    }

    /// <summary>
    /// Drops the part of a fixed step left over from earlier frames, keeping only this frame's time: a newly loaded
    /// scene then steps in the same rhythm whether it is the first scene of the process or its hundredth reload.
    /// </summary>
    internal void RestartFixedSteps() => _accumulator = _deltaTime;

    /// <summary>Takes one fixed step out of the accumulated frame time, if a whole one is there.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_accumulator + Epsilon < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        _fixedTime += FixedDeltaTime;
        return true;
    }
}
