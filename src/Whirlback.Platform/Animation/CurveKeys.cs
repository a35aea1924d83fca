namespace Whirlback.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
    Linear,

    /// <summary>Cubic through the keys with tangents from the neighbours, so motion eases through each key.</summary>
    Smooth,
}

/// <summary>The key times of one curve and the search for the segment a time falls in.</summary>
internal static class CurveKeys
{
    /// <summary>Checks that times rise strictly; throws naming the curve otherwise.</summary>
    public static void Validate(float[] times, string what)
    {
        if (times.Length == 0) throw new ArgumentException($"{what}: a curve needs at least one key.");
        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
                throw new ArgumentException($"{what}: key {i} at {times[i]} s does not come after key {i - 1} at {times[i - 1]} s.");
        }
    }

    /// <summary>
    /// The segment [i, i + 1] holding <paramref name="time"/> and the fraction into it; before the first key or after
    /// the last the end key holds (i is that key, u is 0).
    /// </summary>
    public static void Locate(float[] times, float time, out int i, out float u)
    {
        int last = times.Length - 1;
        if (last == 0 || time <= times[0])
        {
            i = 0;
            u = 0f;
            return;
        }
        if (time >= times[last])
        {
            i = last;
            u = 0f;
            return;
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        i = lo;
        u = (time - times[lo]) / (times[lo + 1] - times[lo]);
    }

    /// <summary>
    /// Catmull-Rom style tangent scale at key <paramref name="i"/>: the neighbours' indices and the time between
    /// them. On a looping curve whose ends meet at the clip's ends, the neighbours wrap round.
    /// </summary>
    public static void Neighbours(float[] times, int i, float? loopLength, out int prev, out int next, out float span)
    {
        int last = times.Length - 1;
        bool wraps = loopLength is { } length && last > 0 && times[0] <= 1e-5f && MathF.Abs(times[last] - length) <= 1e-5f;
        if (i == 0 || i == last)
        {
            if (wraps)
            {
                // The first and last keys are the same instant of the loop.
                prev = last - 1;
                next = 1;
                span = (times[last] - times[last - 1]) + (times[1] - times[0]);
                return;
            }
            prev = i == 0 ? 0 : last - 1;
            next = i == 0 ? Math.Min(1, last) : last;
            span = times[next] - times[prev];
            return;
        }
        prev = i - 1;
        next = i + 1;
        span = times[next] - times[prev];
    }

    /// <summary>Cubic Hermite basis weights for fraction u.</summary>
    public static void Hermite(float u, out float h00, out float h10, out float h01, out float h11)
    {
        float u2 = u * u, u3 = u2 * u;
        h00 = (2f * u3) - (3f * u2) + 1f;
        h10 = u3 - (2f * u2) + u;
        h01 = (-2f * u3) + (3f * u2);
        h11 = u3 - u2;
    }
}
