using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

public enum VectorIcon
{
    None,
    Coin, Experience, Energy, Health, Stamina, Armour,
    Fists, Knife, Pistol, Automatic, Shotgun, RocketLauncher, FireBottle,
    Ammunition, AidKit, EnergyDrink, Star, Lock, Settings, Sound, Back,
    Close, Check, ChevronDown, Quest,
}

/// <summary>
/// The game's icons, drawn from simple shapes in one style: a filled body in the icon's colour,
/// details in a darker or lighter tone and strokes about 1/16 of the icon's size. Colours come from
/// the icon itself (coins are gold whatever the tint); the tint's alpha fades the icon.
/// </summary>
public static class VectorIcons
{
    /// <summary>The colour an icon is drawn in when the caller does not override it.</summary>
    public static Color NaturalColor(VectorIcon icon) => icon switch
    {
        VectorIcon.Coin => UiTheme.Gold,
        VectorIcon.Experience => UiTheme.Cyan,
        VectorIcon.Energy or VectorIcon.EnergyDrink => UiTheme.Gold,
        VectorIcon.Health or VectorIcon.AidKit => UiTheme.Red,
        VectorIcon.Stamina => UiTheme.Green,
        VectorIcon.Star => UiTheme.Gold,
        VectorIcon.Armour => UiTheme.Cyan,
        VectorIcon.FireBottle => UiTheme.Orange,
        VectorIcon.Fists => new Color(0.96f, 0.76f, 0.58f),
        _ => UiTheme.TextPrimary,
    };

    /// <summary>Draws the icon to fit <paramref name="r"/>; <paramref name="tint"/> white keeps its natural colours.</summary>
    public static void Draw(Canvas2D o, VectorIcon icon, RectF r, Color tint, float alpha = 1f)
    {
        if (icon == VectorIcon.None || r.Width <= 0 || r.Height <= 0) return;
        var p = new Pen(o, r, tint, NaturalColor(icon));
        switch (icon)
        {
            case VectorIcon.Coin: Coin(p); break;
            case VectorIcon.Experience: Experience(p); break;
            case VectorIcon.Energy: Bolt(p, 0.5f, 0.5f, 1f, p.Main); break;
            case VectorIcon.Health: Heart(p, 0.5f, 0.52f, 0.9f, p.Main); break;
            case VectorIcon.Stamina: Stamina(p); break;
            case VectorIcon.Armour: Shield(p); break;
            case VectorIcon.Fists: Fist(p); break;
            case VectorIcon.Knife: Knife(p); break;
            case VectorIcon.Pistol: Pistol(p); break;
            case VectorIcon.Automatic: Automatic(p); break;
            case VectorIcon.Shotgun: Shotgun(p); break;
            case VectorIcon.RocketLauncher: Rocket(p); break;
            case VectorIcon.FireBottle: FireBottle(p); break;
            case VectorIcon.Ammunition: Ammunition(p); break;
            case VectorIcon.AidKit: AidKit(p); break;
            case VectorIcon.EnergyDrink: EnergyDrink(p); break;
            case VectorIcon.Star: Star(p, 0.5f, 0.53f, 0.48f, p.Main); break;
            case VectorIcon.Lock: Lock(p); break;
            case VectorIcon.Settings: Gear(p); break;
            case VectorIcon.Sound: Sound(p); break;
            case VectorIcon.Back: Back(p); break;
            case VectorIcon.Close: Close(p); break;
            case VectorIcon.Check: Check(p); break;
            case VectorIcon.ChevronDown: Chevron(p); break;
            case VectorIcon.Quest: Quest(p); break;
        }
    }

    /// <summary>Maps icon space (0..1, Y down) into the target rectangle.</summary>
    private readonly struct Pen(Canvas2D o, RectF r, Color tint, Color natural)
    {
        public readonly Canvas2D O = o;
        public readonly RectF R = r;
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

    private static void Coin(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.46f, p.Dark);
        p.Circle(0.5f, 0.47f, 0.44f, p.Main);
        p.Ring(0.5f, 0.47f, 0.32f, p.Dark);
        p.Round(0.45f, 0.27f, 0.1f, 0.4f, 0.04f, p.Dark);
    }

    private static void Experience(Pen p)
    {
        // A faceted gem.
        p.Tri(0.5f, 0.08f, 0.92f, 0.42f, 0.08f, 0.42f, p.Main);
        p.Tri(0.08f, 0.42f, 0.92f, 0.42f, 0.5f, 0.94f, p.Dark);
        p.Tri(0.3f, 0.42f, 0.7f, 0.42f, 0.5f, 0.94f, p.Main);
        p.Line(0.3f, 0.25f, 0.42f, 0.18f, p.Light);
    }

