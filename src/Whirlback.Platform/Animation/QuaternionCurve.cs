using System.Numerics;

namespace Whirlback.Platform.Animation;

/// <summary>A rotation over time from keys (seconds, rotation), always turning the short way between keys.</summary>
public sealed class QuaternionCurve
{
    private readonly float[] _times;
    private readonly Quaternion[] _values;
    private readonly Quaternion[] _slopes;

    /// <param name="loopLength">The clip length when the curve loops, so smooth tangents wrap round its ends.</param>
    public QuaternionCurve(IReadOnlyList<(float Time, Quaternion Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth, float? loopLength = null)
    {
        _times = new float[keys.Count];
        _values = new Quaternion[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            _times[i] = keys[i].Time;
            var q = Quaternion.Normalize(keys[i].Value);
            // q and -q are one rotation; keep neighbours in the same half so blending goes the short way.
            if (i > 0 && Quaternion.Dot(q, _values[i - 1]) < 0f) q = -q;
            _values[i] = q;
        }
        CurveKeys.Validate(_times, "rotation curve");
        Interpolation = interpolation;
        _slopes = new Quaternion[_times.Length];
        if (interpolation != CurveInterpolation.Smooth) return;
        for (int i = 0; i < _times.Length; i++)
        {
            CurveKeys.Neighbours(_times, i, loopLength, out int prev, out int next, out float span);
            var p = Aligned(_values[prev], _values[i]);
            var n = Aligned(_values[next], _values[i]);
            _slopes[i] = span > 0f ? (n - p) * (1f / span) : default;
        }
    }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float EndTime => _times[^1];

    public Quaternion Evaluate(float time)
    {
        CurveKeys.Locate(_times, time, out int i, out float u);
        if (u == 0f || Interpolation == CurveInterpolation.Constant) return _values[i];
        var a = _values[i];
        var b = _values[i + 1];
        if (Interpolation == CurveInterpolation.Linear) return Quaternion.Normalize(Quaternion.Lerp(a, b, u));
        float dt = _times[i + 1] - _times[i];
        CurveKeys.Hermite(u, out float h00, out float h10, out float h01, out float h11);
        var q = (a * h00) + (_slopes[i] * (h10 * dt)) + (b * h01) + (_slopes[i + 1] * (h11 * dt));
        return Quaternion.Normalize(q);
    }

    private static Quaternion Aligned(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? -q : q;
}
