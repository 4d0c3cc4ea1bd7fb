using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Icon, Picture }

public enum FillMethod { Horizontal, Vertical }

/// <summary>Border widths of a nine-slice picture, in picture pixels.</summary>
public readonly record struct SliceBorders(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// A filled shape, a vector icon or a picture. Pictures with slice borders keep their corners unscaled
/// and stretch the edges and the middle. A fill amount below 1 draws only that share (bars).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units (rounded rectangles).</summary>
    public float CornerRadius = 8f;
    /// <summary>Border colour; fully transparent draws no border.</summary>
    public Color OutlineColor = Color.Clear;
    /// <summary>Border width in screen pixels.</summary>
    public float OutlineWidth = 1f;
    public Picture? Sprite;
    public SliceBorders Slice;
    /// <summary>Canvas units per picture pixel for slice borders.</summary>
    public float SliceScale = 1f;
    public VectorIcon Icon = VectorIcon.None;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Fill from the right or the top instead.</summary>
    public bool FillReversed;
    /// <summary>Keeps the icon or picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect = true;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var color = ctx.Apply(EffectiveColor);
        var r = ctx.Rect;
        float fill = MathX.Clamp01(FillAmount);
        if (fill <= 0f) return;
        if (fill < 1f) r = FillRect(r, fill);
        float radius = MathF.Min(CornerRadius * ctx.PixelsPerUnit, MathF.Min(r.Width, r.Height) * 0.5f);
        var o = ctx.Output;
        switch (Shape)
        {
            case ImageShape.Rectangle:
                if (color.A > 0) o.FillRect(r, color);
                if (OutlineColor.A > 0) o.RoundedRectOutline(r, 0, OutlineWidth, ctx.Apply(OutlineColor));
                break;
            case ImageShape.RoundedRectangle:
                if (color.A > 0) o.FillRoundedRect(r, radius, color);
                if (OutlineColor.A > 0) o.RoundedRectOutline(r, radius, OutlineWidth, ctx.Apply(OutlineColor));
                break;
            case ImageShape.Circle:
            {
                float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                if (color.A > 0) o.FillCircle(r.Center, rad, color);
                if (OutlineColor.A > 0) o.CircleOutline(r.Center, rad, OutlineWidth, ctx.Apply(OutlineColor));
                break;
            }
            case ImageShape.Icon:
                VectorIcons.Draw(o, Icon, PreserveAspect ? Square(r) : r, color, ctx.Alpha);
                break;
            case ImageShape.Picture:
                DrawPicture(ctx, r, color);
                break;
        }
    }

    private RectF FillRect(RectF r, float fill)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return FillReversed ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
        }
        float h = r.Height * fill;
        // Screen Y grows down: a bar filling upward keeps its bottom edge.
        return FillReversed ? r with { Height = h } : r with { Y = r.YMax - h, Height = h };
    }

    private static RectF Square(RectF r)
    {
        float s = MathF.Min(r.Width, r.Height);
        return new RectF(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
    }

    private void DrawPicture(UiDrawContext ctx, RectF r, Color color)
    {
        if (Sprite is null) return;
        if (Slice.IsEmpty)
        {
            if (PreserveAspect && Sprite.Height > 0)
            {
                float aspect = Sprite.Width / (float)Sprite.Height;
                float w = MathF.Min(r.Width, r.Height * aspect), h = w / aspect;
                r = new RectF(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
            }
            ctx.Output.Picture(Sprite, r, color);
            return;
        }
        DrawSliced(ctx, r, color);
    }

    private void DrawSliced(UiDrawContext ctx, RectF r, Color color)
    {
        var pic = Sprite!;
        float k = SliceScale * ctx.PixelsPerUnit;
        // Screen-space borders, shrunk together when the rectangle is smaller than both borders.
        float l = Slice.Left * k, rt = Slice.Right * k, t = Slice.Top * k, b = Slice.Bottom * k;
        float sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        float sy = t + b > r.Height && t + b > 0 ? r.Height / (t + b) : 1f;
        l *= sx; rt *= sx; t *= sy; b *= sy;
        Span<float> dx = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> dy = [r.Y, r.Y + t, r.YMax - b, r.YMax];
        Span<float> px = [0, Slice.Left, pic.Width - Slice.Right, pic.Width];
        Span<float> py = [0, Slice.Top, pic.Height - Slice.Bottom, pic.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var dest = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            var src = new RectF(px[col], py[row], px[col + 1] - px[col], py[row + 1] - py[row]);
            if (dest.Width <= 0 || dest.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
            ctx.Output.Picture(pic, dest, color, src);
        }
    }
}
