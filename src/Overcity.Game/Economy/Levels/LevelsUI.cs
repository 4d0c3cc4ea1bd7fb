/*
 * Shows the levels and their stars in the menu and on the end panel, and reads the two stored
 * volumes. The grid makes one button per level; each button takes its lock and stars from
 * LevelsManager, and a press and release on an open one asks MainMenu to load that level. At the
 * end of play the star row draws GameMenu's progress and passes it to StarsRecord, which writes to
 * the same LevelsManager progress the buttons read. Buttons copy that state only in Refresh, so a
 * change shows after the next Refresh or enable.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Economy.Levels;

/// <summary>The main menu's level grid: one <see cref="LevelButton"/> per level of the registry, built at start.</summary>
public sealed class LevelsUI : Behaviour
{
    public bool customLevelsGrid;
    public RectTransform? container;
    public readonly List<LevelButton> buttons = [];

    protected override void Start() => Build();

    /// <summary>
    /// Can be called again: the old buttons are destroyed and forgotten before new ones are made,
    /// so the grid never holds a level twice. With customLevelsGrid set, or without a container,
    /// nothing is touched.
    /// </summary>
    public void Build()
    {
        if (customLevelsGrid || container is null) return;
        foreach (var b in buttons) Destroy(b.GameObject);
        buttons.Clear();
        for (int i = 0; i < LevelsManager.LevelsCount; i++)
        {
            var b = LevelButton.Create(container, i, LevelsManager.UseStars);
            // Names count from 1 while level ids count from 0: id 0 becomes "level1".
            b.GameObject.Name = "level" + (i + 1).ToString(CultureInfo.InvariantCulture);
            buttons.Add(b);
        }
    }
}

/// <summary>One level of the grid: its number and stars when it is open, a lock when it is not.</summary>
public sealed class LevelButton : Behaviour, IPointerUpHandler, IPointerDownHandler
{
    public int levelID;
    public bool unlocked;
    public Color unlockImage = GameTheme.Orange;
    public Color lockImage = GameTheme.PanelRaised;
    public bool useStars;
    public Image[] stars = [];
    public VectorIcon empty = EconomyIcons.StarEmpty;
    public VectorIcon fill = Theme.GameIcons.Star;
    public Text? levelLabel;
    public Image? lockMark;
    /// <summary>
    /// Set by a press on this button and cleared by the release, so a release that began elsewhere
    /// starts nothing.
    /// </summary>
    private bool pressed;

    public static LevelButton Create(RectTransform grid, int id, bool useStars)
    {
        var root = UiBuilder.Panel(grid, "Level", GameTheme.PanelRaised);
        var bg = root.GetComponent<Image>()!;
        bg.OutlineColor = UiTheme.BorderBright;
        var label = UiBuilder.Label(root, "", UiTheme.FontLargeNumber, GameTheme.PanelInset, HorizontalAlign.Center, "Text");
        label.RectTransform.Stretch(0f, 22f, 0f, 4f);
        label.Wrap = false;
        label.RaycastTarget = false;
        var lockMark = UiBuilder.Icon(root, Theme.GameIcons.Lock, 34, "Lock");
        lockMark.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(34f, 34f));
        lockMark.RaycastTarget = false;
        var starImages = new Image[3];
        for (int s = 0; s < 3; s++)
        {
            var st = UiBuilder.Icon(root, EconomyIcons.StarEmpty, 20, "Star " + (s + 1));
            // Offsets of -24, 0 and 24 centre the three stars along the bottom edge.
            st.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2((s - 1) * 24f, 6f), new Vector2(22f, 22f));
            st.RaycastTarget = false;
            starImages[s] = st;
        }
        // levelLabel is not passed in; Refresh finds the label among the children and keeps it.
        var b = root.GameObject.AddComponent(new LevelButton { levelID = id, useStars = useStars, stars = starImages, lockMark = lockMark });
        b.Refresh();
        return b;
    }

    /// <summary>
    /// Picks up stars and unlocks gained while the grid was hidden.
    /// </summary>
    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Copies the level's state from LevelsManager to the visuals. Missing parts are skipped, so it
    /// may run on a button that is only partly set up.
    /// </summary>
    public void Refresh()
    {
        levelLabel ??= GameObject.GetComponentInChildren<Text>();
        // The first level is open whatever the store says, so a new player has somewhere to start.
        unlocked = levelID == 0 || LevelsManager.GetStatus(levelID);
        if (levelLabel is not null)
        {
            levelLabel.Value = (levelID + 1).ToString(CultureInfo.InvariantCulture);
            levelLabel.GameObject.SetActive(unlocked);
        }
        lockMark?.GameObject.SetActive(!unlocked);
        int p = LevelsManager.GetProgress(levelID);
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].GameObject.SetActive(useStars && unlocked);
            // Progress 2 fills stars 0 and 1 and leaves the third empty; 0 or less fills none.
            stars[i].Icon = i < p ? fill : empty;
        }
        var bg = GetComponent<Image>();
        if (bg is not null) bg.Color = unlocked ? unlockImage : lockImage;
    }

    public void OnPointerDown(PointerEventData e) => pressed = true;

    public void OnPointerUp(PointerEventData e)
    {
        if (!pressed) return;
        pressed = false;
        Press();
    }

    /// <summary>What releasing the pointer on it does: an open level starts, a locked one does nothing.</summary>
    public void Press()
    {
        // Uses the lock state of the last Refresh, not a fresh look at LevelsManager.
        if (unlocked) MainMenu.Instance?.LoadLevel(levelID);
    }
}

/// <summary>The end panel's stars: the result of the last end of play, kept as the level's best.</summary>
public sealed class Stars : Behaviour
{
    public Image[] stars = [];
    public VectorIcon empty = EconomyIcons.StarEmpty;
    public VectorIcon fill = Theme.GameIcons.Star;

    /// <summary>
    /// Runs when the row is shown, so GameMenu's progress must be set before the end panel appears.
    /// With stars switched off the row hides itself and stores nothing.
    /// </summary>
    protected override void OnEnable()
    {
        if (!LevelsManager.UseStars)
        {
            GameObject.SetActive(false);
            return;
        }
        // Without a game menu this counts as a loss: -1 fills no star.
        int p = GameMenu.Instance?.progress ?? -1;
        for (int i = 0; i < stars.Length; i++) stars[i].Icon = i < p ? fill : empty;
        // Kept as the best: a loss (-1) or a weaker replay stores nothing lower.
        StarsRecord.Keep(LevelsManager.CurrentLevel, Math.Clamp(p, 0, stars.Length));
    }

    /// <summary>A row of three stars placed on the end panel.</summary>
    public static Stars Attach(RectTransform panel)
    {
        var row = UiBuilder.Element("Stars", panel);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(180f, 52f));
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var img = UiBuilder.Icon(row, EconomyIcons.StarEmpty, i == 1 ? 52 : 42, "Star " + (i + 1));
            // The middle star is larger (52 against 42) and sits 6 units higher than its
            // neighbours, which stand 58 to each side.
            img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 58f, i == 1 ? 4f : -2f), new Vector2(i == 1 ? 52f : 42f, i == 1 ? 52f : 42f));
            images[i] = img;
        }
        var s = row.GameObject.AddComponent(new Stars { stars = images });
        return s;
    }
}

/// <summary>The two volumes of the 2D kit, written with 1.0 the first time they are read.</summary>
public sealed class BaseProfile
{
    public int maxLevels = 20;

    public float soundVolume => Read("soundVolume");
    public float musicVolume => Read("musicVolume");

    /// <summary>
    /// Reading has a side effect: a missing key is written as 1 and flushed at once. The test is
    /// for the key rather than the value, so a stored volume of 0 stays silent instead of returning
    /// to full.
    /// </summary>
    private static float Read(string key)
    {
        if (!PrefStore.HasKey(key))
        {
            PrefStore.SetFloat(key, 1f);
            PrefStore.Flush();
        }
        return PrefStore.GetFloat(key, 1f);
    }
}
