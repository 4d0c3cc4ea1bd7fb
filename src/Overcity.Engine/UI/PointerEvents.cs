using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.UI;

/// <summary>The pointer as one handler sees it. One instance is reused: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The element the pointer was over when the event fired.</summary>
    public RectTransform? Target { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Down and up on the same element, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Click, down, drag and up handlers for any element, set from code:
/// <c>obj.AddComponent&lt;PointerHandlers&gt;().Click.Add(...)</c>. The element needs a graphic that catches the pointer.
/// </summary>
public sealed class PointerHandlers : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IBeginDragHandler
{
    public Signal<PointerEventData> Down { get; } = new();
    public Signal<PointerEventData> Up { get; } = new();
    public Signal<PointerEventData> Click { get; } = new();
    public Signal<PointerEventData> Drag { get; } = new();

    public void OnPointerDown(PointerEventData e) => Down.Invoke(e);
    public void OnPointerUp(PointerEventData e) => Up.Invoke(e);
    public void OnPointerClick(PointerEventData e) => Click.Invoke(e);
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => Drag.Invoke(e);
}
