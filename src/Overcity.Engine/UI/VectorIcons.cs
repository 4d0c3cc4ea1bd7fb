using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

/// <summary>
/// A handle on a drawing in <see cref="VectorIcons"/>. The default handle is <see cref="None"/>, which
/// draws nothing; the others come from <see cref="VectorIcons.Register"/>.
/// </summary>
public readonly record struct VectorIcon(int Id)
{
    public static readonly VectorIcon None = default;

    public bool IsNone => Id == 0;

    public override string ToString() => VectorIcons.NameOf(this);
}

/// <summary>Draws one icon with the pen it is handed, in icon space (0..1 on both axes, Y down).</summary>
public delegate void IconDrawing(in IconPen pen);

/// <summary>
/// The icons the interface draws by handle. The engine brings the few its own controls need (a tick,
/// a drop-down arrow); a game registers its set at boot. All share one style: a filled body in the
/// icon's natural colour, details in a darker or lighter tone and strokes about 1/16 of the icon's
/// size. The tint multiplies those colours; its alpha fades the icon.
/// </summary>
public static class VectorIcons
{
    private sealed record Entry(string Name, Color? Natural, IconDrawing Draw);

    private static readonly object Gate = new();
    // Index 0 is None. Replaced whole on every registration, so drawing reads it without a lock.
    private static Entry?[] entries = [null];

    /// <summary>A tick mark, drawn in toggles.</summary>
    public static readonly VectorIcon Check = Register("Check", DrawCheck);

    /// <summary>A downward chevron, the arrow of a drop-down.</summary>
    public static readonly VectorIcon ChevronDown = Register("ChevronDown", DrawChevron);

    /// <summary>
    /// Adds a drawing under <paramref name="name"/> and returns its handle. Registering a name again
    /// replaces its drawing and keeps its handle, so a second boot in one process changes nothing.
    /// </summary>
    public static VectorIcon Register(string name, Color natural, IconDrawing draw) => Add(name, natural, draw);

    /// <summary>As <see cref="Register(string, Color, IconDrawing)"/>, for an icon drawn in the theme's text colour.</summary>
    public static VectorIcon Register(string name, IconDrawing draw) => Add(name, null, draw);

    private static VectorIcon Add(string name, Color? natural, IconDrawing draw)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(draw);
        lock (Gate)
        {
            var entry = new Entry(name, natural, draw);
            var copy = (Entry?[])entries.Clone();
            for (int i = 1; i < copy.Length; i++)
            {
                if (copy[i]!.Name != name) continue;
                copy[i] = entry;
                entries = copy;
                return new VectorIcon(i);
            }
            Array.Resize(ref copy, copy.Length + 1);
            copy[^1] = entry;
            entries = copy;
            return new VectorIcon(copy.Length - 1);
        }
    }

    /// <summary>The icon registered under <paramref name="name"/>, or <see cref="VectorIcon.None"/>.</summary>
    public static VectorIcon Find(string name)
    {
        var all = entries;
        for (int i = 1; i < all.Length; i++) if (all[i]!.Name == name) return new VectorIcon(i);
        return VectorIcon.None;
    }

    /// <summary>Every registered icon, in the order they were registered.</summary>
    public static IReadOnlyList<VectorIcon> All
    {
        get
        {
            var all = entries;
            var list = new VectorIcon[all.Length - 1];
            for (int i = 0; i < list.Length; i++) list[i] = new VectorIcon(i + 1);
            return list;
        }
    }

    public static string NameOf(VectorIcon icon) => Lookup(icon)?.Name ?? "None";

    /// <summary>The colour an icon is drawn in when the caller does not override it.</summary>
    public static Color NaturalColor(VectorIcon icon) => Lookup(icon)?.Natural ?? UiTheme.TextPrimary;

    /// <summary>Draws the icon to fit <paramref name="r"/>; <paramref name="tint"/> white keeps its natural colours.</summary>
    public static void Draw(Canvas2D o, VectorIcon icon, RectF r, Color tint, float alpha = 1f)
    {
        if (icon.IsNone || r.Width <= 0 || r.Height <= 0) return;
        var entry = Lookup(icon);
        if (entry is null)
        {
            ReportUnknown(icon);
            return;
        }
        entry.Draw(new IconPen(o, r, tint, entry.Natural ?? UiTheme.TextPrimary));
    }

    private static Entry? Lookup(VectorIcon icon)
    {
        var all = entries;
        return icon.Id > 0 && icon.Id < all.Length ? all[icon.Id] : null;
    }

    private static readonly HashSet<int> ReportedUnknown = [];

    private static void ReportUnknown(VectorIcon icon)
    {
        // Once per handle: an unknown handle is drawn every frame.
        bool first;
        lock (Gate) first = ReportedUnknown.Add(icon.Id);
        if (first) Log.Warning($"[UI] There is no icon with handle {icon.Id}; it is left out.");
    }

    private static void DrawCheck(in IconPen p)
    {
        p.Line(0.2f, 0.52f, 0.42f, 0.74f, p.Main, 1.8f);
        p.Line(0.4f, 0.74f, 0.82f, 0.28f, p.Main, 1.8f);
    }

    private static void DrawChevron(in IconPen p)
    {
        p.Line(0.22f, 0.36f, 0.52f, 0.66f, p.Main, 1.6f);
        p.Line(0.48f, 0.66f, 0.78f, 0.36f, p.Main, 1.6f);
    }
}