    private static void Bolt(Pen p, float cx, float cy, float k, Color c)
    {
        float X(float x) => cx + (x - 0.5f) * k;
        float Y(float y) => cy + (y - 0.5f) * k;
        p.Tri(X(0.62f), Y(0.04f), X(0.2f), Y(0.56f), X(0.5f), Y(0.56f), c);
        p.Tri(X(0.62f), Y(0.04f), X(0.5f), Y(0.56f), X(0.56f), Y(0.44f), c);
        p.Tri(X(0.38f), Y(0.96f), X(0.8f), Y(0.44f), X(0.5f), Y(0.44f), c);
        p.Tri(X(0.38f), Y(0.96f), X(0.5f), Y(0.44f), X(0.44f), Y(0.56f), c);
    }

    private static void Heart(Pen p, float cx, float cy, float k, Color c)
    {
        float r = 0.235f * k;
        p.Circle(cx - r * 0.95f, cy - 0.12f * k, r, c);
        p.Circle(cx + r * 0.95f, cy - 0.12f * k, r, c);
        p.Tri(cx - 0.45f * k, cy - 0.05f * k, cx + 0.45f * k, cy - 0.05f * k, cx, cy + 0.42f * k, c);
        p.Circle(cx - r * 1.2f, cy - 0.2f * k, r * 0.28f, p.Light with { A = p.Light.A * 0.7f });
    }

    private static void Stamina(Pen p)
    {
        // A running shoe with speed lines.
        p.Round(0.3f, 0.3f, 0.3f, 0.36f, 0.08f, p.Main);
        p.Round(0.3f, 0.5f, 0.62f, 0.18f, 0.08f, p.Main);
        p.Rect(0.28f, 0.66f, 0.66f, 0.08f, p.Dark);
        p.Line(0.38f, 0.4f, 0.5f, 0.4f, p.Dark);
        p.Line(0.38f, 0.5f, 0.5f, 0.5f, p.Dark);
        p.Line(0.04f, 0.4f, 0.2f, 0.4f, p.Main);
        p.Line(0.08f, 0.53f, 0.2f, 0.53f, p.Main);
        p.Line(0.12f, 0.66f, 0.2f, 0.66f, p.Main);
    }

    private static void Shield(Pen p)
    {
        p.Round(0.16f, 0.1f, 0.68f, 0.42f, 0.06f, p.Main);
        p.Tri(0.16f, 0.46f, 0.84f, 0.46f, 0.5f, 0.94f, p.Main);
        p.Round(0.27f, 0.2f, 0.46f, 0.3f, 0.04f, p.Dark);
        p.Tri(0.27f, 0.46f, 0.73f, 0.46f, 0.5f, 0.8f, p.Dark);
        p.Line(0.5f, 0.24f, 0.5f, 0.72f, p.Main);
    }

    private static void Fist(Pen p)
    {
        var skin = p.Main;
        p.Round(0.2f, 0.3f, 0.6f, 0.5f, 0.12f, skin);
        for (int i = 0; i < 4; i++) p.Round(0.2f + i * 0.15f, 0.2f, 0.14f, 0.24f, 0.06f, skin);
        for (int i = 1; i < 4; i++) p.Line(0.2f + i * 0.15f, 0.24f, 0.2f + i * 0.15f, 0.42f, p.Steel);
        p.Round(0.12f, 0.46f, 0.34f, 0.14f, 0.06f, skin);
        p.Line(0.14f, 0.6f, 0.42f, 0.6f, p.Steel);
        p.Rect(0.3f, 0.8f, 0.4f, 0.12f, p.Steel);
    }

    private static void Knife(Pen p)
    {
        p.Tri(0.86f, 0.12f, 0.36f, 0.52f, 0.5f, 0.64f, p.Metal);
        p.Tri(0.86f, 0.12f, 0.44f, 0.58f, 0.5f, 0.64f, p.Steel);
        p.Line(0.3f, 0.5f, 0.52f, 0.72f, p.Steel, 1.6f);
        p.Line(0.18f, 0.82f, 0.4f, 0.6f, p.Dark, 2.6f);
    }

