using System.Numerics;

namespace Whirlback.Platform.Animation;

/// <summary>One value per channel of a controller binding: a pose being built or mixed.</summary>
internal sealed class PoseBuffer
{
    public PoseBuffer(int vectors, int rotations, int floats)
    {
        Vectors = new Vector3[vectors];
        Rotations = new Quaternion[rotations];
        Floats = new float[floats];
    }

    public Vector3[] Vectors { get; }

    public Quaternion[] Rotations { get; }

    public float[] Floats { get; }

    public void CopyFrom(PoseBuffer other)
    {
        other.Vectors.AsSpan(0, Vectors.Length).CopyTo(Vectors);
        other.Rotations.AsSpan(0, Rotations.Length).CopyTo(Rotations);
        other.Floats.AsSpan(0, Floats.Length).CopyTo(Floats);
    }

    /// <summary>Writes the blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1) into this buffer, which may be either.</summary>
    public void Mix(PoseBuffer a, PoseBuffer b, float t)
    {
        if (t <= 0f)
        {
            if (a != this) CopyFrom(a);
            return;
        }
        if (t >= 1f)
        {
            if (b != this) CopyFrom(b);
            return;
        }
        for (int i = 0; i < Vectors.Length; i++) Vectors[i] = Vector3.Lerp(a.Vectors[i], b.Vectors[i], t);
        for (int i = 0; i < Rotations.Length; i++) Rotations[i] = Blend(a.Rotations[i], b.Rotations[i], t);
        for (int i = 0; i < Floats.Length; i++) Floats[i] = a.Floats[i] + ((b.Floats[i] - a.Floats[i]) * t);
    }

    // Normalised lerp the short way: close enough to a slerp for the small angles between blended poses, and cheap.
    private static Quaternion Blend(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + ((b.X - a.X) * t),
            a.Y + ((b.Y - a.Y) * t),
            a.Z + ((b.Z - a.Z) * t),
            a.W + ((b.W - a.W) * t)));
    }
}
