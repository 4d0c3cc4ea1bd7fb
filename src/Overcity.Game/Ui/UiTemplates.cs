/*
 * Builds the object trees of the alert, the question, the quest offer and the notification in
 * code. RegisterAll ties each resource name to a builder, which receives a root object, adds the
 * canvas and the window component, and stores the texts and buttons it creates in that component's
 * fields. The three dialogs share DialogRoot for the frame and ButtonRow with RowButton for the
 * bottom edge; the notification builds its own tree. Vertical insets are worked out by hand from
 * the theme's padding and button height, so a change to one block's height or offset has to be
 * carried into its neighbours.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui;

/// <summary>The looks of the three dialog boxes and the notification, registered by their resource names.</summary>
public static class UiTemplates
{
    /// <summary>Draw layer of notifications: above every window, whatever the windows' orders.</summary>
    public const int NotificationLayer = 1;

    /// <summary>
    /// Has to run before a window is created under one of these names, since the names lead to the
    /// builders only through this registration.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(AlertWindow.TemplateName, BuildAlert);
        Templates.Register(DialogWindow.TemplateName, BuildQuestion);
        Templates.Register(UrbDialogWindow.TemplateName, BuildQuestOffer);
        Templates.Register(UINotification.TemplateName, BuildNotification);
    }

    /// <summary>
    /// Makes the frame the dialogs share and hands back the panel that their content hangs on. The
    /// backdrop is created before the panel, so the panel is the later sibling and is drawn over
    /// it.
    /// </summary>
    private static RectTransform DialogRoot(GameObject root, Vector2 panelSize, out RectTransform panel)
    {
        UiBuilder.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var rt = root.GetComponent<RectTransform>()!;
        UiBuilder.Backdrop(rt);
        panel = UiBuilder.Panel(rt, "Panel", UiTheme.PanelSolid);
        panel.SizeDelta = panelSize;
        panel.GetComponent<Image>()!.OutlineColor = UiTheme.BorderBright;
        return rt;
    }

    /// <summary>The centred row of buttons along a panel's bottom edge, shared by dialogs and menus.</summary>
    internal static RectTransform ButtonRow(RectTransform panel)
    {
        var row = UiBuilder.Element("Buttons", panel);
        row.AnchorMin = new Vector2(0, 0);
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        // The anchors span the panel's width, so the negative width insets the row by one padding
        // on each side. The 4 extra units of height are used up by the layout's 2 above and 2
        // below, which leaves exactly the button height.
        row.SizeDelta = new Vector2(-2 * UiTheme.Padding, UiTheme.ButtonHeight + 4);
        row.AnchoredPosition = new Vector2(0, UiTheme.Padding);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Alignment = LayoutAlign.Center;
        layout.Spacing = UiTheme.Spacing + 6;
        layout.PaddingTop = layout.PaddingBottom = 2;
        return row;
    }

    /// <summary>
    /// Makes a button whose caption follows a localization key. It relies on UiBuilder.Button
    /// creating a child named "Text" that carries a Text component; without that child the lookup
    /// fails here.
    /// </summary>
    private static Button RowButton(RectTransform row, string key, UiTheme.ButtonStyle style, VectorIcon icon, string name)
    {
        var b = UiBuilder.Button(row, key, null, style, icon, name);
        XLocalize.Attach(b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, key);
        // Gives the buttons one preferred width whatever the caption's length, so a longer
        // translation does not make one button wider than its neighbour.
        b.GameObject.AddComponent<LayoutElement>().PreferredWidth = 170;
        return b.GetComponent<Button>()!;
    }

    /// <summary>
    /// Makes an empty wrapping text that fills the panel between the two insets; top and bottom are
    /// distances from the panel's edges, not a position and a height.
    /// </summary>
    private static Text BodyText(RectTransform panel, string name, float top, float bottom)
    {
        var t = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Center, name);
        t.RectTransform.Stretch(UiTheme.Padding + 4, bottom, UiTheme.Padding + 4, top);
        t.Wrap = true;
        return t;
    }

    private static void BuildAlert(GameObject root)
    {
        DialogRoot(root, new Vector2(460, 220), out var panel);
        var dialog = root.AddComponent<AlertWindow>();
        // The button row ends at padding + button height + 4 above the panel's bottom edge. The
        // text's bottom inset is one padding + 2 more than that, so long text stays clear of the
        // button.
        dialog.alertText = BodyText(panel, "AlertText", UiTheme.Padding + 4, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 6);
        var row = ButtonRow(panel);
        dialog.okButton = RowButton(row, "OK", UiTheme.Primary, GameIcons.Check, "OkButton");
    }

    private static void BuildQuestion(GameObject root)
    {
        DialogRoot(root, new Vector2(500, 240), out var panel);
        var dialog = root.AddComponent<DialogWindow>();
        dialog.questionText = BodyText(panel, "QuestionText", UiTheme.Padding + 4, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 6);
        var row = ButtonRow(panel);
        // The row lays its children out in the order they are added, so the refusing button comes
        // before the accepting one.
        dialog.discardButton = RowButton(row, "No", UiTheme.Secondary, GameIcons.Close, "DiscardButton");
        dialog.acceptButton = RowButton(row, "Yes", UiTheme.Primary, GameIcons.Check, "AcceptButton");
    }

    /// <summary>
    /// Stacks header, rule and description down from the panel's top edge, and buttons and rewards
    /// up from its bottom edge. The description takes what is left: 310 less both insets, which is
    /// 192 - button height - 3 paddings. Larger theme values therefore shrink the description
    /// first.
    /// </summary>
    private static void BuildQuestOffer(GameObject root)
    {
        DialogRoot(root, new Vector2(560, 310), out var panel);
        var dialog = root.AddComponent<UrbDialogWindow>();

        var header = UiBuilder.Element("Header", panel);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(-2 * UiTheme.Padding, 44);
        // The header starts at padding - 2 below the top edge and is 44 high, so it ends at
        // padding + 42; the rule at padding + 50 leaves a gap of about 8.
        header.AnchoredPosition = new Vector2(0, -UiTheme.Padding + 2);
        var questIcon = UiBuilder.Icon(header, GameIcons.Quest, 34, "QuestIcon");
        questIcon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(34, 34));
        var title = UiBuilder.Label(header, "", UiTheme.FontHeading, GameTheme.Gold, HorizontalAlign.Left, "TitleText");
        title.RectTransform.Stretch(44, 0, 0, 0);
        title.Wrap = false;
        dialog.titleText = title;

        var rule = UiBuilder.Element("Rule", panel);
        rule.AnchorMin = new Vector2(0, 1);
        rule.AnchorMax = new Vector2(1, 1);
        rule.SizeDelta = new Vector2(-2 * UiTheme.Padding, 1);
        rule.AnchoredPosition = new Vector2(0, -UiTheme.Padding - 50);
        rule.GameObject.AddComponent<Image>().Color = UiTheme.Border;

        var descr = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Left, "DescrText");
        // The top inset starts the text 12 below the rule (62 against 50). The bottom inset ends
        // it 12 above the rewards, whose upper edge is at button height + 2 paddings + 44.
        descr.RectTransform.Stretch(UiTheme.Padding + 4, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 56, UiTheme.Padding + 4, UiTheme.Padding + 62);
        descr.VerticalAlignment = VerticalAlign.Top;
        dialog.descrText = descr;

        var rewards = UiBuilder.Element("Rewards", panel);
        rewards.AnchorMin = new Vector2(0, 0);
        rewards.AnchorMax = new Vector2(1, 0);
        rewards.Pivot = new Vector2(0.5f, 0);
        rewards.SizeDelta = new Vector2(-2 * UiTheme.Padding, 40);
        // The button row's upper edge is at button height + padding + 4, so this offset leaves
        // exactly one padding between buttons and rewards.
        rewards.AnchoredPosition = new Vector2(0, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 4);
        var rewardsLayout = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        rewardsLayout.Alignment = LayoutAlign.Center;
        rewardsLayout.Spacing = 28;
        dialog.goldText = RewardChip(rewards, GameIcons.Coin, GameTheme.Gold, "GoldText");
        dialog.expText = RewardChip(rewards, GameIcons.Experience, GameTheme.Cyan, "ExpText");

        var row = ButtonRow(panel);
        dialog.discardButton = RowButton(row, "Decline", UiTheme.Secondary, GameIcons.Close, "DiscardButton");
        dialog.acceptButton = RowButton(row, "Accept", UiTheme.Primary, GameIcons.Check, "AcceptButton");
    }

    /// <summary>
    /// Makes an inset box with an icon and an amount, and returns only the amount's text for the
    /// dialog to fill. The box takes its name from the text's: "GoldText" gives "GoldReward".
    /// </summary>
    private static Text RewardChip(RectTransform parent, VectorIcon icon, Engine.Mathematics.Color color, string textName)
    {
        var chip = UiBuilder.Panel(parent, textName.Replace("Text", "Reward"), UiTheme.PanelInset);
        chip.GameObject.AddComponent<LayoutElement>().PreferredWidth = 150;
        var img = UiBuilder.Icon(chip, icon, 26);
        img.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(26, 26));
        var text = UiBuilder.Label(chip, "0", UiTheme.FontHeading, color, HorizontalAlign.Left, textName);
        // The left inset of 44 keeps the amount to the right of the 26-wide icon.
        text.RectTransform.Stretch(44, 0, 8, 0);
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// Builds the notification as a see-through button panel with a smaller visible card inside. It
    /// has no backdrop, so it does not cover the windows below it.
    /// </summary>
    private static void BuildNotification(GameObject root)
    {
        var canvas = UiBuilder.Canvas(root);
        canvas.SortingLayer = NotificationLayer;
        var rt = root.GetComponent<RectTransform>()!;
        var n = root.AddComponent<UINotification>();

        var panel = UiBuilder.Element("NotificationPanel", rt);
        panel.SizeDelta = new Vector2(400, 100);
        // Draws nothing, but gives the button an image over its full 400 by 100 area to be tapped
        // on.
        panel.GameObject.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
        var button = panel.GameObject.AddComponent<Button>();
        button.ShrinkWhenPressed = false;
        // Tapped, never reached with the keys: a passing notification must not pull the focus off the window below.
        button.Navigable = false;
        n.notificationPanel = panel;

        // The visible card sits inside the panel's rectangle so it never touches the screen edge.
        var card = UiBuilder.Panel(panel, "Card", UiTheme.PanelSolid.WithAlpha(0.97f));
        // Leaves a card of 384 by 84 inside the 400 by 100 panel.
        card.Stretch(8, 8, 8, 8);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.OutlineColor = GameTheme.Orange.WithAlpha(0.85f);
        // Lets taps pass through the card to the panel's image, which belongs to the button.
        cardImage.RaycastTarget = false;
        // The button's own image is invisible, so the card has to carry the tint that shows a
        // press.
        button.TintTargets.Add(cardImage);

        var badge = UiBuilder.Element("IconBadge", card);
        badge.AnchorMin = new Vector2(0, 0.5f);
        badge.AnchorMax = new Vector2(0, 0.5f);
        badge.Pivot = new Vector2(0, 0.5f);
        badge.SizeDelta = new Vector2(56, 56);
        // The badge covers 12 to 68 from the card's left edge, with 14 free above and below. The
        // message starts at 80, another 12 further on.
        badge.AnchoredPosition = new Vector2(12, 0);
        var badgeImg = badge.GameObject.AddComponent<Image>();
        badgeImg.Shape = ImageShape.Circle;
        badgeImg.Color = UiTheme.PanelRaised;
        badgeImg.OutlineColor = UiTheme.BorderBright;
        badgeImg.RaycastTarget = false;
        var icon = UiBuilder.Icon(badge, GameIcons.Star, 36, "Icon");
        n.icon = icon;

        var message = UiBuilder.Label(card, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Message");
        message.RectTransform.Stretch(80, 6, 14, 6);
        message.Wrap = true;
        n.message = message;
    }
}