/// <summary>
/// Draws in icon space (0..1, Y down) into a target rectangle, keeping the icon square and centred.
/// Carries the icon's tones: <see cref="Main"/> (its natural colour), <see cref="Dark"/>,
/// <see cref="Light"/> and two metals, all already tinted.
/// </summary>
public readonly struct IconPen(Canvas2D o, RectF r, Color tint, Color natural)
{
    public readonly Canvas2D O = o;
    public readonly RectF R = r;
    /// <summary>The side of the square the icon is drawn in.</summary>
    public readonly float S = MathF.Min(r.Width, r.Height);
    /// <summary>Stroke width: a 2 px line on a 32 px icon.</summary>
    public readonly float W = MathF.Max(1.5f, MathF.Min(r.Width, r.Height) / 16f);
    public readonly Color Main = Tinted(natural, tint);
    public readonly Color Dark = Tinted(Shade(natural, 0.55f), tint);
    public readonly Color Light = Tinted(new Color(1, 1, 1), tint);
    public readonly Color Metal = Tinted(new Color(0.78f, 0.82f, 0.88f), tint);
    public readonly Color Steel = Tinted(new Color(0.45f, 0.5f, 0.58f), tint);

    private static Color Tinted(Color c, Color tint) => c * tint;
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public Vector2 P(float x, float y) => new(R.X + (R.Width - S) * 0.5f + x * S, R.Y + (R.Height - S) * 0.5f + y * S);
    public RectF Box(float x, float y, float w, float h) { var a = P(x, y); return new RectF(a.X, a.Y, w * S, h * S); }
    public void Rect(float x, float y, float w, float h, Color c) => O.FillRect(Box(x, y, w, h), c);
    public void Round(float x, float y, float w, float h, float rad, Color c) => O.FillRoundedRect(Box(x, y, w, h), rad * S, c);
    public void Circle(float x, float y, float rad, Color c) => O.FillCircle(P(x, y), rad * S, c);
    public void Ring(float x, float y, float rad, Color c, float width = 1f) => O.CircleOutline(P(x, y), rad * S, W * width, c);
    public void Line(float x0, float y0, float x1, float y1, Color c, float width = 1f) => O.Line(P(x0, y0), P(x1, y1), W * width, c);
    public void Tri(float x0, float y0, float x1, float y1, float x2, float y2, Color c) => FillTriangle(P(x0, y0), P(x1, y1), P(x2, y2), c);

    /// <summary>Triangles go out counter-clockwise as seen on screen, the winding backends fill.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        // Screen Y points down, so a negative cross product is counter-clockwise on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) O.FillTriangle(a, b, c, col);
        else O.FillTriangle(a, c, b, col);
    }

    public void Clip(float x, float y, float w, float h) => O.PushClip(Box(x, y, w, h));
    public void Unclip() => O.PopClip();
}
