/*
 * Samples a vector curve, all three components sharing the same key times. Construction validates
 * the keys and prepares the smooth slopes; Evaluate locates the segment and then holds,
 * interpolates linearly or applies the cubic.
 */
using System.Numerics;

namespace Whirlback.Platform.Animation;

/// <summary>A 3-vector over time from keys (seconds, value): bone positions and scales, root motion.</summary>
public sealed class Vector3Curve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;
    private readonly Vector3[] _slopes;

    /// <param name="loopLength">The clip length when the curve loops, so smooth tangents wrap round its ends.</param>
    public Vector3Curve(IReadOnlyList<(float Time, Vector3 Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth, float? loopLength = null)
    {
        _times = new float[keys.Count];
        _values = new Vector3[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
        CurveKeys.Validate(_times, "vector curve");
        Interpolation = interpolation;
        _slopes = new Vector3[_times.Length];
        if (interpolation != CurveInterpolation.Smooth) return;
        for (int i = 0; i < _times.Length; i++)
        {
            CurveKeys.Neighbours(_times, i, loopLength, out int prev, out int next, out float span);
            // On a loop the end keys take neighbours from across the seam and so get equal slopes.
            // With length 1, times 0, 0.25, 0.75, 1 and X values 0, 1, -1, 0, both ends get (1 -
            // (-1)) / 0.5 = 4.
            _slopes[i] = span > 0f ? (_values[next] - _values[prev]) / span : Vector3.Zero;
        }
    }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float EndTime => _times[^1];

    public Vector3 Evaluate(float time)
    {
        CurveKeys.Locate(_times, time, out int i, out float u);
        // Times outside the keys, and single-key curves, always leave here, so the next key read
        // below exists.
        if (u == 0f || Interpolation == CurveInterpolation.Constant) return _values[i];
        var a = _values[i];
        var b = _values[i + 1];
        if (Interpolation == CurveInterpolation.Linear) return a + ((b - a) * u);
        float dt = _times[i + 1] - _times[i];
        CurveKeys.Hermite(u, out float h00, out float h10, out float h01, out float h11);
        // Multiplying by dt turns slopes per second into slopes per segment, which keeps the speed
        // continuous where segments of different length meet.
        return (h00 * a) + (h10 * dt * _slopes[i]) + (h01 * b) + (h11 * dt * _slopes[i + 1]);
    }
}
