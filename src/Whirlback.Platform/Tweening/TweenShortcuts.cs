/*
 * Each extension builds a pair of closures around a shared local and hands them to the tween
 * engine's Custom: the first reads the current value when the delay is over, the second writes the
 * blend for each eased progress. The engine comes from the component being moved, or from the
 * owner for materials, which have no engine of their own here. The returned tween is already
 * queued, so ease and delay can still be chained before its first advance. Nothing here stops an
 * earlier tween of the same value; both run, and the one added later writes last each frame.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Platform.Tweening;

/// <summary>Ready-made tweens of positions, scales, jump arcs, UI rectangles, opacity and material colours.</summary>
public static class TweenShortcuts
{
    private static TweenEngine TweensOf(Component c) => c.Engine.Tweens;

    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration)
    {
        // Only a placeholder: the capture step overwrites it before the first value is applied, so
        // moves made during the delay are respected.
        var from = Vector3.Zero;
        return TweensOf(transform).Custom(transform, transform, duration, () => from = transform.Position, e => transform.Position = Vector3.Lerp(from, to, e));
    }

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return TweensOf(transform).Custom(transform, transform, duration, () => from = transform.LocalPosition, e => transform.LocalPosition = Vector3.Lerp(from, to, e));
    }

    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float duration)
    {
        var from = Vector3.One;
        return TweensOf(transform).Custom(transform, transform, duration, () => from = transform.LocalScale, e => transform.LocalScale = Vector3.Lerp(from, to, e));
    }

    public static Tween TweenLocalScale(this Transform transform, float to, float duration) => transform.TweenLocalScale(new Vector3(to), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration)
    {
        var from = Quaternion.Identity;
        // Slerp turns along the shorter arc, so a turn of more than half a circle needs several
        // tweens.
        return TweensOf(transform).Custom(transform, transform, duration, () => from = transform.Rotation, e => transform.Rotation = Quaternion.Slerp(from, to, e));
    }

    /// <summary>
    /// Moves to <paramref name="to"/> in a straight line while hopping <paramref name="jumps"/> times along world up,
    /// each arc <paramref name="power"/> high at its top.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var from = Vector3.Zero;
        // With a count of 0 the phase would stay 0 and the path flat, so at least one hop is made.
        int count = Math.Max(1, jumps);
        return TweensOf(transform).Custom(transform, transform, duration, () => from = transform.Position, e =>
        {
            var along = Vector3.Lerp(from, to, e);
            float phase = e * count;
            // The fraction of the current hop, from 0 up to 1; at or past the end it is held at 0
            // so the object lands exactly on the line.
            float f = e >= 1f ? 0f : phase - MathF.Floor(phase);
            // The parabola 4f(1 - f) is 0 at both ends and 1 at f = 0.5. With two jumps, e = 0.25
            // gives phase 0.5 and the full height, and e = 0.5 touches down.
            transform.Position = along + new Vector3(0f, power * 4f * f * (1f - f), 0f);
        });
    }

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return TweensOf(rect).Custom(rect, rect, duration, () => from = rect.AnchoredPosition, e => rect.AnchoredPosition = Vector2.Lerp(from, to, e));
    }

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration)
    {
        float from = 1f;
        // The group's setter clamps to 0..1, so an ease that overshoots is cut off there.
        return TweensOf(group).Custom(group, group, duration, () => from = group.Alpha, e => group.Alpha = from + (to - from) * e);
    }

    /// <summary>A tween of a named colour of a material; <paramref name="owner"/> (its renderer, say) ends it when destroyed.</summary>
    public static Tween TweenColor(this Material material, Color to, string property, float duration, Component owner)
    {
        var from = Color.White;
        // Owner and target differ, so killing by either the material or the owner finds this
        // tween.
        return TweensOf(owner).Custom(owner, material, duration, () => from = material.GetColor(property), e => material.SetColor(property, Color.LerpUnclamped(from, to, e)));
    }

    /// <summary>A tween of the main colour's alpha of a material.</summary>
    public static Tween TweenAlpha(this Material material, float to, float duration, Component owner)
    {
        float from = 1f;
        return TweensOf(owner).Custom(owner, material, duration, () => from = material.Color.A, e =>
        {
            // Read afresh on each step, so red, green and blue changed elsewhere meanwhile are
            // kept.
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, from + (to - from) * e);
        });
    }

    /// <summary>A tween of a world text's opacity, its outline along with its letters.</summary>
    public static Tween TweenAlpha(this WorldText text, float to, float duration)
    {
        float from = 1f;
        return TweensOf(text).Custom(text, text, duration, () => from = text.Color.A, e =>
        {
            // The start comes from the letters alone; an outline with a different opacity jumps to
            // theirs on the first step.
            float a = from + (to - from) * e;
            var c = text.Color;
            var o = text.OutlineColor;
            text.Color = new Color(c.R, c.G, c.B, a);
            text.OutlineColor = new Color(o.R, o.G, o.B, a);
        });
    }
}
