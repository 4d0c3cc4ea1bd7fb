using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Theme;

/// <summary>
/// The game's icons: currencies and stats, weapons, pickups and the menus' symbols, drawn from simple
/// shapes by the engine's icon pen. They register with the engine the first time this class is used
/// (the boot does so); the tick and the drop-down arrow are the engine's own.
/// </summary>
public static class GameIcons
{
    public static readonly VectorIcon Coin = VectorIcons.Register(nameof(Coin), GameTheme.Gold, DrawCoin);
    public static readonly VectorIcon Experience = VectorIcons.Register(nameof(Experience), GameTheme.Cyan, DrawExperience);
    public static readonly VectorIcon Energy = VectorIcons.Register(nameof(Energy), GameTheme.Gold, (in IconPen p) => Bolt(p, 0.5f, 0.5f, 1f, p.Main));
    public static readonly VectorIcon Health = VectorIcons.Register(nameof(Health), GameTheme.Red, (in IconPen p) => Heart(p, 0.5f, 0.52f, 0.9f, p.Main));
    public static readonly VectorIcon Stamina = VectorIcons.Register(nameof(Stamina), GameTheme.Green, DrawStamina);
    public static readonly VectorIcon Armour = VectorIcons.Register(nameof(Armour), GameTheme.Cyan, Shield);
    public static readonly VectorIcon Fists = VectorIcons.Register(nameof(Fists), new Color(0.96f, 0.76f, 0.58f), Fist);
    public static readonly VectorIcon Knife = VectorIcons.Register(nameof(Knife), DrawKnife);
    public static readonly VectorIcon Pistol = VectorIcons.Register(nameof(Pistol), DrawPistol);
    public static readonly VectorIcon Automatic = VectorIcons.Register(nameof(Automatic), DrawAutomatic);
    public static readonly VectorIcon Shotgun = VectorIcons.Register(nameof(Shotgun), DrawShotgun);
    public static readonly VectorIcon RocketLauncher = VectorIcons.Register(nameof(RocketLauncher), Rocket);
    public static readonly VectorIcon FireBottle = VectorIcons.Register(nameof(FireBottle), GameTheme.Orange, DrawFireBottle);
    public static readonly VectorIcon Ammunition = VectorIcons.Register(nameof(Ammunition), DrawAmmunition);
    public static readonly VectorIcon AidKit = VectorIcons.Register(nameof(AidKit), GameTheme.Red, DrawAidKit);
    public static readonly VectorIcon EnergyDrink = VectorIcons.Register(nameof(EnergyDrink), GameTheme.Gold, DrawEnergyDrink);
    public static readonly VectorIcon Star = VectorIcons.Register(nameof(Star), GameTheme.Gold, (in IconPen p) => DrawStar(p, 0.5f, 0.53f, 0.48f, p.Main));
    public static readonly VectorIcon Lock = VectorIcons.Register(nameof(Lock), DrawLock);
    public static readonly VectorIcon Settings = VectorIcons.Register(nameof(Settings), Gear);
    public static readonly VectorIcon Sound = VectorIcons.Register(nameof(Sound), DrawSound);
    public static readonly VectorIcon Back = VectorIcons.Register(nameof(Back), DrawBack);
    public static readonly VectorIcon Close = VectorIcons.Register(nameof(Close), DrawClose);
    public static readonly VectorIcon Check = VectorIcons.Check;
    public static readonly VectorIcon ChevronDown = VectorIcons.ChevronDown;
    public static readonly VectorIcon Quest = VectorIcons.Register(nameof(Quest), DrawQuest);

    /// <summary>The whole set, in the order the menus and the gallery show it.</summary>
    public static readonly IReadOnlyList<VectorIcon> All =
    [
        Coin, Experience, Energy, Health, Stamina, Armour,
        Fists, Knife, Pistol, Automatic, Shotgun, RocketLauncher, FireBottle,
        Ammunition, AidKit, EnergyDrink, Star, Lock, Settings, Sound, Back,
        Close, Check, ChevronDown, Quest,
    ];

