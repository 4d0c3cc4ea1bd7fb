using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Controls;
using Overcity.Game.Theme;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// An on-screen button that holds a named input button ("Jump", "Fire1", "NextWeapon") while a finger or
/// the mouse presses it, so the game reads it exactly like the key.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = InputNames.Jump;
    public VirtualButtonInput? button;
    /// <summary>Lights up while pressed, so the press is felt.</summary>
    public Image? body;
    public Color idleColor = TouchControls.BaseFill;
    public Color heldColor = GameTheme.Orange.WithAlpha(0.5f);

    public bool IsHeld => button is { IsDown: true };

    protected override void OnEnable() => button = Input.RegisterVirtualButton(buttonName);

    protected override void OnDisable()
    {
        button?.Remove();
        button = null;
        Show(false);
    }

    public void OnPointerDown(PointerEventData e)
    {
        button?.Press();
        Show(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        button?.Release();
        Show(false);
    }

    private void Show(bool held)
    {
        if (body.IsAlive()) body.Color = held ? heldColor : idleColor;
    }
}

/// <summary>An upward chevron in a 2 px stroke (the jump button's mark).</summary>
public sealed class ChevronUpGraphic : Graphic
{
    public float StrokePixels = 2.5f;

    protected override void OnDraw(UiDrawContext ctx)
    {
        var r = ctx.Rect;
        var color = ctx.Apply(EffectiveColor);
        if (color.A <= 0f) return;
        float s = MathF.Min(r.Width, r.Height);
        var c = r.Center;
        var left = new Vector2(c.X - s * 0.32f, c.Y + s * 0.14f);
        var top = new Vector2(c.X, c.Y - s * 0.2f);
        var right = new Vector2(c.X + s * 0.32f, c.Y + s * 0.14f);
        float w = MathF.Max(StrokePixels, s * 0.09f);
        ctx.Output.Line(left, top, w, color);
        ctx.Output.Line(top, right, w, color);
    }
}
