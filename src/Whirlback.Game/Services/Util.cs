using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Services;

/// <summary>Small stateless helpers on objects, vectors and numbers that several gameplay parts share.</summary>
public static class Util
{
    /// <summary>Sets the layer of <paramref name="obj"/> and its whole subtree, parent before children, in child order.</summary>
    public static void SetLayerRecursively(GameObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursively(children[i].GameObject, layer);
    }

    /// <summary>A per-axis box test: each component differs by at most <paramref name="precision"/>.</summary>
    public static bool AlmostEqual(Vector3 v1, Vector3 v2, float precision) =>
        MathF.Abs(v1.X - v2.X) <= precision
        && MathF.Abs(v1.Y - v2.Y) <= precision
        && MathF.Abs(v1.Z - v2.Z) <= precision;

    /// <summary>The first direct child (not grandchild) whose tag is exactly <paramref name="tag"/>.</summary>
    public static Transform? FindChildWithTag(GameObject parent, string tag)
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Tag == tag) return children[i];
        }
        return null;
    }

    /// <summary>Every direct child named exactly <paramref name="name"/>, in child order; empty when none.</summary>
    public static Transform[] FindChildren(Transform transform, string name)
    {
        var found = new List<Transform>();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Name == name) found.Add(children[i]);
        }
        return found.ToArray();
    }

    /// <summary>The middle of the unit interval the value falls in, away from zero: 2.2 → 2.5, −2.7 → −2.5, 0 → 0.5.</summary>
    public static float RoundToNeareastHalf(float value)
    {
        int truncated = (int)value;
        float sign = value < 0f ? -1f : 1f; // the sign of 0 (and −0) counts as +1
        return (Math.Abs(truncated) + 0.5f) * sign;
    }

    /// <summary>Maps <paramref name="value"/> linearly from a1…a2 onto b1…b2, without clamping.</summary>
    public static float Remap(float value, float a1, float a2, float b1, float b2) =>
        b1 + (value - a1) / (a2 - a1) * (b2 - b1);

    /// <summary>An Euler angle of 0…360 degrees as −180…180, so that turns left and right compare.</summary>
    public static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Which side of the plane through <paramref name="fwd"/> and <paramref name="up"/> the target lies on: 1, −1, or 0 in the dead band.</summary>
    public static float AngleDir(Vector3 fwd, Vector3 targetDir, Vector3 up)
    {
        float d = Vector3.Dot(Vector3.Cross(up, fwd), targetDir);
        if (d > 0f) return 1f;
        if (d < -0.01f) return -1f;
        return 0f;
    }
}