    private static void DrawCoin(in IconPen p)
    {
        p.Circle(0.5f, 0.5f, 0.46f, p.Dark);
        p.Circle(0.5f, 0.47f, 0.44f, p.Main);
        p.Ring(0.5f, 0.47f, 0.32f, p.Dark);
        p.Round(0.45f, 0.27f, 0.1f, 0.4f, 0.04f, p.Dark);
    }

    private static void DrawExperience(in IconPen p)
    {
        // A faceted gem.
        p.Tri(0.5f, 0.08f, 0.92f, 0.42f, 0.08f, 0.42f, p.Main);
        p.Tri(0.08f, 0.42f, 0.92f, 0.42f, 0.5f, 0.94f, p.Dark);
        p.Tri(0.3f, 0.42f, 0.7f, 0.42f, 0.5f, 0.94f, p.Main);
        p.Line(0.3f, 0.25f, 0.42f, 0.18f, p.Light);
    }

    private static void Bolt(in IconPen p, float cx, float cy, float k, Color c)
    {
        float X(float x) => cx + (x - 0.5f) * k;
        float Y(float y) => cy + (y - 0.5f) * k;
        p.Tri(X(0.62f), Y(0.04f), X(0.2f), Y(0.56f), X(0.5f), Y(0.56f), c);
        p.Tri(X(0.62f), Y(0.04f), X(0.5f), Y(0.56f), X(0.56f), Y(0.44f), c);
        p.Tri(X(0.38f), Y(0.96f), X(0.8f), Y(0.44f), X(0.5f), Y(0.44f), c);
        p.Tri(X(0.38f), Y(0.96f), X(0.5f), Y(0.44f), X(0.44f), Y(0.56f), c);
    }

    private static void Heart(in IconPen p, float cx, float cy, float k, Color c)
    {
        float r = 0.235f * k;
        p.Circle(cx - r * 0.95f, cy - 0.12f * k, r, c);
        p.Circle(cx + r * 0.95f, cy - 0.12f * k, r, c);
        p.Tri(cx - 0.45f * k, cy - 0.05f * k, cx + 0.45f * k, cy - 0.05f * k, cx, cy + 0.42f * k, c);
        p.Circle(cx - r * 1.2f, cy - 0.2f * k, r * 0.28f, p.Light with { A = p.Light.A * 0.7f });
    }

    private static void DrawStamina(in IconPen p)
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

    private static void Shield(in IconPen p)
    {
        p.Round(0.16f, 0.1f, 0.68f, 0.42f, 0.06f, p.Main);
        p.Tri(0.16f, 0.46f, 0.84f, 0.46f, 0.5f, 0.94f, p.Main);
        p.Round(0.27f, 0.2f, 0.46f, 0.3f, 0.04f, p.Dark);
        p.Tri(0.27f, 0.46f, 0.73f, 0.46f, 0.5f, 0.8f, p.Dark);
        p.Line(0.5f, 0.24f, 0.5f, 0.72f, p.Main);
    }

    private static void Fist(in IconPen p)
    {
        var skin = p.Main;
        p.Round(0.2f, 0.3f, 0.6f, 0.5f, 0.12f, skin);
        for (int i = 0; i < 4; i++) p.Round(0.2f + i * 0.15f, 0.2f, 0.14f, 0.24f, 0.06f, skin);
        for (int i = 1; i < 4; i++) p.Line(0.2f + i * 0.15f, 0.24f, 0.2f + i * 0.15f, 0.42f, p.Steel);
        p.Round(0.12f, 0.46f, 0.34f, 0.14f, 0.06f, skin);
        p.Line(0.14f, 0.6f, 0.42f, 0.6f, p.Steel);
        p.Rect(0.3f, 0.8f, 0.4f, 0.12f, p.Steel);
    }

    private static void DrawKnife(in IconPen p)
    {
        p.Tri(0.86f, 0.12f, 0.36f, 0.52f, 0.5f, 0.64f, p.Metal);
        p.Tri(0.86f, 0.12f, 0.44f, 0.58f, 0.5f, 0.64f, p.Steel);
        p.Line(0.3f, 0.5f, 0.52f, 0.72f, p.Steel, 1.6f);
        p.Line(0.18f, 0.82f, 0.4f, 0.6f, p.Dark, 2.6f);
    }