    private static void Pistol(Pen p)
    {
        p.Round(0.1f, 0.3f, 0.8f, 0.16f, 0.03f, p.Metal);
        p.Rect(0.1f, 0.44f, 0.56f, 0.04f, p.Steel);
        p.Tri(0.42f, 0.46f, 0.64f, 0.46f, 0.56f, 0.86f, p.Steel);
        p.Tri(0.42f, 0.46f, 0.56f, 0.86f, 0.36f, 0.82f, p.Steel);
        p.Ring(0.36f, 0.52f, 0.06f, p.Steel);
        p.Rect(0.82f, 0.26f, 0.05f, 0.05f, p.Steel);
    }

    private static void Automatic(Pen p)
    {
        p.Rect(0.04f, 0.36f, 0.26f, 0.12f, p.Steel);
        p.Round(0.26f, 0.32f, 0.5f, 0.16f, 0.03f, p.Metal);
        p.Rect(0.74f, 0.37f, 0.22f, 0.06f, p.Metal);
        p.Tri(0.46f, 0.46f, 0.58f, 0.46f, 0.52f, 0.78f, p.Steel);
        p.Tri(0.46f, 0.46f, 0.52f, 0.78f, 0.42f, 0.76f, p.Steel);
        p.Rect(0.32f, 0.46f, 0.08f, 0.2f, p.Steel);
        p.Rect(0.4f, 0.26f, 0.2f, 0.06f, p.Steel);
    }

    private static void Shotgun(Pen p)
    {
        p.Tri(0.04f, 0.4f, 0.3f, 0.4f, 0.04f, 0.6f, p.Dark);
        p.Tri(0.3f, 0.4f, 0.3f, 0.5f, 0.04f, 0.6f, p.Dark);
        p.Rect(0.28f, 0.38f, 0.22f, 0.12f, p.Steel);
        p.Rect(0.48f, 0.38f, 0.48f, 0.05f, p.Metal);
        p.Rect(0.48f, 0.44f, 0.44f, 0.05f, p.Metal);
        p.Round(0.58f, 0.48f, 0.2f, 0.07f, 0.02f, p.Dark);
        p.Ring(0.38f, 0.54f, 0.05f, p.Steel);
    }

    private static void Rocket(Pen p)
    {
        p.Round(0.08f, 0.36f, 0.66f, 0.18f, 0.04f, p.Steel);
        p.Round(0.7f, 0.39f, 0.14f, 0.12f, 0.04f, UiTheme.Red * p.Light);
        p.Tri(0.84f, 0.39f, 0.96f, 0.45f, 0.84f, 0.51f, UiTheme.Red * p.Light);
        p.Rect(0.3f, 0.54f, 0.07f, 0.18f, p.Dark);
        p.Rect(0.48f, 0.54f, 0.07f, 0.12f, p.Dark);
        p.Rect(0.26f, 0.3f, 0.12f, 0.06f, p.Metal);
    }

    private static void FireBottle(Pen p)
    {
        var glass = new Color(0.45f, 0.75f, 0.4f, 0.95f) * p.Light;
        p.Round(0.28f, 0.42f, 0.44f, 0.5f, 0.12f, glass);
        p.Rect(0.42f, 0.26f, 0.16f, 0.2f, glass);
        p.Rect(0.43f, 0.18f, 0.14f, 0.1f, new Color(0.9f, 0.85f, 0.75f) * p.Light);
        p.Tri(0.5f, 0.0f, 0.38f, 0.18f, 0.62f, 0.18f, p.Main);
        p.Circle(0.5f, 0.16f, 0.08f, p.Main);
        p.Circle(0.5f, 0.17f, 0.045f, UiTheme.Gold * p.Light);
        p.Rect(0.32f, 0.6f, 0.36f, 0.14f, new Color(0.95f, 0.9f, 0.8f, 0.9f) * p.Light);
    }

    private static void Ammunition(Pen p)
    {
        var brass = UiTheme.Gold * p.Light;
        for (int i = 0; i < 3; i++)
        {
            float x = 0.16f + i * 0.25f;
            p.Round(x, 0.38f, 0.18f, 0.5f, 0.02f, brass);
            p.Circle(x + 0.09f, 0.3f, 0.09f, p.Metal);
            p.Rect(x, 0.3f, 0.18f, 0.1f, p.Metal);
            p.Rect(x, 0.8f, 0.18f, 0.04f, p.Steel);
        }
    }

    private static void AidKit(Pen p)
    {
        p.Round(0.38f, 0.14f, 0.24f, 0.14f, 0.04f, p.Metal);
        p.Round(0.1f, 0.24f, 0.8f, 0.62f, 0.1f, p.Light);
        p.Rect(0.43f, 0.36f, 0.14f, 0.38f, p.Main);
        p.Rect(0.31f, 0.48f, 0.38f, 0.14f, p.Main);
    }

