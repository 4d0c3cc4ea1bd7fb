using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text label: size in canvas units, colour, alignment, wrapping and colour tags. With
/// <see cref="AutoShrink"/> a text too big for its rectangle shrinks (down to the screen's minimum size)
/// instead of spilling out, so long translations still fit. Every label ever created and not yet destroyed,
/// active or not, can be listed with <see cref="GetAll"/>.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly List<WeakReference<Text>> Registry = [];
    private static int registryCleanupCountdown = 256;

    private readonly TextLayoutCache layout = new();
    private string value = "";

    public float FontSize = 12.8f;
    public HorizontalAlign Alignment = HorizontalAlign.Left;
    public VerticalAlign VerticalAlignment = VerticalAlign.Middle;
    public bool Wrap = true;
    public bool RichText = true;
    public bool AutoShrink = true;
    public float LineSpacing = 1.2f;
    /// <summary>Name of the font the label wants; the backend's font map decides what it gets.</summary>
    public string Font = "";

    public Text()
    {
        RaycastTarget = false;
        lock (Registry)
        {
            if (--registryCleanupCountdown <= 0)
            {
                Registry.RemoveAll(w => !w.TryGetTarget(out var t) || t.destroyed);
                registryCleanupCountdown = 256 + Registry.Count;
            }
            Registry.Add(new WeakReference<Text>(this));
        }
    }

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Every label in memory that has not been destroyed, active or not.</summary>
    public static List<Text> GetAll()
    {
        var list = new List<Text>();
        lock (Registry)
        {
            foreach (var w in Registry)
                if (w.TryGetTarget(out var t) && !t.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>The font size in pixels the label was last drawn at (after shrinking).</summary>
    public float DrawnFontPixels => layout.FontPixels;
    public int DrawnLineCount => layout.LineCount;

    /// <summary>Lays the text out for a rectangle of the given pixel size; returns the pixel height used.</summary>
    public float LayoutFor(ITextMetrics metrics, float pixelsPerUnit, float minPx, Vector2 boxPixels)
    {
        layout.Update(value, RichText, metrics, FontSize * pixelsPerUnit, minPx, boxPixels.X, boxPixels.Y, Wrap, AutoShrink, LineSpacing);
        return layout.Height;
    }

    /// <summary>Width and height the text needs at this canvas scale without wrapping, in canvas units.</summary>
    public Vector2 PreferredSize(ITextMetrics metrics)
    {
        var plain = RichText ? UI.RichText.Parse(value, []) : value;
        float w = 0;
        int lines = 1;
        int start = 0;
        while (true)
        {
            int lf = plain.IndexOf('\n', start);
            int end = lf < 0 ? plain.Length : lf;
            w = MathF.Max(w, metrics.Measure(plain.AsSpan(start, end - start), FontSize).X);
            if (lf < 0) break;
            lines++;
            start = lf + 1;
        }
        return new Vector2(w, lines * FontSize * LineSpacing);
    }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (value.Length == 0) return;
        var r = ctx.Rect;
        LayoutFor(ctx.Metrics, ctx.PixelsPerUnit, ctx.MinimumFontPixels, r.Size);
        var baseColor = ctx.Apply(EffectiveColor);
        if (baseColor.A <= 0) return;
        float top = VerticalAlignment switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.YMax - layout.Height,
            _ => r.Y + (r.Height - layout.Height) * 0.5f,
        };
        float px = layout.FontPixels;
        float lead = (layout.LineHeight - px) * 0.5f;
        var segments = layout.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            float lineWidth = layout.LineWidths[s.Line];
            float x = Alignment switch
            {
                HorizontalAlign.Center => r.X + (r.Width - lineWidth) * 0.5f,
                HorizontalAlign.Right => r.XMax - lineWidth,
                _ => r.X,
            };
            var c = s.Color is { } tag ? new Color(tag.R, tag.G, tag.B, tag.A * baseColor.A) : baseColor;
            ctx.Output.Text(s.Text, new Vector2(MathF.Round(x + s.X), MathF.Round(top + s.Line * layout.LineHeight + lead)), px, c);
        }
    }
}
