/*
 * Samples a scalar curve: the constructor copies the keys into parallel arrays, checks their order
 * and, for smooth curves, works out one slope per key, so that Evaluate only has to find the
 * segment and blend.
 */
namespace Whirlback.Platform.Animation;

/// <summary>A float over time from keys (seconds, value); before the first key and after the last the end value holds.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _slopes;

    /// <param name="loopLength">The clip length when the curve loops, so smooth tangents wrap round its ends.</param>
    public FloatCurve(IReadOnlyList<(float Time, float Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth, float? loopLength = null)
    {
        _times = new float[keys.Count];
        _values = new float[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
        CurveKeys.Validate(_times, "float curve");
        Interpolation = interpolation;
        _slopes = new float[_times.Length];
        if (interpolation != CurveInterpolation.Smooth) return;
        for (int i = 0; i < _times.Length; i++)
        {
            CurveKeys.Neighbours(_times, i, loopLength, out int prev, out int next, out float span);
            // Slope in value per second across the neighbouring keys. A lone key is its own
            // neighbour on both sides, so its span is 0 and the slope stays flat.
            _slopes[i] = span > 0f ? (_values[next] - _values[prev]) / span : 0f;
        }
    }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float StartTime => _times[0];

    public float EndTime => _times[^1];

    public float Evaluate(float time)
    {
        CurveKeys.Locate(_times, time, out int i, out float u);
        // Must come before i + 1 is read: at or past the last key, i is the last index and u is 0.
        if (u == 0f || Interpolation == CurveInterpolation.Constant) return _values[i];
        float a = _values[i], b = _values[i + 1];
        if (Interpolation == CurveInterpolation.Linear) return a + ((b - a) * u);
        float dt = _times[i + 1] - _times[i];
        CurveKeys.Hermite(u, out float h00, out float h10, out float h01, out float h11);
        // Slopes are per second but the basis works per segment, hence the factor dt. Keys (0, 0),
        // (1, 1), (2, 0) without looping have slopes 1, 0, -1, so time 0.5 gives 0.125 * 1 + 0.5 *
        // 1 = 0.625.
        return (h00 * a) + (h10 * dt * _slopes[i]) + (h01 * b) + (h11 * dt * _slopes[i + 1]);
    }
}
