using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// A scrolled area: its viewport clips the content, which the player drags or scrolls with the wheel.
/// Keyboard focus moving onto a control inside brings it into view.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private bool movedThisFrame;

    public RectTransform? Viewport;
    public RectTransform? Content;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 40f;
    /// <summary>The thin bar showing where the view is (optional).</summary>
    public RectTransform? VerticalBar;

    /// <summary>How far the content can move, in canvas units (0 when it fits).</summary>
    public Vector2 Range
    {
        get
        {
            if (Viewport is null || Content is null) return Vector2.Zero;
            var v = Viewport.Rect.Size;
            var c = Content.Rect.Size;
            return new Vector2(MathF.Max(0, c.X - v.X), MathF.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            var range = Range.Y;
            return range <= 0 || Content is null ? 0 : MathX.Clamp01(Content.AnchoredPosition.Y / range);
        }
        set
        {
            if (Content is null) return;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = MathX.Clamp01(value) * Range.Y };
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        var canvas = Content?.GetComponentInParentCanvas();
        float s = canvas?.ScaleFactor ?? 1f;
        var delta = new Vector2(e.Delta.X, -e.Delta.Y) / MathF.Max(s, 0.0001f);
        // Content moves with the finger: dragging up (screen delta negative) scrolls down.
        MoveBy(new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0));
        movedThisFrame = true;
        float dt = MathF.Max(World.Clock.UnscaledDeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        velocity = Vector2.Zero;
        if (Vertical) MoveBy(new Vector2(0, -e.ScrollDelta * WheelStep));
        else if (Horizontal) MoveBy(new Vector2(e.ScrollDelta * WheelStep, 0));
    }

    private void MoveBy(Vector2 delta)
    {
        if (Content is null) return;
        var range = Range;
        var p = Content.AnchoredPosition + delta;
        // Content is anchored at the top left: y grows as it scrolls up, x shrinks as it scrolls left.
        p.Y = MathX.Clamp(p.Y, 0, range.Y);
        p.X = MathX.Clamp(p.X, -range.X, 0);
        Content.AnchoredPosition = p;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        // A finger that holds still before letting go should not fling the list.
        if (dragging && !movedThisFrame) velocity = Vector2.Zero;
        movedThisFrame = false;
        if (!dragging && velocity != Vector2.Zero)
        {
            float dt = World.Clock.UnscaledDeltaTime;
            MoveBy(velocity * dt);
            velocity *= MathF.Pow(0.05f, dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        }
        else MoveBy(Vector2.Zero);
        KeepFocusInView();
        UpdateBar();
    }

    private void KeepFocusInView()
    {
        var ui = UiSystem.For(World);
        var focused = ui.Focused;
        if (!ui.FocusVisible || focused is null || Viewport is null || Content is null || !focused.Transform.IsChildOf(Content.Transform)) return;
        var fr = focused.GetComponent<RectTransform>()?.Rect;
        if (fr is not { } r) return;
        var v = Viewport.Rect;
        if (r.YMax > v.YMax) MoveBy(new Vector2(0, -(r.YMax - v.YMax)));
        else if (r.Y < v.Y) MoveBy(new Vector2(0, v.Y - r.Y));
    }

    private void UpdateBar()
    {
        if (VerticalBar is null || Viewport is null || Content is null) return;
        float view = Viewport.Rect.Height, total = Content.Rect.Height;
        bool show = total > view + 0.5f;
        if (VerticalBar.GameObject.ActiveSelf != show) VerticalBar.GameObject.SetActive(show);
        if (!show) return;
        float share = MathX.Clamp(view / total, 0.08f, 1f);
        float top = 1f - VerticalPosition * (1f - share);
        VerticalBar.AnchorMin = new Vector2(1, top - share);
        VerticalBar.AnchorMax = new Vector2(1, top);
    }
}
