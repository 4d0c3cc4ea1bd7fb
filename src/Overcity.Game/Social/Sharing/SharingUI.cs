/*
 * Runs the sharing window as a small state machine: NONE is closed, MAIN shows the message,
 * TWITTER shows the account and the post button. Open finds or creates the window, copies the text
 * from Sharing and enters MAIN; ShowTwitterPanel moves on to TWITTER, and Close goes back one step
 * at a time. TwitterPostButton hands the message to Sharing, whose OnTwitterComplete event brings
 * the result to OnPosted. The posting flag ties these two together, so one click leads to one
 * handled answer.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;

namespace Overcity.Game.Social.Sharing;

/// <summary>The sharing window's panels.</summary>
public enum SHARING_STATE { NONE = 0, MAIN = 1, TWITTER = 2 }

/// <summary>
/// The sharing window: the message, the post panel with the account button ("Touch to login" or the linked
/// screen name) and the post button. Back from the post panel returns to the main panel.
/// </summary>
public sealed class SharingUI : Behaviour
{
    public const string TemplateName = "SharingUI";
    public const string TouchToLoginKey = "Touch to login";
    public const string PostedKey = "Share_posted";
    public const string NotPostedKey = "Share_not_posted";
    public const string NotSetUpKey = "Share_not_set_up";

    public GameObject? sharingPanel, mainPanel, twitterPanel;
    public Text? messageText, fbText, twitterText;
    public InputField? twitterPinField;
    public Button? loginButton, FBButton, TwitterButton, postButton;
    public Image? FBCompleteImage, TwitterCompleteImage;
    public Canvas? canvas;
    public Sharing? sharing;
    /// <summary>
    /// TwitterShared belongs to the window object and outlives closing and reopening it: Open
    /// passes the current value back to UpdateTwitterButton, which redraws the button to match.
    /// </summary>
    public bool FBShared, TwitterShared;
    public float tScale = 1f;
    public string message = "";
    public SHARING_STATE STATE;
    private Text? loginLabel;
    /// <summary>
    /// True from an accepted click on the post button until OnPosted takes the result. It blocks a
    /// second post meanwhile and tells OnPosted whether a result belongs to this window.
    /// </summary>
    private bool posting;

    private static readonly SceneLookup<SharingUI> lookup = new();

    /// <summary>The scene's window, made from its template (with the panel hidden) when there is none.</summary>
    public static SharingUI? Instance
    {
        get
        {
            var ui = lookup.Get();
            if (ui is not null) return ui;
            var template = Templates.Get(TemplateName);
            // Without a registered template there is no window; Open then returns null too, so
            // callers have to accept null.
            if (template is null) return null;
            ui = GameObject.Instantiate(template).GetComponent<SharingUI>();
            // Only the look is hidden. STATE is still NONE, so Update does nothing until Open is
            // called.
            ui?.sharingPanel?.SetActive(false);
            return ui;
        }
    }

    /// <summary>Opens the window on its main panel.</summary>
    public static SharingUI? Open()
    {
        var ui = Instance;
        if (ui is null) return null;
        if (ui.canvas is not null) UIManager.SetToFront(ui.canvas);
        ui.sharingPanel?.SetActive(true);
        // Taken afresh at each opening and kept in one field, so the text on show is the text that
        // TwitterPostButton sends.
        ui.message = ui.sharing?.Description ?? "";
        if (ui.messageText is not null) ui.messageText.Value = ui.message;
        ui.ChangeState(SHARING_STATE.MAIN);
        ui.UpdateTwitterButton(ui.TwitterShared);
        return ui;
    }

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        sharing ??= GetComponent<Sharing>();
        loginLabel = loginButton?.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        // Paired with the removal in OnDestroy; without that, Sharing's event would keep calling a
        // destroyed window.
        if (sharing is not null) sharing.OnTwitterComplete += OnPosted;
    }

    protected override void OnDestroy()
    {
        if (sharing is not null) sharing.OnTwitterComplete -= OnPosted;
    }

    protected override void Update()
    {
        if (STATE == SHARING_STATE.NONE) return;
        // Only the top window answers the back key, so a window lying over this one can take the
        // key without closing both.
        if (canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown) Close();
        if (loginLabel is not null)
        {
            var name = Sharing.TwitterUserName;
            var label = name.Length > 0 ? "@" + name : XLocalization.Get(TouchToLoginKey);
            if (loginLabel.Value != label) loginLabel.Value = label;
        }
    }

    /// <summary>
    /// At most one panel is active afterwards, and NONE switches off both. The surrounding
    /// sharingPanel is not touched, so Close hides that itself.
    /// </summary>
    public void ChangeState(SHARING_STATE s)
    {
        STATE = s;
        mainPanel?.SetActive(s == SHARING_STATE.MAIN);
        twitterPanel?.SetActive(s == SHARING_STATE.TWITTER);
    }

    /// <summary>
    /// Goes back one level per call: from TWITTER the first call returns to MAIN, and the second
    /// leaves UIManager's windows and hides the panel. In NONE only the canvas is taken out of
    /// UIManager.
    /// </summary>
    public void Close()
    {
        switch (STATE)
        {
            case SHARING_STATE.NONE:
                if (canvas is not null) UIManager.Remove(canvas);
                break;
            case SHARING_STATE.MAIN:
                ChangeState(SHARING_STATE.NONE);
                if (canvas is not null) UIManager.Remove(canvas);
                sharingPanel?.SetActive(false);
                break;
            case SHARING_STATE.TWITTER:
                ChangeState(SHARING_STATE.MAIN);
                break;
        }
    }

    public void UpdateTwitterButton(bool success)
    {
        TwitterShared = success;
        var body = TwitterButton?.GetComponent<Image>();
        if (body is not null) body.Color = TwitterShared ? new Color(0.45f, 0.47f, 0.52f) : UiTheme.Primary.Body;
        TwitterCompleteImage?.GameObject.SetActive(TwitterShared);
    }

    public void ShowTwitterPanel()
    {
        // Once the message has been posted the button stays visible in grey but no longer leads to
        // the post panel.
        if (!TwitterShared) ChangeState(SHARING_STATE.TWITTER);
    }

    public void FBButton_OnClick()
    {
        if (!FBShared) sharing?.FBShare(message);
    }

    public void TwitterPostButton()
    {
        if (sharing is null || posting) return;
        // The application's keys and the linked account's token are separate conditions, and both
        // are needed. This branch leaves posting false, so a result event raised here is ignored
        // by OnPosted and the player sees just the one alert below.
        if (!sharing.TwitterSettings.IsSetUp || sharing.m_AccessTokenResponse.Token.Length == 0)
        {
            // Said at once: nothing would go out.
            sharing.OnPostTweet(false);
            AlertWindow.Show(XLocalization.Get(NotSetUpKey));
            return;
        }
        // Set before the call: a result that arrived while the flag was still false would be
        // dropped by OnPosted.
        posting = true;
        if (postButton is not null) postButton.Interactable = false;
        sharing.TwitterPostTweet(message);
    }

    private void OnPosted(bool success)
    {
        if (!posting) return;
        posting = false;
        if (postButton is not null) postButton.Interactable = true;
        // Only success returns to the main panel. After a failure the post panel stays open with
        // its button enabled again, so the player can retry.
        if (success)
        {
            UpdateTwitterButton(true);
            ChangeState(SHARING_STATE.MAIN);
        }
        AlertWindow.Show(XLocalization.Get(success ? PostedKey : NotPostedKey));
    }

    /// <summary>Linking an account is not offered in this build: the button says how posting gets set up.</summary>
    public void TwitterLoginButton_OnClick()
    {
        // With an account linked, a click does nothing; the button then serves only to show the
        // name.
        if (Sharing.TwitterUserName.Length == 0) AlertWindow.Show(XLocalization.Get(NotSetUpKey));
    }

    public void TwitterPinButton() { }
}
