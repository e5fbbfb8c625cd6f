using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>
/// The transform of a user-interface widget: a rectangle placed by anchors, pivot and size inside its
/// parent's rectangle. The local position's x and y follow from the anchored position and the parent's
/// rectangle; moving the transform any other way (world position, a position tween) updates the anchored
/// position, and a change of the parent's rectangle keeps the anchored position and moves the widget.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 anchoredValue;

    // What this transform last wrote (or saw) as its local position and parent, to tell its own
    // placement apart from outside moves and re-parenting.
    private Vector3 placedLocal;
    private Transform? placedParent;
    private bool placing;

    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => SetLayout(ref anchorMinValue, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => SetLayout(ref anchorMaxValue, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => SetLayout(ref pivotValue, value);
    }

    /// <summary>The size added to the distance between the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => SetLayout(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredValue;
        set
        {
            anchoredValue = value;
            Place();
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredValue, localPosition.Z);
        set
        {
            anchoredValue = new Vector2(value.X, value.Y);
            Place(value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredValue - (sizeDeltaValue * pivotValue);
        set
        {
            var shift = value - offsetMin;
            sizeDeltaValue -= shift;
            anchoredValue += shift * (Vector2.One - pivotValue);
            Place();
            RelayoutChildren();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredValue + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var shift = value - offsetMax;
            sizeDeltaValue += shift;
            anchoredValue += shift * pivotValue;
            Place();
            RelayoutChildren();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>Makes the rectangle fill its parent (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = Vector2.Zero;
        anchoredValue = Vector2.Zero;
        Place();
        RelayoutChildren();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize;
        var delta = sizeDeltaValue;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (anchorMaxValue.X - anchorMinValue.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        }

        sizeDelta = delta;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Re-places this widget and its subtree after its parent's rectangle changed (the canvas does this on resize).</summary>
    public void ForceUpdateRectTransforms()
    {
        Place();
        RelayoutChildren();
    }

    protected override void OnTransformChanged()
    {
        NoteRayTargetChanged();
        if (placing)
        {
            return;
        }

        var local = localPosition;
        if (!ReferenceEquals(parent, placedParent))
        {
            placedParent = parent;
            if (local == placedLocal)
            {
                // Re-parented keeping local values: keep the anchored position in the new parent.
                Place();
                RelayoutChildren();
                return;
            }
        }

        if (local != placedLocal)
        {
            // Moved from outside (world position, a tween, re-parenting that kept the world place).
            anchoredValue = new Vector2(local.X, local.Y) - AnchorReference();
            placedLocal = local;
        }
    }

    private Vector2 Size
    {
        get
        {
            var parentSize = ParentSize;
            return (parentSize * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;
        }
    }

    private Vector2 ParentSize => parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Where, in the parent's local space, an anchored position of zero puts the pivot.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var parentRect = p.rect;
        var anchor = anchorMinValue + ((anchorMaxValue - anchorMinValue) * pivotValue);
        return parentRect.min + (parentRect.size * anchor);
    }

    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Place();
        RelayoutChildren();
    }

    private void Place() => Place(localPosition.Z);

    /// <summary>Tells the event system when a pointer ray could now meet this widget elsewhere. Only its own ray
    /// target counts: a move or a new size reaches the widgets below through their own changes.</summary>
    private void NoteRayTargetChanged()
    {
        if (OwnerEngine is { } engine && gameObject.GetComponent<Graphic>() is { raycastTarget: true })
        {
            engine.NoteUiChanged();
        }
    }

    private void Place(float z)
    {
        // The rectangle may have changed with the place unchanged (a new size about the same pivot).
        NoteRayTargetChanged();
        var target = new Vector3(AnchorReference() + anchoredValue, z);
        placedParent = parent;
        placedLocal = target;
        if (localPosition == target)
        {
            return;
        }

        placing = true;
        try
        {
            localPosition = target;
        }
        finally
        {
            placing = false;
        }
    }

    private void RelayoutChildren()
    {
        for (int i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Place();
                child.RelayoutChildren();
            }
        }
    }
}
