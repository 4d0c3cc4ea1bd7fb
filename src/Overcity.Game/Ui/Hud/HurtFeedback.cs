using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Hud;

/// <summary>
/// What the screen does when the hero is hurt: the edges flash red for a moment, a red marker on a ring
/// round the middle of the screen points the way the blow came from (turning with the camera while it
/// fades), and the health bars shake. Watches the hero's health; changes nothing in the game.
/// </summary>
public sealed class HurtFeedback : Behaviour
{
    public const float FlashSeconds = 0.45f;
    public const float FlashAlpha = 0.5f;
    public const float MarkerSeconds = 1.6f;
    /// <summary>Canvas units from the middle of the screen to the marker.</summary>
    public const float MarkerRadius = 170f;
    public const float ShakeSeconds = 0.35f;
    public const float ShakeAmplitude = 7f;
    /// <summary>Smaller losses (a fire's steady burn) add up until they reach this.</summary>
    public const float MinLoss = 0.5f;

    private static readonly float[] DotAngles = [-14f, -7f, 0f, 7f, 14f];
    private static readonly float[] DotSizes = [8f, 12f, 16f, 12f, 8f];

    public Image[] edges = [];
    /// <summary>How much of the flash each edge shows (the rims fully, the wide bands faintly).</summary>
    public float[] edgeShares = [];
    public Image[] dots = [];
    public RectTransform? bars;

    private Vector2 barsHome;
    private CharLife? life;
    private float lastHealth = float.NaN;
    private float flash, marker, shake;
    private Vector3 from;
    private int seenHurtFrom;

    /// <summary>Times the hero was seen hurt.</summary>
    public int Hits { get; private set; }
    /// <summary>The edges' alpha now, 0 when calm.</summary>
    public float EdgeAlpha => edges.Length > 0 ? edges[0].Color.A : 0f;
    public bool MarkerShown => dots.Length > 0 && dots[0].Enabled;
    /// <summary>The marker's bearing from straight up on the screen, in degrees clockwise (ahead 0, right 90).</summary>
    public float MarkerBearing { get; private set; }
    public float BarsOffset => bars is null ? 0f : bars.AnchoredPosition.X - barsHome.X;

    /// <summary>Lays the flash and the marker over the HUD and shakes <paramref name="barsPanel"/>.</summary>
    public static HurtFeedback Build(RectTransform hud, RectTransform barsPanel)
    {
        var root = UiBuilder.Element("Hurt Feedback", hud);
        root.Stretch();
        var edges = new List<Image>();
        var shares = new List<float>();
        // Two layers on each side: a thin strong rim and a wider faint one, for a soft edge.
        foreach (var (thick, share) in new[] { (16f, 1f), (44f, 0.45f) })
        {
            shares.AddRange([share, share, share, share]);
            edges.Add(Edge(root, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thick)));
            edges.Add(Edge(root, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, thick)));
            edges.Add(Edge(root, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(thick, 0f)));
            edges.Add(Edge(root, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(thick, 0f)));
        }
        var ring = UiBuilder.Element("Hurt Marker", root);
        ring.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var dots = new Image[DotAngles.Length];
        for (int i = 0; i < dots.Length; i++)
        {
            var rt = UiBuilder.Element("Dot", ring);
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DotSizes[i], DotSizes[i]));
            var img = rt.GameObject.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            img.Color = GameTheme.Red;
            img.OutlineColor = Color.Black.WithAlpha(0.5f);
            img.OutlineWidth = 1.5f;
            img.Enabled = false;
            dots[i] = img;
        }
        foreach (var g in root.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        return root.GameObject.AddComponent(new HurtFeedback { edges = [.. edges], edgeShares = [.. shares], dots = dots, bars = barsPanel });
    }

    private static Image Edge(RectTransform parent, string name, Vector2 min, Vector2 max, Vector2 size)
    {
        var rt = UiBuilder.Element(name + " Edge", parent);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = GameTheme.Red.WithAlpha(0f);
        img.Enabled = false;
        return img;
    }

    protected override void Start()
    {
        if (bars is not null) barsHome = bars.AnchoredPosition;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame: notice a loss of health, then play out the flash, the marker and the shake.</summary>
    internal void Step(float dt)
    {
        if (!life.IsAlive())
        {
            life = HeroLookup.Life(World);
            lastHealth = life?.currentHealth ?? float.NaN;
            seenHurtFrom = life?.HurtFromCount ?? 0;
        }
        if (life is not null) Notice(life);
        flash = MathF.Max(0f, flash - dt);
        marker = MathF.Max(0f, marker - dt);
        shake = MathF.Max(0f, shake - dt);
        ShowFlash();
        ShowMarker();
        ShowShake();
    }

    private void Notice(CharLife hero)
    {
        float health = hero.currentHealth;
        bool hurt = health < lastHealth - MinLoss;
        if (hurt || !(health <= lastHealth)) lastHealth = health;
        if (!hurt) return;
        Hits++;
        flash = FlashSeconds;
        shake = ShakeSeconds;
        bool fresh = hero.HurtFromCount != seenHurtFrom;
        seenHurtFrom = hero.HurtFromCount;
        if (fresh && hero.LastHurtFrom is { } p && Vector3.DistanceSquared(p, hero.Transform.Position) > 0.01f)
        {
            from = p;
            marker = MarkerSeconds;
        }
    }

    private void ShowFlash()
    {
        float a = FlashAlpha * flash / FlashSeconds;
        for (int i = 0; i < edges.Length; i++)
        {
            edges[i].Enabled = a > 0f;
            edges[i].Color = edges[i].Color.WithAlpha(a * (i < edgeShares.Length ? edgeShares[i] : 1f));
        }
    }

    private void ShowMarker()
    {
        bool on = marker > 0f && life is not null && Camera.Main is not null;
        foreach (var d in dots) d.Enabled = on;
        if (!on) return;
        var cam = Camera.Main!.Transform;
        var to = (from - life!.Transform.Position) with { Y = 0f };
        var fwd = cam.Forward with { Y = 0f };
        if (to.LengthSquared() < 1e-4f || fwd.LengthSquared() < 1e-4f) return;
        // Bearing of the blow from the camera's heading, clockwise seen from above.
        float bearing = MathX.Rad2Deg * (MathF.Atan2(to.X, to.Z) - MathF.Atan2(fwd.X, fwd.Z));
        MarkerBearing = ((bearing % 360f) + 540f) % 360f - 180f;
        float alpha = MathF.Min(1f, marker / (MarkerSeconds * 0.5f));
        for (int i = 0; i < dots.Length; i++)
        {
            float a = (MarkerBearing + DotAngles[i]) * MathX.Deg2Rad;
            dots[i].RectTransform.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * MarkerRadius;
            dots[i].Color = GameTheme.Red.WithAlpha(alpha);
        }
    }

    private void ShowShake()
    {
        if (bars is null) return;
        float k = shake / ShakeSeconds;
        bars.AnchoredPosition = barsHome + new Vector2(MathF.Sin(shake * 70f) * ShakeAmplitude * k, 0f);
    }
}
