/*
 * Switches the social window between its log-in and main faces and passes the player's clicks to
 * the controller. ShowStatic finds or creates the window and calls Show, which sets the state and
 * picks the face by whether the player is logged in. The controller reports back through the
 * log-in callback and the two events hooked up in Awake. Both face methods obey the state field,
 * so it must be MAIN before either can make its face visible.
 */
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Theme;
using Overcity.Game.Ui;

namespace Overcity.Game.Social.Vk;

/// <summary>The two faces of the social window.</summary>
public enum VkIntegrationUIState { NOVIS = 0, MAIN = 1 }

/// <summary>
/// The social window: the log-in face until the player is logged in, then his card, four friends and the
/// two communities. It pauses the game while open and closes on the back key when on top.
/// </summary>
public sealed class VkIntegrationUI : Behaviour
{
    public const string LoginFailedKey = "VK_login_failed";

    public GameObject? mainWindow;
    public GameObject? logoutWindow;
    public VkIntegrationUIState state;
    public Canvas? canvas;
    public VkIntegrationController? controller;
    /// <summary>Says what the window is doing ("Logging in…") under the log-in button.</summary>
    public Text? statusText;
    public Button? loginButton;
    /// <summary>The two community buttons: a tick replaces their icon once the player is a member.</summary>
    public Button? joinGameButton, joinPlatformButton;

    private static readonly SceneLookup<VkIntegrationUI> lookup = new();

    public static string TemplateName => string.Join("/", "VkIntegration", "VkIntegrationUI");

    /// <summary>Shows the scene's window, making it from its template when there is none.</summary>
    public static VkIntegrationUI? ShowStatic()
    {
        // The result may still be null: when the template is missing, or when its instance lacks
        // this component.
        var ui = lookup.Get();
        if (ui is null)
        {
            var template = Templates.Get(TemplateName);
            if (template is null) return null;
            ui = GameObject.Instantiate(template).GetComponent<VkIntegrationUI>();
        }
        ui?.Show();
        return ui;
    }

    public static void CloseStatic() => lookup.Get()?.Close();

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        controller ??= GetComponent<VkIntegrationController>();
        if (controller is not null)
        {
            controller.LoginFailed += OnLoginFailed;
            controller.MembershipsRead += ShowMemberships;
        }
        // Shows the flags stored by an earlier read straight away; MembershipsRead repeats this
        // when fresh ones arrive.
        ShowMemberships();
    }

    public void ShowMemberships()
    {
        var sets = VkIntegration.Instance;
        Mark(joinGameButton, sets.IsGameComunitySubscribe);
        Mark(joinPlatformButton, sets.IsVKGameSubscribe);
    }

    private static void Mark(Button? button, bool member)
    {
        // The picture must be on a child named "Icon"; without the button, the child or its Image
        // nothing changes.
        var icon = button?.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon is not null) icon.Icon = member ? GameIcons.Check : SocialIcons.Community;
    }

    public void Show()
    {
        if (canvas is not null) UIManager.SetToFront(canvas);
        // Set before a face is chosen, since both face methods would otherwise leave their face
        // hidden.
        state = VkIntegrationUIState.MAIN;
        AppInfo.Pause = true;
        controller ??= GetComponent<VkIntegrationController>();
        if (controller?.IsUserLoggedIn() == true)
        {
            ShowMainWindow();
            // Does nothing when the controller's Start has already sent the requests for this
            // log-in.
            controller.startWorkingWithVk();
        }
        else ShowLogoutWindow();
    }

    public void ShowMainWindow()
    {
        mainWindow?.SetActive(state == VkIntegrationUIState.MAIN);
        logoutWindow?.SetActive(false);
    }

    public void ShowLogoutWindow()
    {
        mainWindow?.SetActive(false);
        logoutWindow?.SetActive(state == VkIntegrationUIState.MAIN);
        SetStatus("");
    }

    public void Login_OnbuttonClick()
    {
        if (controller is null) return;
        SetStatus(XLocalization.Get("VK_logging_in"));
        // Disabled before Login is called, so a failure reported during that call can enable it
        // again. Until success or failure the player cannot start a second sign-in.
        if (loginButton is not null) loginButton.Interactable = false;
        var me = this;
        controller.Login(() =>
        {
            // The sign-in may finish after the window was closed and destroyed.
            if (!me.IsAlive()) return;
            if (me.loginButton is not null) me.loginButton.Interactable = true;
            me.ShowMainWindow();
        });
    }

    private void OnLoginFailed(string why)
    {
        if (!this.IsAlive()) return;
        if (loginButton is not null) loginButton.Interactable = true;
        SetStatus("");
        // The player gets the general localized sentence; the reason passed in is not shown.
        AlertWindow.Show(XLocalization.Get(LoginFailedKey));
    }

    private void SetStatus(string text)
    {
        if (statusText is not null) statusText.Value = text;
    }

    public void LogoutAndShowLoginWindow()
    {
        controller?.LogOut();
        // With friend cleared, a photo still on its way is dropped, because the card compares ids
        // when it arrives. Inactive cards are included, as the main face may be hidden.
        foreach (var card in GameObject.GetComponentsInChildren<VkCard>(includeInactive: true))
            card.friend = null;
        ShowLogoutWindow();
    }

    /// <summary>Opens the sharing window over this one.</summary>
    public void Share_OnClick() => Features.GameWindows.Open(Features.GameWindows.Sharing);

    protected override void Update()
    {
        if (canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown)
        {
            // Returns at once so that the check below cannot act on a window that is being
            // destroyed.
            Close();
            return;
        }
        // Catches a log-in that did not come through the button's callback, for instance when
        // another Login call replaced it.
        if (state == VkIntegrationUIState.MAIN && controller?.IsUserLoggedIn() == true && mainWindow is { ActiveSelf: false })
            ShowMainWindow();
    }

    public void Close()
    {
        mainWindow?.SetActive(false);
        logoutWindow?.SetActive(false);
        if (canvas is not null) UIManager.Remove(canvas);
        // From here on ShowMainWindow can no longer make its face visible, even if it is called
        // before the object is gone.
        state = VkIntegrationUIState.NOVIS;
        Destroy(GameObject);
    }
}
