using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle laid out inside its parent's rectangle.
/// <para><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rect;
/// the element's size is the distance between them plus <see cref="SizeDelta"/> (equal anchors:
/// a fixed size; anchors apart: it stretches with the parent). <see cref="Pivot"/> is the point
/// of the element (fractions of its own rect) that sits at <see cref="AnchoredPosition"/> from
/// the anchor point (the point between the anchors, weighted by the pivot).</para>
/// <para>The local position is the truth for placement: moving the transform (a tween, say)
/// changes the anchored position, and changing anchors, pivot or size keeps the anchored position.
/// When an element's rect changes, its child elements keep their anchored positions. A new
/// element starts at its anchor point (anchored position 0); one moved to another parent keeps
/// its local (or world) position as <see cref="Transform.SetParent"/> says, and its anchored
/// position follows from there.</para>
/// <para>Create one with <c>SceneObject.Create&lt;RectTransform&gt;(name, parent)</c>. Without a
/// rect-transform parent the anchors are ignored: the size is <see cref="SizeDelta"/> and the
/// anchored position is the local position.</para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);

    // The parent rect the local position was last placed against: when the parent's rect
    // changes, the difference tells how far to move to keep the anchored position.
    private Rect laidOutIn;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Relayout(value, anchorMax, pivot, sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Relayout(anchorMin, value, pivot, sizeDelta);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Relayout(anchorMin, anchorMax, value, sizeDelta);
    }

    /// <summary>The size beyond the anchors' span (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Relayout(anchorMin, anchorMax, pivot, value);
    }

    /// <summary>Where the pivot sits, relative to the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => LocalXY - ReferenceIn(ParentRect);
        set => LocalXY = ReferenceIn(ParentRect) + value;
    }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            var position = AnchoredPosition + shift * (Vector2.One - pivot);
            Relayout(anchorMin, anchorMax, pivot, sizeDelta - shift);
            AnchoredPosition = position;
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            var position = AnchoredPosition + shift * pivot;
            Relayout(anchorMin, anchorMax, pivot, sizeDelta + shift);
            AnchoredPosition = position;
        }
    }

    /// <summary>The element's rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect => RectIn(ParentRect);

    /// <summary>The element's rectangle in its parent's local space (the canvas's, for a child of the canvas).</summary>
    public Rect RectInParent
    {
        get
        {
            var rect = Rect;
            var at = LocalXY;
            return new Rect(at.X + rect.X, at.Y + rect.Y, rect.Width, rect.Height);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors: what <see cref="SizeDelta"/> must be for that size.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = sizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else delta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Anchors at the parent's corners, no offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        Relayout(Vector2.Zero, Vector2.One, pivot, Vector2.Zero);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The four corners in world space, in order lower left, upper left, upper right, lower right
    /// (a span of at least four).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need a span of four.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    private Vector2 LocalXY
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = LocalPosition;
            if (p.X != value.X || p.Y != value.Y) LocalPosition = new Vector3(value, p.Z);
        }
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    private Rect RectIn(Rect parent)
    {
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 ReferenceIn(Rect parent) => parent.Min + parent.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    private protected override void OnParentChanged(bool created)
    {
        var before = RectIn(laidOutIn);
        laidOutIn = ParentRect;
        if (created) LocalXY = ReferenceIn(laidOutIn);
        ChildrenFollow(before, RectIn(laidOutIn));
    }

    private void Relayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        CheckFinite(newAnchorMin, nameof(AnchorMin));
        CheckFinite(newAnchorMax, nameof(AnchorMax));
        CheckFinite(newPivot, nameof(Pivot));
        CheckFinite(newSizeDelta, nameof(SizeDelta));
        var parent = ParentRect;
        var position = LocalXY - ReferenceIn(parent);
        var before = RectIn(parent);
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        LocalXY = ReferenceIn(parent) + position;
        ChildrenFollow(before, RectIn(parent));
    }

    /// <summary>Keeps each child element's anchored position while this rect goes from <paramref name="before"/> to <paramref name="after"/>.</summary>
    private void ChildrenFollow(Rect before, Rect after)
    {
        if (before == after) return;
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is not RectTransform child) continue;
            child.laidOutIn = after;
            child.LocalXY += child.ReferenceIn(after) - child.ReferenceIn(before);
            child.ChildrenFollow(child.RectIn(before), child.RectIn(after));
        }
    }

    private void CheckFinite(Vector2 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(what, value, $"\"{Name}\": {what} needs finite numbers.");
    }
}

/// <summary>One axis of a rectangle.</summary>
public enum RectAxis { Horizontal, Vertical }
