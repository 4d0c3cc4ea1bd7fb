using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// A control the player can point at, press and reach with the keys or the gamepad. It tints its
/// graphics for the normal, hover, pressed and disabled looks and shrinks a little while pressed.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Color currentTint = Color.White;
    internal float visualScale = 1f;
    private UiSystem? ui;

    public bool Interactable = true;
    /// <summary>Reachable with the arrows and the gamepad.</summary>
    public bool Navigable = true;
    /// <summary>The graphics that take the state tint (usually the body, optionally the label or icon).</summary>
    public readonly List<Graphic> TintTargets = [];
    public Color NormalTint = Color.White;
    public Color HoverTint = UiTheme.HoverTint;
    public Color PressedTint = UiTheme.PressedTint;
    public Color DisabledTint = UiTheme.DisabledTint;
    public bool ShrinkWhenPressed = true;

    protected bool PointerPressed { get; private set; }

    protected UiSystem Ui => ui ??= UiSystem.For(World);

    /// <summary>Interactable here and not locked by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.Interactable) return false;
        }
        return true;
    }

    public bool IsHovered
    {
        get
        {
            var h = Ui.Hovered;
            return h is not null && h.IsAlive() && h.Transform.IsChildOf(Transform);
        }
    }

    public bool IsFocused => Ui.Focused == this;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) PointerPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => PointerPressed = false;

    /// <summary>Enter or the gamepad's A while focused.</summary>
    public virtual void OnSubmit() { }
    /// <summary>An arrow while focused; true when the control used it (a slider moving) instead of moving focus.</summary>
    public virtual bool OnMove(UiKey direction) => false;
    /// <summary>The back key while focused; true when the control used it.</summary>
    public virtual bool OnCancel() => false;
    /// <summary>While true every key goes to <see cref="OnKeyboard"/> (text editing).</summary>
    public virtual bool CapturesKeyboard => false;
    public virtual void OnKeyboard(IUiInput input) { }
    internal protected virtual void OnFocusGained() { }
    internal protected virtual void OnFocusLost() { }

    protected internal override void OnDisable()
    {
        PointerPressed = false;
        visualScale = 1f;
        currentTint = TargetTint();
        ApplyTint();
    }

    protected internal override void Update()
    {
        var target = TargetTint();
        float dt = World.Clock.UnscaledDeltaTime;
        float t = UiTheme.TintFade <= 0 ? 1f : MathX.Clamp01(dt / UiTheme.TintFade);
        currentTint = currentTint == target ? target : Color.Lerp(currentTint, target, MathF.Max(t, 0.25f));
        float scaleTarget = ShrinkWhenPressed && PointerPressed && IsHovered ? UiTheme.PressScale : 1f;
        visualScale = MathX.MoveTowards(visualScale, scaleTarget, dt * 1.2f);
        ApplyTint();
    }

    private Color TargetTint()
    {
        if (!IsInteractable()) return DisabledTint;
        if (PointerPressed && IsHovered) return PressedTint;
        if (IsHovered || (IsFocused && Ui.FocusVisible)) return HoverTint;
        return NormalTint;
    }

    private void ApplyTint()
    {
        for (int i = 0; i < TintTargets.Count; i++) TintTargets[i].stateTint = currentTint;
    }
}

/// <summary>A push button: it acts when released over itself, or on Enter / the gamepad's A while focused.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Signal OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public override void OnSubmit()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; the check mark shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public Graphic? Checkmark;
    /// <summary>Optional knob that slides between the off and on ends (switch look).</summary>
    public RectTransform? Knob;
    public Signal<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { Refresh(); return; }
        isOn = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Start() => Refresh();

    private void Refresh()
    {
        if (Checkmark is not null) Checkmark.Enabled = isOn;
        if (Knob is not null)
        {
            var a = new System.Numerics.Vector2(isOn ? 1f : 0f, 0.5f);
            Knob.AnchorMin = a;
            Knob.AnchorMax = a;
            Knob.Pivot = a;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    public override void OnSubmit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
