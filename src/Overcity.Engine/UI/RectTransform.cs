using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// The layout rectangle of an interface element, in canvas units with Y up and the origin at the bottom
/// left of the canvas. Its corners follow the parent by the anchors; the pivot is the point the element
/// is placed, scaled and rotated about. Layout is cached and only recomputed when an input changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Bumped whenever an own layout input changes.</summary>
    internal int version = 1;
    private int resolvedVersion;
    private RectF resolvedParent = new(float.NaN, 0, 0, 0);
    private RectF rect;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    /// <summary>Size beyond the distance between the anchors (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        version++;
    }

    /// <summary>Pins both anchors to one point of the parent, e.g. (0.5, 1) for the top centre.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors and pivots at one point and sets the size and offset from it.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 offset, Vector2 size)
    {
        SetAnchors(anchorAndPivot);
        Pivot = anchorAndPivot;
        AnchoredPosition = offset;
        SizeDelta = size;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The element's rectangle in canvas units, laid out now if anything changed.</summary>
    public RectF Rect
    {
        get
        {
            ResolveNow();
            return rect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The pivot point in canvas units; setting it moves the element by changing its anchored position.</summary>
    public Vector2 Position
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + pivot.X * r.Width, r.Y + pivot.Y * r.Height);
        }
        set => AnchoredPosition += value - Position;
    }

    /// <summary>Sets the size in canvas units whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRectOf(this);
        var span = (anchorMax - anchorMin) * parent.Size;
        SizeDelta = size - span;
    }

    /// <summary>Layout of one element from its parent's rectangle (Y up).</summary>
    public static RectF Compute(RectF parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var ps = parent.Size;
        var min = parent.Position + anchorMin * ps;
        var max = parent.Position + anchorMax * ps;
        var size = max - min + sizeDelta;
        var reference = Vector2.Lerp(min, max, pivot) + anchoredPosition;
        var pos = reference - pivot * size;
        return new RectF(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>Recomputes from the parent's rectangle if it or an own input changed; true when the rect moved.</summary>
    internal bool Resolve(RectF parentRect)
    {
        if (resolvedVersion == version && resolvedParent == parentRect) return false;
        resolvedVersion = version;
        resolvedParent = parentRect;
        var next = Compute(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        if (next == rect) return false;
        rect = next;
        return true;
    }

    /// <summary>The rectangle from the last layout, without checking the chain above (the layout pass itself uses it).</summary>
    internal RectF CachedRect => rect;

    /// <summary>Recomputes against the parent rectangle last seen (after a change made during the layout pass).</summary>
    internal void ReResolve()
    {
        if (!float.IsNaN(resolvedParent.X)) Resolve(resolvedParent);
    }

    /// <summary>Lays out the chain from the root to this element (used outside the frame's layout pass).</summary>
    internal void ResolveNow()
    {
        var parent = ParentRectOf(this);
        var group = Transform.Parent?.GameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled && GameObject.ActiveSelf && group.Arrange())
            parent = ParentRect?.CachedRect ?? parent; // the group resized its element to fit
        Resolve(parent);
    }

    private static RectF ParentRectOf(RectTransform rt)
    {
        var parent = rt.ParentRect;
        if (parent is not null) return parent.Rect;
        var canvas = rt.GetComponent<Canvas>();
        return canvas?.RootRect() ?? default;
    }

    /// <summary>Forces the next layout pass to recompute this element.</summary>
    public void MarkDirty() => version++;

    /// <summary>Converts a screen point in pixels to a point relative to this element's bottom-left corner, in canvas units.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPixels)
    {
        var canvas = GetComponentInParentCanvas();
        if (canvas is null) return screenPixels;
        var canvasPoint = canvas.ScreenToCanvas(screenPixels);
        var r = Rect;
        return canvasPoint - r.Position;
    }

    /// <summary>The outermost canvas above this element (the one it is drawn with).</summary>
    public Canvas? GetComponentInParentCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }
}
