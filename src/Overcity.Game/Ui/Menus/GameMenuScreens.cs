/*
 * Create puts the canvas, the level loader, the menu and the run figures on one root object, then
 * builds each panel as a layer under that canvas and stores it in the menu's fields. Buttons call
 * the menu's own methods, so the menu must exist before the panels that use it. The settings live
 * inside the pause layer: ShowSettings and HideSettings swap the layer's children by name and keep
 * the menu's settingsOpen flag in step. EndPanelResult sits on the end layer and copies the
 * outcome of play from the menu and the run figures whenever that layer is enabled.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Localization;
using Overcity.Game.Ui.Settings;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// Builds a level's game menu: its canvas in the window stack, the game panel (the HUD), the pause,
/// result, loading and continue panels, and the level loader.
/// </summary>
public static class GameMenuScreens
{
    public const string ObjectName = "Game Menu";

    /// <summary>The game menu, its panels and loader; <paramref name="hud"/> builds the game panel's contents (the HUD by default).</summary>
    public static GameMenu Create(World world, Action<RectTransform>? hud = null)
    {
        var root = new GameObject(world, ObjectName);
        var canvas = UiBuilder.Canvas(root);
        var screen = canvas.RectTransform;
        // The loader and the menu are added before any panel because the loading screen is built
        // around the loader and the button handlers are bound to the menu instance.
        var loader = root.AddComponent<LevelLoader>();
        var menu = root.AddComponent<GameMenu>();
        // Shares the menu's object because EndPanelResult finds it with a GetComponent call on the
        // menu.
        root.AddComponent<RunFigures>();

        var game = MenuKit.Layer(screen, "Game Panel", dim: false);
        (hud ?? Hud.HudScreen.Build)(game);
        menu.gamePanel = game.GameObject;
        menu.userPanel = MenuKit.Layer(screen, "User Panel", dim: false).GameObject;
        menu.pausePanel = BuildPause(screen, menu).GameObject;
        menu.endPanel = BuildEnd(screen, menu).GameObject;
        menu.loadingPanel = LoadingScreen.Build(screen, loader, MainMenuScreens.TipKeys).GameObject;
        menu.replayRequestPanel = BuildReplayRequest(screen, menu).GameObject;
        menu.replayDonePanel = BuildReplayDone(screen, menu).GameObject;
        // The game and user panels are left out and stay as built. The end panel has to start
        // hidden, since becoming enabled is what makes it read the result.
        foreach (var p in new[] { menu.pausePanel, menu.endPanel, menu.loadingPanel, menu.replayRequestPanel, menu.replayDonePanel })
            p.SetActive(false);
        SceneServices.Add(world);
        return menu;
    }

    private static RectTransform BuildPause(RectTransform screen, GameMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Pause Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "Paused", PausePanelSize);
        var column = MenuKit.Column(panel, "Buttons", 260f, 80f);
        MenuKit.ColumnButton(column, "Resume", menu.OnBack, UiTheme.Primary, GameIcons.Check);
        MenuKit.ColumnButton(column, "Restart", menu.OnRestart, UiTheme.Secondary, GameIcons.Back);
        MenuKit.ColumnButton(column, "Settings", () => ShowSettings(layer, menu), UiTheme.Secondary, GameIcons.Settings);
        MenuKit.ColumnButton(column, "Main menu", menu.OnMenu, UiTheme.Secondary, GameIcons.Close);
        BuildPauseExtras(layer, panel);
        // Built under the pause layer, not the screen, because ShowSettings and HideSettings look
        // for it among that layer's children. The callback needs only the layer, as HideSettings
        // finds the menu through the parents.
        var settings = SettingsScreen.Build(layer, () => HideSettings(layer));
        settings.GameObject.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Shared by BuildPause and BuildPauseExtras, which derives the strip's width and position from
    /// it, so a change of height moves the strip too.
    /// </summary>
    private static readonly Vector2 PausePanelSize = new(340f, 330f);

    /// <summary>
    /// The features' entries (the shop, the profile, sharing…) in a strip of their own under the pause
    /// panel, two to a row, so the pause panel itself stands where it always does.
    /// </summary>
    private static void BuildPauseExtras(RectTransform layer, RectTransform panel)
    {
        var entries = Features.FeatureRegistry.MenuEntries(Features.MenuPlace.PauseMenu).ToList();
        // Without entries no strip exists, which is why the later lookups of "Pause Extras" accept
        // null.
        if (entries.Count == 0) return;
        // Two tiles, the gap between them and the padding fill the panel's width exactly: 12 + 153
        // + 10 + 153 + 12 = 340. A new panel width needs a new tile width.
        const float gap = 10f, pad = 12f, tileWidth = 153f;
        float tileHeight = UiTheme.ButtonHeight + 4f;
        // Rounds up, so an odd last entry gets a row of its own: 3 entries give 2 rows, and 4 also
        // give 2.
        int rows = (entries.Count + 1) / 2;
        var strip = UiBuilder.Panel(layer, "Pause Extras", UiTheme.Panel);
        // Each row brings a gap, and the one after the last row is taken off again before the
        // padding is added at top and bottom.
        float height = rows * (tileHeight + gap) - gap + 2 * pad;
        // Half of both heights plus the gap separates the two centres. For a strip 100 high that
        // is -(330 + 100) / 2 - 10 = -225, so its top is at -175, 10 below the panel's bottom edge
        // at -165. This relies on the pause panel being centred in the layer.
        strip.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -(PausePanelSize.Y + height) * 0.5f - gap), new Vector2(PausePanelSize.X, height));
        for (int i = 0; i < entries.Count; i++)
        {
            var b = MenuKit.Button(strip, entries[i].TextKey, entries[i].OnClick, UiTheme.Secondary, entries[i].Icon);
            b.GameObject.Name = entries[i].ObjectName;
            // The remainder picks the column and the quotient the row, measured from the strip's
            // top left corner. Index 3 lands in the second column of the second row, at x = 12 +
            // 163 = 175.
            b.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(pad + (i % 2) * (tileWidth + gap), -pad - (i / 2) * (tileHeight + gap)), new Vector2(tileWidth, tileHeight));
        }
    }

    /// <summary>The settings open over the pause panel; the back key there returns to the pause panel.</summary>
    private static void ShowSettings(RectTransform pause, GameMenu menu)
    {
        // These names must match the ones the builders give their objects. A name that isn't found
        // is skipped silently, while settingsOpen changes all the same.
        pause.Transform.Find("Panel")?.GameObject.SetActive(false);
        pause.Transform.Find("Pause Extras")?.GameObject.SetActive(false);
        pause.Transform.Find("Settings Panel")?.GameObject.SetActive(true);
        menu.settingsOpen = true;
    }

    private static void HideSettings(RectTransform pause)
    {
        pause.Transform.Find("Settings Panel")?.GameObject.SetActive(false);
        pause.Transform.Find("Panel")?.GameObject.SetActive(true);
        pause.Transform.Find("Pause Extras")?.GameObject.SetActive(true);
        var menu = pause.GameObject.GetComponentInParent<GameMenu>();
        if (menu is not null) menu.settingsOpen = false;
    }

    /// <summary>Closes the settings over the pause panel, if open; true when it was.</summary>
    internal static bool CloseSettings(GameMenu menu)
    {
        // The flag decides, not the panel's active state, so both ways of closing must go through
        // HideSettings, which clears it. A second call then returns false and touches nothing.
        if (!menu.settingsOpen || menu.pausePanel is null) return false;
        HideSettings(menu.pausePanel.GetComponent<RectTransform>()!);
        return true;
    }

    private static RectTransform BuildEnd(RectTransform screen, GameMenu menu)
    {
        var layer = MenuKit.Layer(screen, "End Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "You lose!", new Vector2(560f, 340f));
        // Depends on the titled panel naming its heading "Title"; with another name the build
        // fails here. The losing text is only a starting value, as EndPanelResult sets the key on
        // each showing.
        var title = panel.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        menu.finalLabel = title;
        var rewards = UiBuilder.Element("Rewards", panel);
        rewards.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(500f, 44f));
        var layout = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Alignment = LayoutAlign.Center;
        layout.Spacing = 28;
        var gold = MenuKit.Chip(rewards, GameIcons.Coin, GameTheme.Gold, "Gold");
        var xp = MenuKit.Chip(rewards, GameIcons.Experience, GameTheme.Cyan, "Experience");
        // The run's own figures beside the rewards: how long, how many knocked down, how far.
        var figures = UiBuilder.Element("Run Figures", panel);
        // The rewards row is centred at 36 and this one at -22, both 44 high, which leaves 14
        // between them.
        figures.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(500f, 44f));
        var figuresLayout = figures.GameObject.AddComponent<HorizontalLayoutGroup>();
        figuresLayout.Alignment = LayoutAlign.Center;
        figuresLayout.Spacing = 14;
        var time = MenuKit.Chip(figures, GameIcons.Quest, UiTheme.TextPrimary, "Run Time", 140f);
        var downed = MenuKit.Chip(figures, GameIcons.Fists, UiTheme.TextPrimary, "Knocked Down", 110f);
        var distance = MenuKit.Chip(figures, GameIcons.Stamina, UiTheme.TextPrimary, "Distance", 150f);
        var row = UiTemplates.ButtonRow(panel);
        MainMenuScreens.AddRowButton(row, "Main menu", menu.OnMenu, UiTheme.Secondary, GameIcons.Close, 150f);
        MainMenuScreens.AddRowButton(row, "Restart", menu.OnRestart, UiTheme.Primary, GameIcons.Back, 150f);
        var next = MainMenuScreens.AddRowButton(row, "Next level", menu.OnNextLevel, UiTheme.Primary, GameIcons.Star, 150f);
        // The references are filled in before the component is attached, so OnEnable finds them
        // set whenever it first runs.
        layer.GameObject.AddComponent(new EndPanelResult { menu = menu, title = title, gold = gold, xp = xp, time = time, knockedDown = downed, distance = distance, nextButton = next.GameObject });
        return layer;
    }

    private static RectTransform BuildReplayRequest(RectTransform screen, GameMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Replay Request Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "replay_offer_title", new Vector2(500f, 250f), GameTheme.Gold);
        var text = MenuKit.Label(panel, "replay_offer_getup_text", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Offer");
        text.RectTransform.Stretch(UiTheme.Padding + 4, 80f, UiTheme.Padding + 4, 74f);
        var row = UiTemplates.ButtonRow(panel);
        MainMenuScreens.AddRowButton(row, "No", menu.OnBack, UiTheme.Secondary, GameIcons.Close);
        // The menu keeps this button's object as well as its click handler, so it can reach the
        // button after the panel is built.
        menu.RewardedVideoButton = MainMenuScreens.AddRowButton(row, "replay_get_up", menu.RVButton_OnClick, UiTheme.Primary, GameIcons.Health, 200f).GameObject;
        return layer;
    }

    private static RectTransform BuildReplayDone(RectTransform screen, GameMenu menu)
    {
        var layer = MenuKit.Layer(screen, "Replay Done Panel", dim: true);
        var panel = MenuKit.TitledPanel(layer, "replay_offer_title", new Vector2(480f, 230f), GameTheme.Gold);
        var text = MenuKit.Label(panel, "replay_done_text", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Text");
        text.RectTransform.Stretch(UiTheme.Padding + 4, 80f, UiTheme.Padding + 4, 74f);
        var row = UiTemplates.ButtonRow(panel);
        // The only button here, and it leaves through OnBack, the same handler as "Resume" and
        // "No".
        MainMenuScreens.AddRowButton(row, "Continue", menu.OnBack, UiTheme.Primary, GameIcons.Check, 200f);
        return layer;
    }
}

/// <summary>Fills the result panel from the last end of play each time it is shown.</summary>
public sealed class EndPanelResult : Behaviour
{
    public GameMenu? menu;
    public Text? title;
    public Text? gold;
    public Text? xp;
    public Text? time, knockedDown, distance;
    public GameObject? nextButton;

    /// <summary>
    /// Reads the menu's values once, at the moment of enabling. The outcome, gold and experience
    /// must therefore be set before the panel is activated; later changes stay unseen until it is
    /// shown again.
    /// </summary>
    protected override void OnEnable()
    {
        if (menu is null) return;
        if (title is not null)
        {
            var label = title.GetComponent<XLocalize>();
            if (label is not null)
            {
                // Changes the localisation key instead of the text itself, then reloads, so the
                // heading comes out in the player's language.
                label.Key = menu.won ? "You won!" : "You lose!";
                label.LoadKey();
            }
            title.Color = menu.won ? GameTheme.Gold : GameTheme.Red;
        }
        // Real time lets the count run even while game time stands still.
        if (gold is not null) Tweens.CountTo(gold, 0, menu.gold).SetRealTime();
        if (xp is not null) Tweens.CountTo(xp, 0, menu.xp).SetRealTime();
        if (menu.GetComponent<RunFigures>() is { } run)
        {
            // Stopped before the figures are read, so time, knockdowns and distance all describe
            // the same finished run.
            run.Stop();
            if (time is not null) time.Value = RunFigures.Clock(run.Seconds);
            if (knockedDown is not null) Tweens.CountTo(knockedDown, 0, run.KnockedDown).SetRealTime();
            if (distance is not null) distance.Value = RunFigures.Distance(run.Metres);
        }
        // Set on every showing because the panel is reused: a loss after a win hides the button
        // again, and so does winning the last level.
        nextButton?.SetActive(menu.won && !menu.IsLastLevel);
    }
}