    private static void EnergyDrink(Pen p)
    {
        var can = UiTheme.Cyan * p.Light;
        p.Round(0.26f, 0.14f, 0.48f, 0.78f, 0.08f, can);
        p.Rect(0.3f, 0.1f, 0.4f, 0.06f, p.Metal);
        p.Rect(0.26f, 0.18f, 0.48f, 0.04f, p.Metal);
        Bolt(p, 0.5f, 0.56f, 0.5f, p.Main);
    }

    private static void Star(Pen p, float cx, float cy, float outer, Color c)
    {
        float inner = outer * 0.42f;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = (i & 1) == 0 ? outer : inner;
            pts[i] = p.P(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        var centre = p.P(cx, cy);
        for (int i = 0; i < 10; i++) p.FillTriangle(centre, pts[i], pts[(i + 1) % 10], c);
    }

    private static void Lock(Pen p)
    {
        p.Clip(0, 0, 1, 0.48f);
        p.Ring(0.5f, 0.44f, 0.2f, p.Metal, 2f);
        p.Unclip();
        p.Line(0.3f, 0.42f, 0.3f, 0.5f, p.Metal, 2f);
        p.Line(0.7f, 0.42f, 0.7f, 0.5f, p.Metal, 2f);
        p.Round(0.18f, 0.46f, 0.64f, 0.46f, 0.08f, UiTheme.Gold * p.Light);
        p.Circle(0.5f, 0.64f, 0.06f, p.Dark);
        p.Rect(0.475f, 0.66f, 0.05f, 0.14f, p.Dark);
    }

    private static void Gear(Pen p)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            p.Line(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.5f + MathF.Cos(a) * 0.45f, 0.5f + MathF.Sin(a) * 0.45f, p.Main, 2.6f);
        }
        p.Circle(0.5f, 0.5f, 0.33f, p.Main);
        p.Circle(0.5f, 0.5f, 0.13f, UiTheme.Panel);
    }

    private static void Sound(Pen p)
    {
        p.Rect(0.1f, 0.38f, 0.16f, 0.24f, p.Main);
        p.Tri(0.2f, 0.38f, 0.46f, 0.14f, 0.46f, 0.86f, p.Main);
        p.Tri(0.2f, 0.38f, 0.46f, 0.86f, 0.2f, 0.62f, p.Main);
        p.Clip(0.5f, 0, 0.5f, 1);
        p.Ring(0.46f, 0.5f, 0.16f, p.Main);
        p.Ring(0.46f, 0.5f, 0.3f, p.Main);
        p.Unclip();
    }

    private static void Back(Pen p)
    {
        p.Line(0.22f, 0.5f, 0.8f, 0.5f, p.Main, 1.6f);
        p.Line(0.2f, 0.5f, 0.46f, 0.24f, p.Main, 1.6f);
        p.Line(0.2f, 0.5f, 0.46f, 0.76f, p.Main, 1.6f);
        p.Circle(0.2f, 0.5f, 0.05f, p.Main);
    }

    private static void Close(Pen p)
    {
        p.Line(0.24f, 0.24f, 0.76f, 0.76f, p.Main, 1.6f);
        p.Line(0.76f, 0.24f, 0.24f, 0.76f, p.Main, 1.6f);
    }

    private static void Check(Pen p)
    {
        p.Line(0.2f, 0.52f, 0.42f, 0.74f, p.Main, 1.8f);
        p.Line(0.4f, 0.74f, 0.82f, 0.28f, p.Main, 1.8f);
    }

    private static void Chevron(Pen p)
    {
        p.Line(0.22f, 0.36f, 0.52f, 0.66f, p.Main, 1.6f);
        p.Line(0.48f, 0.66f, 0.78f, 0.36f, p.Main, 1.6f);
    }

    private static void Quest(Pen p)
    {
        p.Round(0.2f, 0.1f, 0.6f, 0.8f, 0.06f, new Color(0.95f, 0.9f, 0.78f) * p.Light);
        p.Rect(0.3f, 0.26f, 0.4f, 0.05f, p.Steel);
        p.Rect(0.3f, 0.4f, 0.4f, 0.05f, p.Steel);
        p.Rect(0.3f, 0.54f, 0.26f, 0.05f, p.Steel);
        Star(p, 0.66f, 0.72f, 0.16f, UiTheme.Gold * p.Light);
    }
}
