/*
 * Builds the sharing window in code: a backdrop, a titled panel with the outgoing message, and
 * below it two panels that share one area. Build creates the elements from the root down, adds
 * Sharing and SharingUI to the root, and stores in SharingUI's fields the elements it later shows,
 * hides or writes to. Clicks go to SharingUI's methods, which also decide which panel is visible.
 * SharingUI has to be added before the buttons, because their handlers are bound to that instance.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Theme;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Social.Sharing;

/// <summary>The sharing window's look.</summary>
public static class SharingTemplates
{
    public static void Build(GameObject root)
    {
        // Comes first because the next steps need what it sets up: the root's RectTransform is
        // read two lines down, and SharingUI.Awake looks for the Canvas on this same object.
        UiBuilder.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var rt = root.GetComponent<RectTransform>()!;
        var sharingPanel = UiBuilder.Element("Sharing Panel", rt);
        sharingPanel.Stretch();
        UiBuilder.Backdrop(sharingPanel);
        var panel = MenuKit.TitledPanel(sharingPanel, "Share", new Vector2(620f, 330f));
        var sharing = root.AddComponent<Sharing>();
        var ui = root.AddComponent<SharingUI>();
        ui.sharing = sharing;
        // The backdrop and the titled panel both sit under this element, so SharingUI hides the
        // whole window by switching off this one object while the root and its components stay
        // active.
        ui.sharingPanel = sharingPanel.GameObject;

        // The message as it will go out.
        var quote = UiBuilder.Panel(panel, "Message", UiTheme.PanelInset);
        quote.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(560f, 110f));
        var icon = UiBuilder.Icon(quote, SocialIcons.Share, 30f, "ShareIcon");
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(30f, 30f));
        ui.messageText = UiBuilder.Label(quote, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "MessageText");
        // The icon covers 14 to 44 from the left edge, so a left inset of 54 keeps 10 units
        // between it and the text.
        ui.messageText.RectTransform.Stretch(54f, 8f, 12f, 8f);
        ui.messageText.VerticalAlignment = VerticalAlign.Middle;

        // Main panel: post it.
        var main = UiBuilder.Element("Main Panel", panel);
        // The message box ends 70 + 110 = 180 units below the panel's top; the inset of 190 starts
        // this area 10 units lower. The post panel uses the same inset, so the two must not be
        // active together.
        main.Stretch(0, 0, 0, 190f);
        var mainRow = UiTemplates.ButtonRow(main);
        Social.SocialTemplates.RowButton(mainRow, "Close", ui.Close, UiTheme.Secondary, GameIcons.Close, "CloseButton", 160f);
        ui.FBButton = Social.SocialTemplates.RowButton(mainRow, "FB share", ui.FBButton_OnClick, UiTheme.Secondary, SocialIcons.Share, "FBButton", 160f);
        ui.FBButton.GameObject.SetActive(false); // no such network on the desktop
        ui.TwitterButton = Social.SocialTemplates.RowButton(mainRow, "Share_post_to", ui.ShowTwitterPanel, UiTheme.Primary, SocialIcons.Share, "TwitterButton", 220f);
        ui.TwitterCompleteImage = UiBuilder.Icon(ui.TwitterButton.GetComponent<RectTransform>()!, GameIcons.Check, 22f, "TwitterCompleteImage");
        ui.TwitterCompleteImage.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(22f, 22f));
        // Stays hidden until SharingUI.UpdateTwitterButton(true) marks the message as posted.
        ui.TwitterCompleteImage.GameObject.SetActive(false);
        var hint = MenuKit.Label(main, "Share_hint", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Center, "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(560f, 56f));
        ui.mainPanel = main.GameObject;

        // Post panel: the account and the post button.
        var post = UiBuilder.Element("Twitter Panel", panel);
        post.Stretch(0, 0, 0, 190f);
        var account = MenuKit.Label(post, "Share_account", UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Right, "AccountCaption");
        account.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-140f, -16f), new Vector2(260f, 30f));
        account.Alignment = HorizontalAlign.Right;
        // Its label is the screen name or the prompt, written by the window.
        ui.loginButton = UiBuilder.Button(post, "", ui.TwitterLoginButton_OnClick, UiTheme.Secondary, SocialIcons.Friends, "LoginButton").GetComponent<Button>()!;
        ui.loginButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(130f, -10f), new Vector2(250f, UiTheme.ButtonHeight + 4f));
        ui.twitterPinField = UiBuilder.InputField(post, "PIN", "PinField");
        ui.twitterPinField.GameObject.SetActive(false);
        var postRow = UiTemplates.ButtonRow(post);
        // Uses the same handler as the main panel's Close button: SharingUI.Close looks at STATE
        // and from here goes back one panel instead of closing the window.
        Social.SocialTemplates.RowButton(postRow, "Back", ui.Close, UiTheme.Secondary, GameIcons.Back, "BackButton", 160f);
        ui.postButton = Social.SocialTemplates.RowButton(postRow, "Share_post", ui.TwitterPostButton, UiTheme.Primary, GameIcons.Check, "PostButton", 200f);
        ui.twitterPanel = post.GameObject;
        // Both panels start hidden; SharingUI.ChangeState turns on the one that matches its state,
        // so the window shows neither until Open has run.
        main.GameObject.SetActive(false);
        post.GameObject.SetActive(false);
    }
}
