using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

/// <summary>What a graphic needs to draw itself this frame.</summary>
public sealed class UiDrawContext
{
    public Canvas2D Output { get; internal set; } = null!;
    /// <summary>The element's rectangle on screen, in pixels (origin top-left).</summary>
    public RectF Rect { get; internal set; }
    /// <summary>Product of the canvas groups above.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Screen pixels per canvas unit, including element scale.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;
    public float MinimumFontPixels { get; internal set; }
    public ITextMetrics Metrics { get; internal set; } = EstimatedTextMetrics.Instance;
    /// <summary>Real seconds since start, for blinking carets and the like.</summary>
    public double RealTime { get; internal set; }
    /// <summary>The element has keyboard focus and it should be shown.</summary>
    public bool FocusVisible { get; internal set; }
    /// <summary>The clip rectangle in force, in screen pixels.</summary>
    public RectF Clip { get; internal set; }

    public Color Apply(Color c, float extraAlpha = 1f) => c with { A = c.A * Alpha * extraAlpha };
}

/// <summary>
/// A visible element. Its colour is multiplied by the tint of the control that drives it (hover, press,
/// disabled) and by the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;

    public Color Color = Color.White;
    /// <summary>Catches the pointer: pointer events reach this element and its parents.</summary>
    public bool RaycastTarget = true;
    /// <summary>Set by the selectable that uses this graphic for its looks.</summary>
    internal Color stateTint = Color.White;
    internal bool drawFailed;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The colour drawn: own colour times the state tint.</summary>
    public Color EffectiveColor => Color * stateTint;

    protected internal override void Awake() => _ = RectTransform;

    protected internal abstract void OnDraw(UiDrawContext ctx);
}
