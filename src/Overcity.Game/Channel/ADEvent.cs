using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Channel;

/// <summary>
/// The menu's channel buttons: privacy policy, more games, sign-out and e-mail, each shown only when the
/// channel allows it, and the quit button.
/// </summary>
public sealed class ADEvent : Behaviour
{
    public const string LogoutToastKey = "host_logout_toast";
    public const string LogoutConfirmKey = "host_logout_confirm";

    public GameObject? privacyButton, moreGamesButton, logoutButton, mailButton, quitButton;
    /// <summary>Seconds from sign-out to quitting.</summary>
    public float CountNum = 2f;

    private float elapsed;
    private bool countingDown;
    private string mail = "";

    public bool CountingDown => countingDown;

    protected override void Awake()
    {
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) => Apply(channel));
    }

    /// <summary>Shows the buttons the channel allows.</summary>
    public void Apply(ChannelObj channel)
    {
        if (!this.IsAlive()) return;
        mail = channel.mail;
        SetShown(privacyButton, channel.ysclBtn);
        SetShown(moreGamesButton, channel.moreGames);
        SetShown(logoutButton, channel.showLogout);
        SetShown(mailButton, channel.showMail);
    }

    private static void SetShown(GameObject? button, bool shown)
    {
        if (button.IsAlive()) button.SetActive(shown);
    }

    public void MoreGames() => ClientIdeSystem.Control(ClientIde.MoreExciting);

    public void PrivacyPolicy() => ClientIdeSystem.Control(ClientIde.Yscl);

    public void QuitGame() => ClientIdeSystem.Control(ClientIde.Quit);

    public void Mail()
    {
        if (mail.Length > 0) ClientIdeSystem.Control(ClientIde.Alert, mail);
    }

    /// <summary>Asks first: signing out deletes the saved game.</summary>
    public void LogoutButton() =>
        ChannelDialog.Show("Log out", [LogoutConfirmKey],
            new ChannelDialog.Choice("Log out", UiTheme.Danger, Logout),
            new ChannelDialog.Choice("Cancel", UiTheme.Secondary, null));

    /// <summary>Signs out, says so, and quits a moment later.</summary>
    public void Logout()
    {
        ClientIdeSystem.Control(ClientIde.Logout);
        ClientIdeSystem.Control(ClientIde.Toast, LogoutToastKey);
        elapsed = 0f;
        countingDown = true;
    }

    protected override void Update()
    {
        if (!countingDown) return;
        // Real time: the game may be paused under a menu.
        elapsed += World.Clock.UnscaledDeltaTime;
        if (elapsed < CountNum) return;
        countingDown = false;
        Engine.Diagnostics.Log.Info("123");
        Application.Quit();
    }

    /// <summary>Builds the buttons in a row under <paramref name="parent"/> and wires them.</summary>
    public void BuildButtons(RectTransform parent)
    {
        var row = UiBuilder.Element("Channel buttons", parent);
        row.SizeDelta = new Vector2(5 * 150 + 4 * UiTheme.Spacing, UiTheme.ButtonHeight);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Alignment = LayoutAlign.Center;
        privacyButton = Button(row, "Privacy policy", PrivacyPolicy, GameIcons.Lock);
        moreGamesButton = Button(row, "More games", MoreGames, GameIcons.Star);
        mailButton = Button(row, "E-mail", Mail, VectorIcon.None);
        logoutButton = Button(row, "Log out", LogoutButton, GameIcons.Back);
        quitButton = Button(row, "Exit", QuitGame, GameIcons.Close);
        SetShown(privacyButton, false);
        SetShown(moreGamesButton, false);
        SetShown(logoutButton, false);
        SetShown(mailButton, false);
    }

    private static GameObject Button(RectTransform row, string key, Action onClick, VectorIcon icon)
    {
        var b = UiBuilder.Button(row, "", onClick, UiTheme.Secondary, icon, key);
        b.SizeDelta = new Vector2(150, UiTheme.ButtonHeight);
        XLocalize.Attach(b.GetComponentInChildren<Text>()!, key);
        return b.GameObject;
    }
}
