/*
 * Builds the social window and its community dialog in code and registers them, together with the
 * sharing window, as templates. RegisterAll only stores the build methods under their names;
 * SocialFeature calls it at boot, before a window is asked for. Both builders start from
 * WindowRoot, add the component that runs the window, then create the elements and hand them to
 * that component's fields. RowButton is also used by the sharing window, so a change there shows
 * in all three.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Social.Vk;
using Overcity.Game.Theme;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Social;

/// <summary>The looks of the social window, its community dialog and the sharing window, built in code.</summary>
public static class SocialTemplates
{
    /// <summary>
    /// Four cards take 4 * 176 + 3 * 12 = 740 units of the 800 wide panel. A fifth would need 928,
    /// so raising this means changing the card width or the window size too.
    /// </summary>
    public const int FriendCards = 4;

    /// <summary>
    /// Has to run before a window is opened: SharingUI.Instance, for one, returns null when its
    /// template is not registered.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(VkIntegrationUI.TemplateName, BuildVkWindow);
        Templates.Register(VkJoinGroupWindow.TemplateName, BuildJoinDialog);
        Templates.Register(Sharing.SharingUI.TemplateName, Sharing.SharingTemplates.Build);
    }

    /// <summary>
    /// Callers place their content in the panel handed out, not in the returned root, which also
    /// carries the backdrop. The canvas is set up first because the root's RectTransform is read
    /// right after it.
    /// </summary>
    internal static RectTransform WindowRoot(GameObject root, Vector2 size, string titleKey, out RectTransform panel)
    {
        UiBuilder.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var rt = root.GetComponent<RectTransform>()!;
        UiBuilder.Backdrop(rt);
        panel = MenuKit.TitledPanel(rt, titleKey, size);
        return rt;
    }

    internal static Button RowButton(RectTransform row, string key, Action onClick, UiTheme.ButtonStyle style, VectorIcon icon, string name, float width = 180f)
    {
        var b = MenuKit.Button(row, key, onClick, style, icon, name);
        // The row's layout decides the button's place, so the width is given as a layout
        // preference and not as a fixed rectangle.
        b.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
        return b;
    }

    private static void BuildVkWindow(GameObject root)
    {
        WindowRoot(root, new Vector2(800f, 500f), "VK_title", out var panel);
        var ui = root.AddComponent<VkIntegrationUI>();
        var controller = root.AddComponent<VkIntegrationController>();
        // The window and its controller sit on the same root and are linked here; the community
        // buttons below call this controller directly, the other buttons mostly go to the window.
        ui.controller = controller;

        // The log-in face.
        var login = UiBuilder.Element("Login Window", panel);
        // The top inset of 60 keeps the content below the panel's title. The logged-in face uses
        // the same area, so only one of the two should be active at a time.
        login.Stretch(0, 0, 0, 60f);
        var badge = UiBuilder.Icon(login, SocialIcons.Friends, 96f, "Badge");
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(96f, 96f));
        var offer = MenuKit.Label(login, "VK_login_offer", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Offer");
        offer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(620f, 80f));
        ui.loginButton = MenuKit.Button(login, "VK_login", ui.Login_OnbuttonClick, UiTheme.Primary, SocialIcons.Friends, "LoginButton");
        ui.loginButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(260f, UiTheme.ButtonHeight + 10f));
        ui.statusText = UiBuilder.Label(login, "", UiTheme.FontSmall, GameTheme.Orange, HorizontalAlign.Center, "Status");
        ui.statusText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -286f), new Vector2(620f, 28f));
        var loginRow = UiTemplates.ButtonRow(login);
        RowButton(loginRow, "Close", ui.Close, UiTheme.Secondary, GameIcons.Close, "CloseButton");
        RowButton(loginRow, "Share", ui.Share_OnClick, UiTheme.Secondary, SocialIcons.Share, "ShareButton");
        // The field is named after the player's state, not the element: logoutWindow holds the
        // face with the log-in button, and mainWindow the one for a logged-in player.
        ui.logoutWindow = login.GameObject;

        // The logged-in face: the player's card and the communities on top, the friends below.
        var main = UiBuilder.Element("Main Window", panel);
        main.Stretch(0, 0, 0, 60f);
        var me = UiBuilder.Panel(main, "Me", UiTheme.PanelInset);
        // This card hangs from the top left and the communities, equally wide, from the top right.
        // Together they take 740 of the panel's 800 units, which leaves 60 for the two side
        // paddings and the gap between them.
        me.Place(new Vector2(0f, 1f), new Vector2(UiTheme.Padding, -8f), new Vector2(370f, 112f));
        var user = me.GameObject.AddComponent<UserManager>();
        // The photo's frame is 88 + 6 = 94 wide and starts at 12, so it ends at 106; the texts and
        // the log-out button start at 114, 8 units further right.
        user.i = Photo(me, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 88f);
        var you = MenuKit.Label(me, "VK_signed_in_as", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Caption");
        you.RectTransform.Place(new Vector2(0f, 1f), new Vector2(114f, -14f), new Vector2(240f, 24f));
        user.t = UiBuilder.Label(me, "", UiTheme.FontHeading, UiTheme.TextPrimary, HorizontalAlign.Left, "Name");
        user.t.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(114f, -2f), new Vector2(244f, 40f));
        // Keeps a long name on one line, since a second line would run into the log-out button
        // below.
        user.t.Wrap = false;
        var logout = MenuKit.Button(me, "VK_logout", ui.LogoutAndShowLoginWindow, UiTheme.Secondary, GameIcons.Back, "LogoutButton");
        logout.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(114f, 8f), new Vector2(150f, 30f));

        var groups = UiBuilder.Element("Communities", main);
        groups.Place(new Vector2(1f, 1f), new Vector2(-UiTheme.Padding, -8f), new Vector2(370f, 112f));
        var gl = groups.GameObject.AddComponent<VerticalLayoutGroup>();
        gl.Spacing = 8f;
        var joinGame = MenuKit.Button(groups, "VK_join_game", () => controller.JoinGroup(), UiTheme.Primary, SocialIcons.Community, "JoinGameButton");
        joinGame.GameObject.AddComponent<LayoutElement>().PreferredHeight = 34f;
        var joinPlatform = MenuKit.Button(groups, "VK_join_platform", () => controller.JoinPlatformGroup(), UiTheme.Secondary, SocialIcons.Community, "JoinPlatformButton");
        joinPlatform.GameObject.AddComponent<LayoutElement>().PreferredHeight = 34f;
        ui.joinGameButton = joinGame;
        ui.joinPlatformButton = joinPlatform;
        var share = MenuKit.Button(groups, "Share", ui.Share_OnClick, UiTheme.Secondary, SocialIcons.Share, "ShareButton");
        share.GameObject.AddComponent<LayoutElement>().PreferredHeight = 34f;

        var heading = MenuKit.Label(main, "VK_friends", UiTheme.FontBody, GameTheme.Orange, HorizontalAlign.Left, "Friends Heading");
        heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(UiTheme.Padding + 4f, -132f), new Vector2(400f, 28f));
        var row = UiBuilder.Element("Friends", main);
        row.AnchorMin = new Vector2(0f, 0f);
        row.AnchorMax = new Vector2(1f, 0f);
        row.Pivot = new Vector2(0.5f, 0f);
        // The anchors stretch the row across the parent's bottom edge, so this width is a
        // difference from the parent's: minus two paddings leaves one free on each side. The
        // height of 200 is absolute.
        row.SizeDelta = new Vector2(-2 * UiTheme.Padding, 200f);
        // Lifts the friends above the button row at the bottom: the height of a button, a padding
        // above and below it, and 4 units more.
        row.AnchoredPosition = new Vector2(0f, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 4f);
        var hl = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        hl.Spacing = 12f;
        hl.Alignment = LayoutAlign.Center;
        for (int k = 0; k < FriendCards; k++) FriendCard(row, k);

        var mainRow = UiTemplates.ButtonRow(main);
        RowButton(mainRow, "Close", ui.Close, UiTheme.Secondary, GameIcons.Close, "CloseButton");
        RowButton(mainRow, "Rate", () => Features.GameWindows.Open(Features.GameWindows.Rate), UiTheme.Secondary, SocialIcons.Rate, "RateButton");
        ui.mainWindow = main.GameObject;
        // Both faces start hidden, so a new window shows only its frame until one of them is
        // activated.
        main.GameObject.SetActive(false);
        login.GameObject.SetActive(false);
    }

    private static void FriendCard(RectTransform row, int k)
    {
        // k counts from 0 and the element names from 1, so k = 0 gives "Friend 1".
        var card = UiBuilder.Panel(row, "Friend " + (k + 1), UiTheme.PanelRaised);
        card.GameObject.AddComponent<LayoutElement>().PreferredWidth = 176f;
        var f = card.GameObject.AddComponent<FriendManager>();
        // The frame is 106 high and starts 10 below the card's top, so it ends at 116, exactly
        // where the name begins. A larger photo needs the name moved down as well.
        f.i = Photo(card, new Vector2(0.5f, 1f), new Vector2(0f, -10f), 100f);
        f.t = UiBuilder.Label(card, "", UiTheme.FontSmall, UiTheme.TextPrimary, HorizontalAlign.Center, "Name");
        f.t.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -116f), new Vector2(164f, 26f));
        f.t.Wrap = false;
        f.inviteButton = MenuKit.Button(card, "VK_invite", f.Invite, UiTheme.Primary, SocialIcons.Invite, "InviteButton");
        f.inviteButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(150f, 32f));
    }

    private static Image Photo(RectTransform parent, Vector2 anchor, Vector2 offset, float side)
    {
        var frame = UiBuilder.Panel(parent, "Photo Frame", UiTheme.PanelInset);
        // The frame is 6 larger than the picture and the picture is inset by 3 on each side, so
        // the picture keeps exactly the requested side: 100 gives a frame of 106.
        frame.Place(anchor, offset, new Vector2(side + 6f, side + 6f));
        frame.GetComponent<Image>()!.OutlineColor = UiTheme.BorderBright;
        var photo = UiBuilder.Element("Photo", frame);
        photo.Stretch(3, 3, 3, 3);
        var image = photo.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Picture;
        // The picture takes no pointer hits, so it does not block what lies behind it.
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildJoinDialog(GameObject root)
    {
        WindowRoot(root, new Vector2(560f, 250f), "VK_community", out var panel);
        var w = root.AddComponent<VkJoinGroupWindow>();
        var text = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "AlertText");
        // The large bottom inset keeps the text clear of the button row, and 64 at the top keeps
        // it below the title.
        text.RectTransform.Stretch(UiTheme.Padding + 4, UiTheme.ButtonHeight + 2 * UiTheme.Padding + 6, UiTheme.Padding + 4, 64f);
        w.alertText = text;
        var row = UiTemplates.ButtonRow(panel);
        // The three buttons get empty actions here, so this method gives a click no effect; they
        // are handed to VkJoinGroupWindow through its fields. Their widths add up to 150 + 170 +
        // 150 = 470 of the dialog's 560, and the rest is left for gaps and margins.
        w.closeButton = RowButton(row, "Close", () => { }, UiTheme.Secondary, GameIcons.Close, "CloseButton", 150f);
        w.redirectButton = RowButton(row, "VK_open_page", () => { }, UiTheme.Secondary, SocialIcons.Community, "RedirectButton", 170f);
        w.joinButton = RowButton(row, "VK_join", () => { }, UiTheme.Primary, GameIcons.Check, "JoinButton", 150f);
    }
}
