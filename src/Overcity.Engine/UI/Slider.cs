/*
 * Holds a number within a range, shows it by moving the anchors of the fill and handle, and lets
 * pointer and keys change it. Presses and drags turn the pointer position into a share of the
 * width and go through NormalizedValue, while arrow keys go through Value. Both end in Set, which
 * clamps, stores, redraws and then notifies.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>A horizontal slider: press or drag along it, or step it with left and right while focused.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? Fill;
    /// <summary>Centred on the value.</summary>
    public RectTransform? Handle;
    public Signal<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathX.InverseLerp(MinValue, MaxValue, value);
        set => Value = MathX.LerpUnclamped(MinValue, MaxValue, MathX.Clamp01(value));
    }

    public void SetWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // NaN must not be stored: it is unequal even to itself, so every later call would count as
        // a change.
        if (!float.IsFinite(v)) v = lo;
        v = MathX.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, so a new MinValue or MaxValue shows; listeners
        // come last and read the new state.
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => Refresh();

    private void Refresh()
    {
        float t = NormalizedValue;
        if (Fill is not null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(t, 1f);
        }
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(t, 0.5f);
            Handle.AnchorMax = new Vector2(t, 0.5f);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    private void SetFromPointer(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var local = rt.ScreenToLocal(e.Position);
        float w = rt.Rect.Width;
        // Avoids dividing by zero; a pointer beyond either end is clamped by the NormalizedValue
        // setter.
        if (w <= 0) return;
        NormalizedValue = local.X / w;
    }

    public override bool OnMove(UiKey direction)
    {
        if (direction is not (UiKey.Left or UiKey.Right) || !IsInteractable()) return false;
        // A tenth of a small whole-number range would round away: on 0 to 3 it is 0.3, which
        // rounds back to the old value.
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        Value += direction == UiKey.Right ? step : -step;
        return true;
    }
}
