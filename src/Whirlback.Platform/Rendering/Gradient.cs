using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>A colour as a function of t in [0, 1], by colour keys blended linearly; ends hold outside the keys.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = Sorted(keys);
    }

    public Gradient(Color from, Color to)
        : this(new GradientKey(0f, from), new GradientKey(1f, to))
    {
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    public void SetKeys(params GradientKey[] keys) => _keys = Sorted(keys);

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return Color.LerpUnclamped(a.Color, b.Color, span > 0f ? (t - a.Time) / span : 1f);
            }
        }
        return keys[^1].Color;
    }

    private static GradientKey[] Sorted(GradientKey[] keys)
    {
        var copy = (GradientKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}

/// <summary>One colour of a gradient at a time in [0, 1].</summary>
public readonly record struct GradientKey(float Time, Color Color);
