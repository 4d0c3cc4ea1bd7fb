using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.UI;

public enum LayoutAlign { Start, Center, End }

/// <summary>
/// Places the active children of its element. Children are pinned to the top-left corner and sized
/// explicitly; the group re-arranges only when its own rectangle, the set of children or one of their
/// size wishes changed.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private int signature;
    protected readonly List<RectTransform> Children = [];

    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;
    public float Spacing = UiTheme.Spacing;
    /// <summary>Where the children sit along the main axis when they do not fill it.</summary>
    public LayoutAlign Alignment = LayoutAlign.Start;
    /// <summary>Where the children sit across the main axis when not stretched.</summary>
    public LayoutAlign CrossAlignment = LayoutAlign.Center;
    /// <summary>Children fill the cross axis.</summary>
    public bool StretchChildren = true;
    /// <summary>The element grows or shrinks along the main axis to fit its children (scroll contents).</summary>
    public bool FitContent;

    public float Padding
    {
        set => PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = value;
    }

    /// <summary>Arranges the children if anything changed; true when the element's own size changed.</summary>
    internal bool Arrange()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return false;
        // Called with this element already laid out (by the layout pass, or by a lookup that resolved the chain).
        var rect = rt.CachedRect;
        int sig = Signature(rt, rect);
        if (sig == signature) return false;
        CollectChildren();
        var before = rt.SizeDelta;
        Layout(rt, rect);
        signature = Signature(rt, rt.CachedRect);
        return rt.SizeDelta != before;
    }

    private int Signature(RectTransform rt, Mathematics.RectF rect)
    {
        var h = new HashCode();
        h.Add(rect);
        h.Add(rt.version);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            h.Add(go.ActiveSelf);
            var crt = go.GetComponent<RectTransform>();
            if (crt is null) continue;
            h.Add(crt.version);
            var le = go.GetComponent<LayoutElement>();
            if (le is not null) h.Add(HashCode.Combine(le.PreferredWidth, le.PreferredHeight, le.FlexibleWidth, le.FlexibleHeight, le.IgnoreLayout));
        }
        h.Add(PaddingLeft); h.Add(PaddingRight); h.Add(PaddingTop); h.Add(PaddingBottom); h.Add(Spacing);
        h.Add(Alignment); h.Add(CrossAlignment); h.Add(StretchChildren); h.Add(FitContent);
        AddSettings(ref h);
        return h.ToHashCode();
    }

    protected virtual void AddSettings(ref HashCode h) { }

    private void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var crt = go.GetComponent<RectTransform>();
            if (crt is null || go.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            Children.Add(crt);
        }
    }

    protected abstract void Layout(RectTransform self, Mathematics.RectF rect);

    /// <summary>Width and height a child asks for: its layout element's wish, else its current size.</summary>
    protected static Vector2 Preferred(RectTransform child)
    {
        var size = child.SizeDelta;
        var le = child.GetComponent<LayoutElement>();
        if (le is not null)
        {
            // A flexible child without a wish starts from nothing, so the share it was given last time
            // never feeds back into its next wish.
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            else if (le.FlexibleWidth > 0) size.X = 0;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            else if (le.FlexibleHeight > 0) size.Y = 0;
        }
        return size;
    }

    protected static Vector2 Flexible(RectTransform child)
    {
        var le = child.GetComponent<LayoutElement>();
        return le is null ? Vector2.Zero : new Vector2(le.FlexibleWidth, le.FlexibleHeight);
    }

    /// <summary>Places a child by its top-left offset from the parent's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float yFromTop, float w, float h)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * w, -yFromTop - h + p.Y * h);
    }

    protected static float AlignOffset(LayoutAlign a, float free) => a switch
    {
        LayoutAlign.Center => free * 0.5f,
        LayoutAlign.End => free,
        _ => 0,
    };

    /// <summary>Sets the element's size along one axis (0: width, 1: height) whatever its anchors.</summary>
    protected static void FitAxis(RectTransform self, int axis, float size)
    {
        var parent = self.ParentRect?.CachedRect.Size ?? self.CachedRect.Size;
        var span = (self.AnchorMax - self.AnchorMin) * parent;
        var sd = self.SizeDelta;
        if (axis == 0) sd.X = size - span.X;
        else sd.Y = size - span.Y;
        self.SizeDelta = sd;
        self.ReResolve();
    }
}

/// <summary>
/// Lines children up along one axis (<see cref="Vertical"/>: top to bottom, otherwise left to right): each
/// takes its preferred length, the free length goes to the flexible ones (or aligns the row when none is),
/// and across the axis each is stretched or aligned.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool Vertical { get; }

    private static float Along(Vector2 v, bool vertical) => vertical ? v.Y : v.X;

    protected override void Layout(RectTransform self, Mathematics.RectF rect)
    {
        bool vertical = Vertical;
        float inner = vertical ? rect.Width - PaddingLeft - PaddingRight : rect.Height - PaddingTop - PaddingBottom;
        float total = 0, flex = 0;
        foreach (var c in Children) { total += Along(Preferred(c), vertical); flex += Along(Flexible(c), vertical); }
        total += Spacing * Math.Max(0, Children.Count - 1);
        float content = total + (vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
        if (FitContent)
        {
            FitAxis(self, vertical ? 1 : 0, content);
            rect = self.CachedRect;
        }
        float free = (vertical ? rect.Height : rect.Width) - content;
        float along = (vertical ? PaddingTop : PaddingLeft) + (flex > 0 || free <= 0 ? 0 : AlignOffset(Alignment, free));
        foreach (var c in Children)
        {
            var size = Preferred(c);
            float length = Along(size, vertical);
            if (flex > 0 && free > 0) length += free * Along(Flexible(c), vertical) / flex;
            float thickness = StretchChildren ? inner : MathF.Min(Along(size, !vertical), inner);
            float across = (vertical ? PaddingLeft : PaddingTop) + (StretchChildren ? 0 : AlignOffset(CrossAlignment, inner - thickness));
            if (vertical) Place(c, across, along, thickness, length);
            else Place(c, along, across, length, thickness);
            along += length + Spacing;
        }
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Fills rows of equal cells left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 CellSpacing = new(UiTheme.Spacing, UiTheme.Spacing);
    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int Columns;

    protected override void AddSettings(ref HashCode h)
    {
        h.Add(CellSize);
        h.Add(CellSpacing);
        h.Add(Columns);
    }

    public int ColumnsFor(float width)
    {
        if (Columns > 0) return Columns;
        float inner = width - PaddingLeft - PaddingRight;
        return Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
    }

    protected override void Layout(RectTransform self, Mathematics.RectF rect)
    {
        int cols = ColumnsFor(rect.Width);
        int rows = (Children.Count + cols - 1) / cols;
        float height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        if (FitContent)
        {
            FitAxis(self, 1, height);
            rect = self.CachedRect;
        }
        int usedCols = Math.Min(cols, Math.Max(1, Children.Count));
        float rowWidth = usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X;
        float x0 = PaddingLeft + AlignOffset(Alignment, rect.Width - PaddingLeft - PaddingRight - rowWidth);
        for (int i = 0; i < Children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(Children[i], x0 + col * (CellSize.X + CellSpacing.X), PaddingTop + row * (CellSize.Y + CellSpacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
