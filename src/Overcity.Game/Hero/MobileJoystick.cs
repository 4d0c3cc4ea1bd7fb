using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.UI;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Controls;

namespace Overcity.Game.Hero;

/// <summary>
/// The on-screen stick. It sits on a touch area; wherever a finger (or the mouse) goes down in it, the
/// base and the knob jump there, and dragging moves the knob up to <see cref="MovementRange"/> canvas
/// units away. A moving stick feeds the "Horizontal" and "Vertical" axes from −1 to 1, right and up
/// positive; a rotation stick only reports its drags through <see cref="onDragJoystick"/>.
/// </summary>
public sealed class MobileJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    public const string ActiveParameter = "IsActiveJoy";

    public enum TypeJoystick { MOVING = 0, ROTATION = 1 }

    public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }

    public TypeJoystick typeJoystick;
    public JoystickLook? joyAnim;
    public RectTransform? trBackGround;
    public RectTransform? trStick;
    public int MovementRange = 100;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = InputNames.Horizontal;
    public string verticalAxisName = InputNames.Vertical;
    public Vector2 m_StartPos;
    public bool m_UseX;
    public bool m_UseY;
    public VirtualAxisInput? m_HorizontalVirtualAxis;
    public VirtualAxisInput? m_VerticalVirtualAxis;
    public bool isFirstTouch;
    /// <summary>Never set or read.</summary>
    public bool isDebugJoystick2_EditMode;
    public Vector3 delta;
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>Every knob movement, with the knob's offset over the range: x grows to the left, y upwards.</summary>
    public Signal<Vector2> onDragJoystick { get; } = new();
    #pragma warning restore IDE1006
    public bool isMovingJoystick;

    protected override void OnEnable()
    {
        if (typeJoystick != TypeJoystick.MOVING) return;
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (m_UseX) m_HorizontalVirtualAxis = Input.RegisterVirtualAxis(horizontalAxisName);
        if (m_UseY) m_VerticalVirtualAxis = Input.RegisterVirtualAxis(verticalAxisName);
    }

    protected override void OnDisable()
    {
        // A stick hidden under a finger lets go: nothing stays deflected.
        if (isMovingJoystick) OnPointerUp(null);
        m_HorizontalVirtualAxis?.Remove();
        m_VerticalVirtualAxis?.Remove();
        m_HorizontalVirtualAxis = null;
        m_VerticalVirtualAxis = null;
    }

    protected override void Start()
    {
        if (trStick is not null) m_StartPos = trStick.Position;
        joyAnim?.SetBool(ActiveParameter, true);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!isFirstTouch)
        {
            isFirstTouch = true;
            if (trStick is not null) m_StartPos = trStick.Position;
        }
        var touch = ToCanvas(e.Position);
        if (trStick is not null) trStick.Position = touch;
        if (trBackGround is not null) trBackGround.Position = touch;
        m_StartPos = touch;
        joyAnim?.SetBool(ActiveParameter, true);
        isMovingJoystick = true;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        isMovingJoystick = true;
        var offset = ToCanvas(e.Position) - m_StartPos;
        float length = offset.Length();
        var knob = length > 1e-4f && float.IsFinite(length)
            ? m_StartPos + offset / length * MathF.Min(length, Range)
            : m_StartPos;
        if (trStick is not null) trStick.Position = knob;
        UpdateVirtualAxes(new Vector3(knob, 0f));
    }

    /// <summary>Sets the axes (and tells the listeners) from a knob position in canvas units.</summary>
    public void UpdateVirtualAxes(Vector3 value)
    {
        delta = new Vector3(m_StartPos.X - value.X, value.Y - m_StartPos.Y, 0f) / Range;
        if (typeJoystick == TypeJoystick.MOVING)
        {
            if (m_UseX) m_HorizontalVirtualAxis?.Update(-delta.X);
            if (m_UseY) m_VerticalVirtualAxis?.Update(delta.Y);
        }
        onDragJoystick.Invoke(new Vector2(delta.X, delta.Y));
    }

    public void OnPointerUp(PointerEventData? e)
    {
        isMovingJoystick = false;
        if (trStick.IsAlive()) trStick.Position = m_StartPos;
        UpdateVirtualAxes(new Vector3(m_StartPos, 0f));
        joyAnim?.SetBool(ActiveParameter, false);
    }

    /// <summary>A range set to zero or less on a template still moves the knob a little instead of dividing by zero.</summary>
    private float Range => Math.Max(1, MovementRange);

    private Vector2 ToCanvas(Vector2 screenPixels)
    {
        var canvas = (trStick ?? GetComponent<RectTransform>())?.GetComponentInParentCanvas();
        return canvas is null ? screenPixels : canvas.ScreenToCanvas(screenPixels);
    }
}
