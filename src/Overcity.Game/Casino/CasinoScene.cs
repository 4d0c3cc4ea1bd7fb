/*
 * Builds the slot machine's screen in code when the scene definition is run. Build makes a root
 * object with a canvas, a full-screen panel that starts inactive, and a CasinoController filled
 * with sounds and with the stake limits of a SlotMachineTuning. The private helpers then hang the
 * room, the cabinet, its marquee, the reels and the controls under that panel. What changes during
 * play (the centre line, the texts, the buttons) is handed to a CasinoUI on the panel, so that
 * component has to exist before Reels and Controls run. The class keeps no reference to what it
 * builds, so a second Build makes a second machine.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Theme;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Casino;

/// <summary>
/// The casino scene, loaded on top of the city: the slot machine's rules and its room, a dim hall with
/// neon strips around a gold-trimmed cabinet with five reels, the stake, the gold, the last result and
/// the buttons. The room stays hidden until the player walks in.
/// </summary>
public static class CasinoScene
{
    public const string Name = "CasinoLevel";

    private const float ReelWidth = 96f;
    /// <summary>
    /// Measured from centre to centre: reels 96 wide set 108 apart leave 12 between neighbours.
    /// </summary>
    private const float ReelSpacing = 108f;
    /// <summary>
    /// Also sets the width of the two rows in Controls (700 - 40 = 660), so a narrower cabinet
    /// squeezes the buttons too.
    /// </summary>
    private static readonly Vector2 CabinetSize = new(700f, 500f);

    /// <summary>
    /// World.Current is read inside the lambda, when the scene is built and not when this class is
    /// initialised. The colours below are initialised after this field, which is harmless because
    /// Build runs only later.
    /// </summary>
    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, _ => Build(World.Current));

    private static readonly Color Room = Color.Hex("#140B1C");
    private static readonly Color NeonPink = Color.Hex("#FF3DA8");
    private static readonly Color NeonCyan = Color.Hex("#38D1FF");
    private static readonly Color Cream = Color.Hex("#FBF4E2");
    private static readonly Color CreamShade = Color.Hex("#D9CCAE");

    /// <summary>Builds the machine into the current scene and returns its rules (closed).</summary>
    public static CasinoController Build(World world) => Build(world, SlotMachineTuning.Standard);

    /// <summary>The same with other values (tests use reels that can show any line).</summary>
    public static CasinoController Build(World world, SlotMachineTuning tuning)
    {
        var root = new GameObject(world, "Casino");
        var canvas = UiBuilder.Canvas(root);
        var screen = canvas.RectTransform;

        var panel = UiBuilder.Element("Casino Panel", screen);
        panel.Stretch();
        // Only the panel is switched off. The root, which carries the controller, stays active, so
        // the controller can bring the panel back through casinoPanel.
        panel.GameObject.SetActive(false);
        var controller = root.AddComponent<CasinoController>();
        controller.casinoPanel = panel;
        controller.startSound = SoundPresets.Create(CasinoSounds.Start);
        controller.rollSound = SoundPresets.Create(CasinoSounds.Roll);
        controller.errorSound = SoundPresets.Create(CasinoSounds.Error);
        controller.wonSound = SoundPresets.Create(CasinoSounds.Won);
        controller.lostSound = SoundPresets.Create(CasinoSounds.Lost);
        controller.debug = Engine.Platform.Application.DeveloperMode;
        // The tuning is split in two: the stake's start and limits go to the controller here,
        // while the strips, cell size and gap are used by Reels.
        controller.startRate = tuning.StartRate;
        controller.minRate = tuning.MinRate;
        controller.maxRate = tuning.MaxRate;

        // Built before the cabinet so that the room lies behind it.
        RoomBehind(panel);
        var cabinet = UiBuilder.Panel(panel, "Cabinet", UiTheme.PanelSolid);
        cabinet.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), CabinetSize);
        // Relies on UiBuilder.Panel having put an Image on the object; the same holds for every
        // GetComponent<Image>()! below.
        var cabImage = cabinet.GetComponent<Image>()!;
        cabImage.OutlineColor = GameTheme.Gold;
        cabImage.OutlineWidth = 2f;
        Marquee(cabinet);
        var ui = panel.GameObject.AddComponent<CasinoUI>();
        // Reels returns the centre line's image because the CasinoUI needs it after the build; the
        // reels themselves are not passed on.
        ui.centreLine = Reels(cabinet, tuning);
        Controls(cabinet, ui);
        return controller;
    }

    private static void RoomBehind(RectTransform panel)
    {
        var room = UiBuilder.Element("Room", panel);
        room.Stretch();
        var wall = room.GameObject.AddComponent<Image>();
        // Slightly transparent, so a trace of the city behind still shows through.
        wall.Color = Room.WithAlpha(0.97f);
        // Carpet, neon strips along the ceiling and the floor, and a row of lamps.
        var carpet = UiBuilder.Panel(room, "Carpet", Color.Hex("#3A0F26"));
        carpet.AnchorMin = Vector2.Zero;
        carpet.AnchorMax = new Vector2(1f, 0f);
        carpet.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the full width of the bottom edge, so a width of 0 means "as wide as
        // the room"; only the height of 70 is a real size.
        carpet.SizeDelta = new Vector2(0f, 70f);
        carpet.GetComponent<Image>()!.Shape = ImageShape.Rectangle;
        Strip(room, "Neon Top", NeonPink, 1f, -18f);
        Strip(room, "Neon Top 2", NeonCyan, 1f, -26f);
        // At 70 above the bottom edge, this strip runs exactly along the carpet's upper edge;
        // change both numbers together.
        Strip(room, "Neon Floor", NeonPink, 0f, 70f);
        for (int i = 0; i < 14; i++)
        {
            var lamp = UiBuilder.Element("Lamp " + i, room);
            // The half step centres each lamp in its own fourteenth of the width: the first is at
            // 0.5 / 14 = 0.036 and the last at 13.5 / 14 = 0.964, equally far from the two sides.
            lamp.Place(new Vector2((i + 0.5f) / 14f, 1f), new Vector2(0f, -44f), new Vector2(10f, 10f));
            var img = lamp.GameObject.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            img.Color = (i % 2 == 0 ? GameTheme.Gold : GameTheme.Orange).WithAlpha(0.85f);
            img.RaycastTarget = false;
        }
    }

    private static void Strip(RectTransform parent, string name, Color colour, float anchorY, float y)
    {
        var s = UiBuilder.Element(name, parent);
        s.AnchorMin = new Vector2(0f, anchorY);
        s.AnchorMax = new Vector2(1f, anchorY);
        s.Pivot = new Vector2(0.5f, 0.5f);
        s.SizeDelta = new Vector2(0f, 3f);
        s.AnchoredPosition = new Vector2(0f, y);
        var img = s.GameObject.AddComponent<Image>();
        img.Color = colour.WithAlpha(0.9f);
        img.RaycastTarget = false;
    }

    private static void Marquee(RectTransform cabinet)
    {
        var top = UiBuilder.Panel(cabinet, "Marquee", Color.Hex("#2A1836"));
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        // The width is relative to the cabinet: 700 - 16 = 684, which leaves 8 on each side, the
        // same as the 8 above.
        top.SizeDelta = new Vector2(-16f, 58f);
        top.AnchoredPosition = new Vector2(0f, -8f);
        top.GetComponent<Image>()!.OutlineColor = NeonPink.WithAlpha(0.8f);
        var title = MenuKit.Label(top, "Casino", UiTheme.FontLargeNumber, GameTheme.Gold, HorizontalAlign.Center, "Title");
        title.RectTransform.Stretch(120f, 0f, 120f, 0f);
        title.Wrap = false;
        foreach (var (x, name) in new[] { (-1f, "Star Left"), (1f, "Star Right") })
        {
            // The lookup goes through CasinoSymbols.Find, which also makes sure the symbols are
            // registered before the first one is asked for.
            var star = UiBuilder.Icon(top, CasinoSymbols.Find("11"), 34, name);
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x * 190f, 0f), new Vector2(34f, 34f));
        }
        for (int i = 0; i < 16; i++)
        {
            var bulb = UiBuilder.Element("Bulb " + i, top);
            bulb.Place(new Vector2((i + 0.5f) / 16f, 0f), new Vector2(0f, 6f), new Vector2(6f, 6f));
            var img = bulb.GameObject.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            img.Color = i % 2 == 0 ? GameTheme.Gold : NeonPink;
            img.RaycastTarget = false;
        }
    }

    /// <summary>The five reels behind their window, and the centre line drawn over them.</summary>
    private static Image Reels(RectTransform cabinet, SlotMachineTuning tuning)
    {
        var strips = tuning.Strips;
        float cellSize = tuning.CellSize, gap = tuning.CellGap;
        // Three rows show at once, with a gap between each two. With cells of 80 and gaps of 10,
        // for example, that is 240 + 20 = 260.
        float height = 3 * cellSize + 2 * gap;
        var frame = UiBuilder.Panel(cabinet, "Reel Frame", GameTheme.Gold);
        // The width is fixed for five reels (5 * 108 + 16 = 556), as is the centre line's below,
        // while the reels are spread by the number of strips.
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(5 * ReelSpacing + 16f, height + 16f));
        var window = UiBuilder.Panel(frame, "Reel Window", CreamShade);
        window.Stretch(4f, 4f, 4f, 4f);
        // Clips the reels to the window, so cells that scroll past its top or bottom edge
        // disappear there.
        window.GameObject.AddComponent<RectMask>();
        for (int r = 0; r < strips.Length; r++)
        {
            var reel = UiBuilder.Element("Reel " + (r + 1), window);
            // Centres the row of reels: with five strips, r - 2 gives the offsets -216, -108, 0,
            // 108 and 216. Each reel is 40 taller than the three rows, so its cream backing
            // reaches past the window and is cut by the mask.
            reel.Place(new Vector2(0.5f, 0.5f), new Vector2((r - (strips.Length - 1) * 0.5f) * ReelSpacing, 0f), new Vector2(ReelWidth, height + 40f));
            var back = reel.GameObject.AddComponent<Image>();
            back.Color = Cream;
            back.RaycastTarget = false;
            foreach (int symbol in strips[r])
            {
                // The object's name is the symbol's number, in digits that do not depend on the
                // player's culture. CasinoSymbols.ResourceName turns such a name into the name of
                // the picture.
                var cell = UiBuilder.Element(symbol.ToString(System.Globalization.CultureInfo.InvariantCulture), reel);
                // Every cell starts at the reel's centre, one on top of the other; nothing in this
                // method spreads them out.
                cell.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cellSize, cellSize));
                var card = cell.GameObject.AddComponent<Image>();
                card.Shape = ImageShape.RoundedRectangle;
                card.CornerRadius = 10f;
                card.Color = Color.White;
                card.OutlineColor = CreamShade;
                card.RaycastTarget = false;
                // Starts without a picture, since the symbol is known here only by the cell's
                // name.
                var icon = UiBuilder.Icon(cell, VectorIcon.None, 66f, "Symbol");
                icon.RaycastTarget = false;
                cell.GameObject.AddComponent<BarrelElement>();
            }
            // Added once all the cells are in place, and with its spacing already set. That
            // spacing has to match the size given to the cells above.
            reel.GameObject.AddComponent(new Barrel { cellSize = tuning.CellSize, offset = tuning.CellGap });
        }
        // Shade above and below the centre row, so the eye goes to the line that pays.
        foreach (var (y, name) in new[] { (1f, "Shade Top"), (0f, "Shade Bottom") })
        {
            var shade = UiBuilder.Element(name, window);
            shade.AnchorMin = new Vector2(0f, y);
            shade.AnchorMax = new Vector2(1f, y);
            shade.Pivot = new Vector2(0.5f, y);
            // Each shade covers one row and half a gap, measured from the window's edge. With
            // cells of 80 and gaps of 10 the window is 268 high, so a shade ends 134 - 85 = 49
            // from the middle, clear of the centre cells, which end at 40.
            shade.SizeDelta = new Vector2(0f, cellSize + gap / 2f);
            var img = shade.GameObject.AddComponent<Image>();
            img.Color = new Color(0.08f, 0.05f, 0.12f, 0.22f);
            img.RaycastTarget = false;
        }
        // A child of the frame and not of the window, because the mask would cut it: the line is
        // 568 wide and the window only 548.
        var line = UiBuilder.Element("Centre Line", frame);
        line.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5 * ReelSpacing + 28f, cellSize + gap));
        var lineImage = line.GameObject.AddComponent<Image>();
        lineImage.Shape = ImageShape.RoundedRectangle;
        lineImage.CornerRadius = 6f;
        lineImage.Color = CasinoUI.CentreLineIdle.WithAlpha(0.08f);
        lineImage.OutlineColor = GameTheme.Red;
        lineImage.OutlineWidth = 3f;
        lineImage.RaycastTarget = false;
        foreach (var x in new[] { -1f, 1f })
        {
            var arrow = UiBuilder.Element(x < 0 ? "Arrow Left" : "Arrow Right", frame);
            // The sign of x turns the offset inwards on both sides: 2 to the right at the left
            // edge, 2 to the left at the right edge.
            arrow.Place(new Vector2(x < 0 ? 0f : 1f, 0.5f), new Vector2(x * -2f, 0f), new Vector2(12f, 24f));
            var a = arrow.GameObject.AddComponent<Image>();
            a.Shape = ImageShape.Circle;
            a.Color = GameTheme.Red;
            a.RaycastTarget = false;
        }
        return lineImage;
    }

    /// <summary>
    /// Fills the lower part of the cabinet with two rows, both measured up from its bottom edge.
    /// The click handlers are methods of the given CasinoUI, and the texts and buttons are stored
    /// in its fields as they are made.
    /// </summary>
    private static void Controls(RectTransform cabinet, CasinoUI ui)
    {
        // The gold, the stake with its two buttons, the last result.
        var info = UiBuilder.Element("Info", cabinet);
        info.Place(new Vector2(0.5f, 0f), new Vector2(0f, 94f), new Vector2(CabinetSize.X - 40f, 48f));
        var layout = info.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Alignment = LayoutAlign.Center;
        layout.Spacing = 18f;
        ui.moneyText = MenuKit.Chip(info, GameIcons.Coin, GameTheme.Gold, "Money", 170f);

        var stake = UiBuilder.Panel(info, "Stake", UiTheme.PanelInset);
        // The row's layout group places this panel, so it states a preferred width instead of a
        // position; the "Last" panel does the same.
        stake.GameObject.AddComponent<LayoutElement>().PreferredWidth = 220f;
        stake.GetComponent<Image>()!.RaycastTarget = false;
        var stakeLabel = MenuKit.Label(stake, "Stake", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Center, "Stake Label");
        stakeLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(110f, 18f));
        ui.rateText = UiBuilder.Label(stake, "100", UiTheme.FontHeading, UiTheme.TextPrimary, HorizontalAlign.Center, "Rate");
        // Keeps 52 free on the left and right for the two stake buttons, which are 40 wide and set
        // 6 in from the sides.
        ui.rateText.RectTransform.Stretch(52f, 0f, 52f, 12f);
        ui.rateText.Wrap = false;
        ui.minusButton = StakeButton(stake, "−", 0f, ui.MinusButton_OnClick, "MinusButton");
        ui.plusButton = StakeButton(stake, "+", 1f, ui.PlusButton_OnClick, "PlusButton");

        var won = UiBuilder.Panel(info, "Last", UiTheme.PanelInset);
        won.GameObject.AddComponent<LayoutElement>().PreferredWidth = 170f;
        won.GetComponent<Image>()!.RaycastTarget = false;
        var wonLabel = MenuKit.Label(won, "Win", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Center, "Win Label");
        wonLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(150f, 18f));
        ui.wonText = UiBuilder.Label(won, "", UiTheme.FontHeading, GameTheme.Green, HorizontalAlign.Center, "Won");
        ui.wonText.RectTransform.Stretch(8f, 0f, 8f, 12f);
        ui.wonText.Wrap = false;

        var row = UiBuilder.Element("Buttons", cabinet);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(CabinetSize.X - 40f, UiTheme.ButtonHeight + 12f));
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Alignment = LayoutAlign.Center;
        rowLayout.Spacing = 18f;
        // The three buttons ask for 200, 220 and 200; with two gaps of 18 that makes 656 of the
        // row's 660, so there is almost no room for a wider button.
        ui.bonusButton = MainMenuScreens.AddRowButton(row, "casino_bonus", ui.BonusButton_OnClick, UiTheme.Positive, GameIcons.Coin, 200f);
        // Gives the object a fixed name, whatever its caption; the two buttons below get theirs
        // the same way.
        ui.bonusButton.GameObject.Name = "BonusButton";
        ui.playButton = MainMenuScreens.AddRowButton(row, "Spin", ui.PlayButton_OnClick, UiTheme.Primary, CasinoSymbols.Find("07"), 220f);
        ui.playButton.GameObject.Name = "PlayButton";
        ui.closeButton = MainMenuScreens.AddRowButton(row, "casino_leave", ui.CloseButton_OnClick, UiTheme.Secondary, GameIcons.Back, 200f);
        ui.closeButton.GameObject.Name = "CloseButton";
    }

    /// <summary>
    /// Makes one of the two stake buttons. side is the anchor across the panel, 0 for the left end
    /// and 1 for the right, and also decides which way the inset of 6 points.
    /// </summary>
    private static Button StakeButton(RectTransform stake, string label, float side, Action onClick, string name)
    {
        var b = UiBuilder.Button(stake, label, onClick, UiTheme.Secondary, default, name);
        b.Place(new Vector2(side, 0.5f), new Vector2(side < 0.5f ? 6f : -6f, 0f), new Vector2(40f, 36f));
        return b.GetComponent<Button>()!;
    }
}