    private static void DrawPistol(in IconPen p)
    {
        p.Round(0.1f, 0.3f, 0.8f, 0.16f, 0.03f, p.Metal);
        p.Rect(0.1f, 0.44f, 0.56f, 0.04f, p.Steel);
        p.Tri(0.42f, 0.46f, 0.64f, 0.46f, 0.56f, 0.86f, p.Steel);
        p.Tri(0.42f, 0.46f, 0.56f, 0.86f, 0.36f, 0.82f, p.Steel);
        p.Ring(0.36f, 0.52f, 0.06f, p.Steel);
        p.Rect(0.82f, 0.26f, 0.05f, 0.05f, p.Steel);
    }

    private static void DrawAutomatic(in IconPen p)
    {
        p.Rect(0.04f, 0.36f, 0.26f, 0.12f, p.Steel);
        p.Round(0.26f, 0.32f, 0.5f, 0.16f, 0.03f, p.Metal);
        p.Rect(0.74f, 0.37f, 0.22f, 0.06f, p.Metal);
        p.Tri(0.46f, 0.46f, 0.58f, 0.46f, 0.52f, 0.78f, p.Steel);
        p.Tri(0.46f, 0.46f, 0.52f, 0.78f, 0.42f, 0.76f, p.Steel);
        p.Rect(0.32f, 0.46f, 0.08f, 0.2f, p.Steel);
        p.Rect(0.4f, 0.26f, 0.2f, 0.06f, p.Steel);
    }

    private static void DrawShotgun(in IconPen p)
    {
        p.Tri(0.04f, 0.4f, 0.3f, 0.4f, 0.04f, 0.6f, p.Dark);
        p.Tri(0.3f, 0.4f, 0.3f, 0.5f, 0.04f, 0.6f, p.Dark);
        p.Rect(0.28f, 0.38f, 0.22f, 0.12f, p.Steel);
        p.Rect(0.48f, 0.38f, 0.48f, 0.05f, p.Metal);
        p.Rect(0.48f, 0.44f, 0.44f, 0.05f, p.Metal);
        p.Round(0.58f, 0.48f, 0.2f, 0.07f, 0.02f, p.Dark);
        p.Ring(0.38f, 0.54f, 0.05f, p.Steel);
    }

    private static void Rocket(in IconPen p)
    {
        p.Round(0.08f, 0.36f, 0.66f, 0.18f, 0.04f, p.Steel);
        p.Round(0.7f, 0.39f, 0.14f, 0.12f, 0.04f, GameTheme.Red * p.Light);
        p.Tri(0.84f, 0.39f, 0.96f, 0.45f, 0.84f, 0.51f, GameTheme.Red * p.Light);
        p.Rect(0.3f, 0.54f, 0.07f, 0.18f, p.Dark);
        p.Rect(0.48f, 0.54f, 0.07f, 0.12f, p.Dark);
        p.Rect(0.26f, 0.3f, 0.12f, 0.06f, p.Metal);
    }

    private static void DrawFireBottle(in IconPen p)
    {
        var glass = new Color(0.45f, 0.75f, 0.4f, 0.95f) * p.Light;
        p.Round(0.28f, 0.42f, 0.44f, 0.5f, 0.12f, glass);
        p.Rect(0.42f, 0.26f, 0.16f, 0.2f, glass);
        p.Rect(0.43f, 0.18f, 0.14f, 0.1f, new Color(0.9f, 0.85f, 0.75f) * p.Light);
        p.Tri(0.5f, 0.0f, 0.38f, 0.18f, 0.62f, 0.18f, p.Main);
        p.Circle(0.5f, 0.16f, 0.08f, p.Main);
        p.Circle(0.5f, 0.17f, 0.045f, GameTheme.Gold * p.Light);
        p.Rect(0.32f, 0.6f, 0.36f, 0.14f, new Color(0.95f, 0.9f, 0.8f, 0.9f) * p.Light);
    }

    private static void DrawAmmunition(in IconPen p)
    {
        var brass = GameTheme.Gold * p.Light;
        for (int i = 0; i < 3; i++)
        {
            float x = 0.16f + i * 0.25f;
            p.Round(x, 0.38f, 0.18f, 0.5f, 0.02f, brass);
            p.Circle(x + 0.09f, 0.3f, 0.09f, p.Metal);
            p.Rect(x, 0.3f, 0.18f, 0.1f, p.Metal);
            p.Rect(x, 0.8f, 0.18f, 0.04f, p.Steel);
        }
    }

