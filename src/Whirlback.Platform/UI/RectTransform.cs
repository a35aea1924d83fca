using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.UI;

/// <summary>The rectangle of a UI element: anchors and pivot in its parent's rectangle, anchored position and size in canvas units.</summary>
/// <remarks>
/// The element's <see cref="Transform"/> stays the truth for where it is: the anchored position is its local position
/// measured from the anchors' reference point. Moving the transform directly is fine; the next layout takes that
/// as the new anchored position. When the parent's rectangle changes size, layout keeps the anchored position.
/// </remarks>
public sealed class RectTransform : Behaviour
{
    [Cloned] private Vector2 _anchored;
    [Cloned] private Vector2 _lastLocal;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptMovedTransform();
            return _anchored;
        }
        set
        {
            _anchored = value;
            Apply();
        }
    }

    /// <summary>Size beyond the anchors' span; with equal anchors, simply the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in the element's own space: its pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var span = parent is null ? Vector2.Zero : parent.Size * (AnchorMax - AnchorMin);
            return span + SizeDelta;
        }
    }

    /// <summary>Sets the size, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        var span = parent is null ? Vector2.Zero : parent.Size * (AnchorMax - AnchorMin);
        SizeDelta = size - span;
    }

    /// <summary>Anchors and pivot in one go, e.g. (0, 1) for the top-left corner; keeps the size.</summary>
    public void SetAnchors(Vector2 anchor, Vector2? pivot = null)
    {
        var size = Size;
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SetSize(size);
        Apply();
    }

    /// <summary>Stretches over the parent's whole rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        _anchored = Vector2.Zero;
        Apply();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>True when a world point (a screen pixel, for screen canvases) falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(point, 0f), toLocal);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The parent's rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // Where the pivot sits, in the parent's space, when the anchored position is zero.
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return pr.Min + pr.Size * anchor;
    }

    private void AdoptMovedTransform()
    {
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local != _lastLocal)
        {
            _anchored = local - AnchorReference();
            _lastLocal = local;
        }
    }

    private void Apply()
    {
        var r = AnchorReference();
        var lp = Transform.LocalPosition;
        var local = r + _anchored;
        _lastLocal = local;
        if (lp.X != local.X || lp.Y != local.Y) Transform.LocalPosition = new Vector3(local, lp.Z);
    }

    /// <summary>Follows a change of the parent's rectangle: adopts a direct move of the transform, then re-places the pivot.</summary>
    internal void Layout()
    {
        AdoptMovedTransform();
        Apply();
    }
}
