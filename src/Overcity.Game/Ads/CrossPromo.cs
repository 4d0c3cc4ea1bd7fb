using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Data;

namespace Overcity.Game.Ads;

/// <summary>
/// Whether the list of the publisher's other games is shown, and the game's id in it
/// (content/settings/CrossPromo.json; off in this build). Missing or broken: off, empty id.
/// </summary>
public sealed class CrossPromo
{
    public const string ResourceName = "settings/CrossPromo";

    public bool UseCrossPromo;
    public string AppId = "";

    private static CrossPromo? instance;
    private static bool loaded;

    static CrossPromo() => RunReset.Register<CrossPromo>(() => { instance = null; loaded = false; });

    /// <summary>The settings, or null when the resource is missing.</summary>
    public static CrossPromo? Instance
    {
        get
        {
            if (loaded) return instance;
            loaded = true;
            instance = Load();
            return instance;
        }
    }

    public static void Use(CrossPromo? settings)
    {
        instance = settings;
        loaded = true;
    }

    private static CrossPromo? Load()
    {
        if (!Resources.Exists(ResourceName) || Resources.LoadText(ResourceName) is not { } text) return null;
        using var doc = JsonFields.ParseObject(text, out var problem);
        if (doc is null)
        {
            Engine.Diagnostics.Log.Warning($"[CrossPromo] \"{ResourceName}\" {problem}; the list stays off.");
            return new CrossPromo();
        }
        var c = new CrossPromo();
        foreach (var f in doc.RootElement.EnumerateObject())
        {
            if (f.Name == nameof(UseCrossPromo) && JsonFields.TryFlag(f.Value, acceptText: false, out bool on)) c.UseCrossPromo = on;
            else if (f.Name == nameof(AppId) && JsonFields.TryText(f.Value, out var id)) c.AppId = id;
        }
        return c;
    }

    public static string GetAppIdStatic() => Instance?.AppId ?? "";
    public static bool GetUseCrossPromoStatic() => Instance?.UseCrossPromo ?? false;
    public static string GetCurrentPlatform() => "1";
}

/// <summary>
/// One game in the list: icon, name and page. It fades with its distance from the list's middle: the icon
/// is gone at 1.5 × <see cref="center"/> away, the name already at 0.5 ×.
/// </summary>
public sealed class CrossPromoItemButton : Behaviour
{
    public Image? icon;
    public Text? appName;
    public string urlApp = "";
    public float center;

    protected override void Start() => center = Screen.Height / 2f + 10f;

    public void UpData(Picture? sprite, string url, string name)
    {
        if (icon is not null) icon.Sprite = sprite;
        urlApp = url;
        if (appName is not null) appName.Value = name;
    }

    public void ClickIcon() => Application.OpenUrl(urlApp);

    /// <summary>The icon's and the name's alpha at vertical distance <paramref name="d"/> from <paramref name="center"/>.</summary>
    public static (float Icon, float Name) Fade(float d, float center)
    {
        if (center <= 0) return (1f, 1f);
        d = MathF.Abs(d);
        return (Math.Clamp(1f - d / (1.5f * center), 0f, 1f), Math.Clamp(1f - d / (0.5f * center), 0f, 1f));
    }

    protected override void FixedUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var canvas = rt.GetComponentInParentCanvas();
        if (canvas is null) return;
        float y = canvas.CanvasToScreen(rt.Rect.Center).Y;
        var (a, n) = Fade(y - center, center);
        if (icon is not null) icon.Color = icon.Color.WithAlpha(a);
        if (appName is not null) appName.Color = appName.Color.WithAlpha(n);
    }
}

/// <summary>The list of the publisher's games: hidden and asleep while the settings turn it off; it adds no items.</summary>
public sealed class CrossPromoSystem : Behaviour
{
    public Template? itemTemplate;
    public RectTransform? itemsContainer;
    public GameObject? LineMoreApps;

    protected override void Awake()
    {
        if (CrossPromo.GetUseCrossPromoStatic()) return;
        LineMoreApps?.SetActive(false);
        GameObject.SetActive(false);
    }

    protected override void Start() => StartRoutine(List());

    // The list's routine ends at once: no catalogue of other games is served to this build.
    private static System.Collections.IEnumerator List()
    {
        yield break;
    }
}