    private static void DrawAidKit(in IconPen p)
    {
        p.Round(0.38f, 0.14f, 0.24f, 0.14f, 0.04f, p.Metal);
        p.Round(0.1f, 0.24f, 0.8f, 0.62f, 0.1f, p.Light);
        p.Rect(0.43f, 0.36f, 0.14f, 0.38f, p.Main);
        p.Rect(0.31f, 0.48f, 0.38f, 0.14f, p.Main);
    }

    private static void DrawEnergyDrink(in IconPen p)
    {
        var can = GameTheme.Cyan * p.Light;
        p.Round(0.26f, 0.14f, 0.48f, 0.78f, 0.08f, can);
        p.Rect(0.3f, 0.1f, 0.4f, 0.06f, p.Metal);
        p.Rect(0.26f, 0.18f, 0.48f, 0.04f, p.Metal);
        Bolt(p, 0.5f, 0.56f, 0.5f, p.Main);
    }

    private static void DrawStar(in IconPen p, float cx, float cy, float outer, Color c)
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

    private static void DrawLock(in IconPen p)
    {
        p.Clip(0, 0, 1, 0.48f);
        p.Ring(0.5f, 0.44f, 0.2f, p.Metal, 2f);
        p.Unclip();
        p.Line(0.3f, 0.42f, 0.3f, 0.5f, p.Metal, 2f);
        p.Line(0.7f, 0.42f, 0.7f, 0.5f, p.Metal, 2f);
        p.Round(0.18f, 0.46f, 0.64f, 0.46f, 0.08f, GameTheme.Gold * p.Light);
        p.Circle(0.5f, 0.64f, 0.06f, p.Dark);
        p.Rect(0.475f, 0.66f, 0.05f, 0.14f, p.Dark);
    }

    private static void Gear(in IconPen p)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            p.Line(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.5f + MathF.Cos(a) * 0.45f, 0.5f + MathF.Sin(a) * 0.45f, p.Main, 2.6f);
        }
        p.Circle(0.5f, 0.5f, 0.33f, p.Main);
        p.Circle(0.5f, 0.5f, 0.13f, GameTheme.Panel);
    }

    private static void DrawSound(in IconPen p)
    {
        p.Rect(0.1f, 0.38f, 0.16f, 0.24f, p.Main);
        p.Tri(0.2f, 0.38f, 0.46f, 0.14f, 0.46f, 0.86f, p.Main);
        p.Tri(0.2f, 0.38f, 0.46f, 0.86f, 0.2f, 0.62f, p.Main);
        p.Clip(0.5f, 0, 0.5f, 1);
        p.Ring(0.46f, 0.5f, 0.16f, p.Main);
        p.Ring(0.46f, 0.5f, 0.3f, p.Main);
        p.Unclip();
    }

    private static void DrawBack(in IconPen p)
    {
        p.Line(0.22f, 0.5f, 0.8f, 0.5f, p.Main, 1.6f);
        p.Line(0.2f, 0.5f, 0.46f, 0.24f, p.Main, 1.6f);
        p.Line(0.2f, 0.5f, 0.46f, 0.76f, p.Main, 1.6f);
        p.Circle(0.2f, 0.5f, 0.05f, p.Main);
    }

    private static void DrawClose(in IconPen p)
    {
        p.Line(0.24f, 0.24f, 0.76f, 0.76f, p.Main, 1.6f);
        p.Line(0.76f, 0.24f, 0.24f, 0.76f, p.Main, 1.6f);
    }

    private static void DrawQuest(in IconPen p)
    {
        p.Round(0.2f, 0.1f, 0.6f, 0.8f, 0.06f, new Color(0.95f, 0.9f, 0.78f) * p.Light);
        p.Rect(0.3f, 0.26f, 0.4f, 0.05f, p.Steel);
        p.Rect(0.3f, 0.4f, 0.4f, 0.05f, p.Steel);
        p.Rect(0.3f, 0.54f, 0.26f, 0.05f, p.Steel);
        DrawStar(p, 0.66f, 0.72f, 0.16f, GameTheme.Gold * p.Light);
    }
}
