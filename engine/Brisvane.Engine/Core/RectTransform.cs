using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle, a
/// pivot, an anchored position (of the pivot, relative to the anchors) and a size. UI world units
/// are screen pixels with the origin at the bottom-left corner. The anchored position is what is
/// kept: when a parent's rectangle changes, its children follow their anchors.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchored;
    private bool layoutDirty;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(AnchorMin))) SetAnchorsKeepingPosition(value, anchorMax);
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(AnchorMax))) SetAnchorsKeepingPosition(anchorMin, value);
        }
    }

    /// <summary>The point of the rectangle that its position refers to, 0..1 on each axis.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            // The anchored position stays; the rectangle moves around the pivot.
            if (!SettingCheck.Finite(value, this, nameof(Pivot))) return;
            pivot = value;
            RectChanged();
        }
    }

    /// <summary>The size beyond what the anchors span (equal to the size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(SizeDelta))) return;
            sizeDelta = value;
            RectChanged();
        }
    }

    /// <summary>Width and height of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 parentSize = ParentRect.Size;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size, keeping the anchors.</summary>
    public void SetSize(float width, float height)
    {
        Vector2 parentSize = ParentRect.Size;
        SizeDelta = new Vector2(width, height) - parentSize * (anchorMax - anchorMin);
    }

    /// <summary>The rectangle in its own local space: (x, y) is the bottom-left corner relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchored;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(AnchoredPosition))) return;
            anchored = value;
            layoutDirty = true;
            MarkDirty();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchored.X, anchored.Y, LocalPosition.Z);
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(AnchoredPosition3D))) return;
            anchored = new Vector2(value.X, value.Y);
            Vector2 r = AnchorReference();
            SetLocalPositionFromLayout(new Vector3(r.X + value.X, r.Y + value.Y, value.Z));
            layoutDirty = false;
        }
    }

    /// <summary>Sets anchors, pivot, anchored position and size in one go (the usual layout call).</summary>
    public void Layout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (!SettingCheck.Finite(anchorMin, this, "anchorMin") || !SettingCheck.Finite(anchorMax, this, "anchorMax")
            || !SettingCheck.Finite(pivot, this, "pivot") || !SettingCheck.Finite(anchoredPosition, this, "anchoredPosition")
            || !SettingCheck.Finite(sizeDelta, this, "sizeDelta")) return;
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        anchored = anchoredPosition;
        RectChanged();
    }

    /// <summary>Stretches the rectangle over its parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        if (!SettingCheck.Finite(new Vector4(left, bottom, right, top), this, "insets")) return;
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchored = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        RectChanged();
    }

    /// <summary>The rectangle's corners in world space (rotation ignored): x, y of the bottom-left, then width and height.</summary>
    public RectF WorldRect
    {
        get
        {
            RectF r = Rect;
            Vector3 s = LossyScale;
            Vector3 p = Position;
            float x0 = p.X + r.X * s.X, y0 = p.Y + r.Y * s.Y;
            float x1 = p.X + (r.X + r.Width) * s.X, y1 = p.Y + (r.Y + r.Height) * s.Y;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    private RectF ParentRect => Parent is RectTransform pr ? pr.Rect : default;

    private Vector2 AnchorReference()
    {
        RectF pr = ParentRect;
        Vector2 anchor = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return new Vector2(pr.X + pr.Width * anchor.X, pr.Y + pr.Height * anchor.Y);
    }

    private void SetAnchorsKeepingPosition(Vector2 min, Vector2 max)
    {
        Vector2 size = Size;
        anchorMin = min;
        anchorMax = max;
        Vector2 parentSize = ParentRect.Size;
        sizeDelta = size - parentSize * (anchorMax - anchorMin);
        RectChanged();
    }

    /// <summary>This rectangle moved or changed shape: it and every rectangle below it place themselves again.</summary>
    private void RectChanged()
    {
        layoutDirty = true;
        MarkDirty();
        MarkChildrenForLayout(this);
    }

    private static void MarkChildrenForLayout(Transform t)
    {
        for (int i = 0; i < t.children.Count; i++)
        {
            if (t.children[i] is not RectTransform child) continue;
            child.layoutDirty = true;
            child.MarkDirty();
            MarkChildrenForLayout(child);
        }
    }

    private protected override void RefreshLayout()
    {
        if (!layoutDirty) return;
        layoutDirty = false;
        Vector2 r = AnchorReference();
        var z = base.LocalPositionRaw.Z;
        SetLocalPositionFromLayout(new Vector3(r.X + anchored.X, r.Y + anchored.Y, z));
    }

    private protected override void LocalPositionWritten()
    {
        var lp = base.LocalPositionRaw;
        anchored = new Vector2(lp.X, lp.Y) - AnchorReference();
        layoutDirty = false;
        MarkChildrenForLayout(this);
    }

    internal override void CopyLocalFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            sizeDelta = r.sizeDelta;
        }
        base.CopyLocalFrom(source);
    }
}
