using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy;

/// <summary>
/// What the economy's windows share: each is its own canvas in the window stack, pauses the game while
/// shown, eases in, and closes on the back key while it is on top. The window underneath decides about
/// the pause when it is on top again.
/// </summary>
public abstract class EconomyWindow : Behaviour
{
    public Canvas? canvas;
    public RectTransform? panel;

    /// <summary>Whether closing destroys the window (the shop) or only hides it (the collection).</summary>
    protected virtual bool DestroyOnClose => true;

    public bool IsShown => GameObject.ActiveSelf && canvas is not null && UIManager.Canvases.Contains(canvas);

    protected override void Awake() => canvas ??= GetComponent<Canvas>();

    /// <summary>Puts the window on top, fills it and pauses the game.</summary>
    public void ShowWindow()
    {
        GameObject.SetActive(true);
        if (canvas is not null) UIManager.SetToFront(canvas);
        Refill();
        AppInfo.Pause = true;
        if (panel is not null)
        {
            panel.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1f);
            Tweens.Scale(panel.Transform, Vector3.One, UiTheme.WindowIn).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    public void CloseWindow()
    {
        if (canvas is not null) UIManager.Remove(canvas);
        Closed();
        if (DestroyOnClose) Destroy(GameObject);
        else GameObject.SetActive(false);
    }

    /// <summary>Fills the window from the current state.</summary>
    public abstract void Refill();

    protected virtual void Closed() { }

    protected override void Update()
    {
        if (canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown) CloseWindow();
    }

    /// <summary>A window root: its canvas, a dimmed backdrop and a titled panel of <paramref name="size"/>.</summary>
    public static T Build<T>(World world, string name, string titleKey, Vector2 size, out RectTransform panel) where T : EconomyWindow, new()
    {
        var root = new GameObject(world, name);
        var canvas = UiBuilder.Canvas(root);
        var screen = canvas.RectTransform;
        UiBuilder.Backdrop(screen);
        panel = MenuKit.TitledPanel(screen, titleKey, size);
        var w = root.AddComponent(new T { canvas = canvas, panel = panel });
        return w;
    }

    /// <summary>The round close button in a panel's top-right corner.</summary>
    public static Button CloseButton(RectTransform panel, Action close)
    {
        var b = UiBuilder.IconButton(panel, GameIcons.Close, close, "Close");
        b.Place(new Vector2(1f, 1f), new Vector2(-UiTheme.PaddingSmall - 2f, -UiTheme.PaddingSmall - 2f), new Vector2(36f, 36f));
        return b.GetComponent<Button>()!;
    }

    /// <summary>The gold chip in a panel's top-left corner.</summary>
    public static Text GoldChip(RectTransform panel)
    {
        var chip = MenuKit.Chip(panel, GameIcons.Coin, GameTheme.Gold, "Gold", 150f);
        chip.RectTransform.ParentRect!.Place(new Vector2(0f, 1f), new Vector2(UiTheme.Padding, -UiTheme.PaddingSmall - 4f), new Vector2(150f, 40f));
        return chip;
    }
}
