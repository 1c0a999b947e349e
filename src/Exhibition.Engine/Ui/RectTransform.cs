using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Ui;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum RectEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>
/// The transform of a UI object: a rectangle placed inside its parent's rectangle by two anchor points (fractions
/// of the parent), a pivot (fraction of its own rectangle) and the offsets of its edges from the anchors. The
/// arithmetic is the usual one: size = parent size × (anchorMax − anchorMin) + sizeDelta; the pivot sits at
/// anchoredPosition from the anchor reference point, which lies between the anchors at the pivot's fractions;
/// offsetMin and offsetMax are the lower-left and upper-right edges relative to their anchors.
/// The local position follows from these values and is kept in step whenever they or the parent's rectangle change.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Rect lastRect;

    internal RectTransform(SceneObject owner)
        : base(owner)
    {
        lastRect = Rect;
    }

    /// <summary>Raised when the rectangle's size or pivot changed (also when the parent's size change reaches it).</summary>
    public event Action<RectTransform>? RectChanged;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Refresh();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Refresh();
        }
    }

    /// <summary>Where the pivot sits relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            Refresh();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            base.LocalPosition = base.LocalPosition with { Z = value.Z };
            Refresh();
        }
    }

    /// <summary>The size minus the part given by the anchors' spread.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Refresh();
        }
    }

    /// <summary>The point the rectangle is placed and turned by, as a fraction of its size from the lower left.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Refresh();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Refresh();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = (ParentSize * (anchorMax - anchorMin)) + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public RectTransform? ParentRectTransform => Parent as RectTransform;

    public override Vector3 LocalPosition
    {
        get => base.LocalPosition;
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReferencePoint();
            base.LocalPosition = value;
        }
    }

    private Vector2 ParentSize => ParentRectTransform?.Rect.Size ?? Vector2.Zero;

    /// <summary>The four corners in local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var rect = Rect;
        corners[0] = new Vector3(rect.XMin, rect.YMin, 0);
        corners[1] = new Vector3(rect.XMin, rect.YMax, 0);
        corners[2] = new Vector3(rect.XMax, rect.YMax, 0);
        corners[3] = new Vector3(rect.XMax, rect.YMin, 0);
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Sets the size along an axis, keeping the anchors (sizeDelta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var delta = sizeDelta;
        SetComponent(ref delta, i, size - (Component(ParentSize, i) * (Component(anchorMax, i) - Component(anchorMin, i))));
        SizeDelta = delta;
    }

    /// <summary>Anchors to one parent edge, at <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        SetComponent(ref anchorMin, axis, anchor);
        SetComponent(ref anchorMax, axis, anchor);
        SetComponent(ref sizeDelta, axis, size);
        var p = Component(pivot, axis);
        SetComponent(ref anchoredPosition, axis, end ? -inset - (size * (1 - p)) : inset + (size * p));
        Refresh();
    }

    /// <summary>Sets every placement value at once (one update of the children instead of several).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Refresh();
    }

    /// <summary>Stretches over the whole parent with the given edge insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Sets both edge offsets at once, keeping anchors and pivot.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        // offsetMin = anchoredPosition − sizeDelta × pivot, offsetMax = anchoredPosition + sizeDelta × (1 − pivot).
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + (sizeDelta * pivot);
        Refresh();
    }

    /// <summary>Where a point in this rectangle's local space lies as a fraction of the rectangle.</summary>
    public Vector2 LocalPointToNormalized(Vector2 localPoint)
    {
        var rect = Rect;
        return new Vector2(
            rect.Width == 0 ? 0 : (localPoint.X - rect.X) / rect.Width,
            rect.Height == 0 ? 0 : (localPoint.Y - rect.Y) / rect.Height);
    }

    /// <summary>Takes the current local position as the placement (after the transform replaced a plain one).</summary>
    internal void AdoptLocalPosition()
    {
        var local = base.LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReferencePoint();
        lastRect = Rect;
    }

    protected override void OnParentChanged() => Refresh();

    private static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static void SetComponent(ref Vector2 v, int i, float value)
    {
        if (i == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private Vector2 AnchorReferencePoint()
    {
        var parent = ParentRectTransform?.Rect ?? Rect.Zero;
        var anchor = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parent.Min + (parent.Size * anchor);
    }

    private void Refresh()
    {
        var reference = AnchorReferencePoint();
        var local = base.LocalPosition;
        var wanted = new Vector3(reference + anchoredPosition, local.Z);
        if (wanted != local)
        {
            base.LocalPosition = wanted;
        }

        var rect = Rect;
        if (rect == lastRect)
        {
            return;
        }

        lastRect = rect;
        foreach (var child in Children)
        {
            if (child is RectTransform childRect)
            {
                childRect.Refresh();
            }
        }

        RectChanged?.Invoke(this);
    }
}
