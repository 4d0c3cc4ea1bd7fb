using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// The menu scene: a start panel that may wait for the network, the main panel, and the settings, level,
/// loading, exit, social and e-mail panels, one at a time. The back key walks back through them while the
/// menu is the top window. Levels start through <see cref="LevelsManager"/>.
/// </summary>
public sealed class MainMenu : Behaviour
{
    static MainMenu() => RunReset.Register<MainMenu>(static () => { ResetRun(); cached = null; });

    public enum State { Init = 0, Social = 1, Email = 2, Menu = 3, Settings = 4, Levels = 5, Loading = 6, Exit = 7 }

    public const string InvalidEmailKey = "Invalid e-mail...";
    public const string LoadingKey = "Loading";
    public const string NoNetworkKey = "WifiConnectionRequire";

    public GameObject? initPanel;
    public GameObject? mainPanel;
    public GameObject? settingsPanel;
    public GameObject? levelsPanel;
    public GameObject? exitPanel;
    public GameObject? loadingPanel;
    public GameObject? socialPanel;
    public GameObject? emailPanel;
    public GameObject? qlnusButton;
    public GameObject? shopButton;
    public GameObject? exitButton;
    public bool tutorial;
    public bool requireInternet;
    public bool login;
    public Text? notify;
    public GameObject? confirmButton;
    public InputField? emailInputField;
    public Button? followUsButton;
    public Button? moreAppsButton;
    public State state;
    public Canvas? canvas;
    /// <summary>Whether the shop is part of the game; its button stays hidden until it is.</summary>
    public bool useShop;

    public static bool noInternetWindowShowed;
    public static bool socialPanelShowed;

    /// <summary>Raised after every change of panel.</summary>
    public event Action<State>? StateChanged;

    private static MainMenu? cached;

    public static MainMenu? Instance
    {
        get
        {
            if (cached.IsAlive() && cached!.World == World.Current) return cached;
            cached = World.HasCurrent ? World.Current.FindObjectOfType<MainMenu>() : null;
            return cached;
        }
    }

    /// <summary>Forgets what was shown in this run (a new run, tests).</summary>
    public static void ResetRun() => noInternetWindowShowed = socialPanelShowed = false;

    protected override void Awake()
    {
        cached = this;
        // The player's own choice in the settings wins over the configured default.
        Settings.LanguageChoice.Start();
        canvas = GetComponent<Canvas>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(cached, this)) cached = null;
    }

    protected override void Start()
    {
        shopButton?.SetActive(useShop);
        AppInfo.Pause = false;
        if (canvas is not null) UIManager.SetToFront(canvas);
        InitPanel();
        exitButton?.SetActive(OperatingSystem.IsWindows() || OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());
        followUsButton?.OnClick.Add(() => OpenLink(AppInfo.Instance.FacebookPublicUrl));
        moreAppsButton?.OnClick.Add(() => OpenLink(AppInfo.AccountUrl));
    }

    private static void OpenLink(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) Log.Info("[MainMenu] No address is configured for this button.");
        else Application.OpenUrl(address);
    }

    /// <summary>Runs the start panel again (the menu scene does it when it starts).</summary>
    public void RunStartPanel()
    {
        state = State.Init;
        InitPanel();
    }

    private void InitPanel()
    {
        AppInfo.Pause = false;
        initPanel?.SetActive(true);
        mainPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        levelsPanel?.SetActive(false);
        exitPanel?.SetActive(false);
        if (notify is not null) notify.Value = XLocalization.Get(LoadingKey);
        confirmButton?.SetActive(false);
        if (!requireInternet || Application.IsNetworkReachable || noInternetWindowShowed)
        {
            BackButton();
            return;
        }
        if (notify is not null) notify.Value = XLocalization.Get(NoNetworkKey);
        confirmButton?.SetActive(true);
        noInternetWindowShowed = true;
    }

    private static bool reportedStart;

    protected override void Update()
    {
        if (!reportedStart && state == State.Menu)
        {
            reportedStart = true;
            Log.Info($"[MainMenu] The menu answers {StartupTimer.SecondsSinceProcessStart:0.00} s after the process started.");
        }
        if (canvas is null || !UIManager.isTopWindow(canvas) || ChannelModals.Count > 0) return;
        if (AppInfo.Pause) AppInfo.Pause = false;
        if (BackKey.WentDown && !Settings.KeyRebinding.BlocksBackKey) BackButton();
    }

    /// <summary>Shows the panel of <paramref name="s"/> and hides the others.</summary>
    public void ChangeState(State s)
    {
        state = s;
        initPanel?.SetActive(s == State.Init);
        mainPanel?.SetActive(s == State.Menu);
        settingsPanel?.SetActive(s == State.Settings);
        levelsPanel?.SetActive(s == State.Levels);
        exitPanel?.SetActive(s == State.Exit);
        loadingPanel?.SetActive(s == State.Loading);
        socialPanel?.SetActive(s == State.Social);
        emailPanel?.SetActive(s == State.Email);
        if (s == State.Social) socialPanelShowed = true;
        StateChanged?.Invoke(s);
    }

    /// <summary>One step back from the current panel.</summary>
    public void BackButton()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        switch (state)
        {
            case State.Init: ChangeState(login && !socialPanelShowed ? State.Social : State.Menu); break;
            case State.Social: ChangeState(State.Menu); break;
            case State.Email: ChangeState(State.Social); break;
            case State.Menu: ChangeState(State.Exit); break;
            case State.Settings:
            case State.Levels:
            case State.Exit:
                ChangeState(State.Menu);
                break;
        }
    }

    public void PlayButton()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        ClientIdeSystem.Control(ClientIde.Native, "101", true);
        if (LevelsManager.HasLevels)
        {
            ChangeState(State.Levels);
            return;
        }
        ChangeState(State.Loading);
        LevelsManager.LoadGameLevel(0);
    }

    public void LevelsButton() => ChangeState(State.Levels);

    public void LoadLevel(int id)
    {
        ChangeState(State.Loading);
        LevelsManager.LoadGameLevel(id);
    }

    public void SettingsButton()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        ClientIdeSystem.Control(ClientIde.Interstitial, true);
        ChangeState(State.Settings);
    }

    // The windows of other features open by name, so the menu needs to know none of them.
    public void AchievementsButton() => Features.GameWindows.Open(Features.GameWindows.Achievements);

    public void ShopButton_OnClick() => Features.GameWindows.Open(Features.GameWindows.Shop);

    public void CollectionButton_OnClick() => Features.GameWindows.Open(Features.GameWindows.Collection);

    public void LeaderboardButton_OnClick() => Features.GameWindows.Open(Features.GameWindows.Leaderboard);

    public void VKButton_OnClick() => Features.GameWindows.Open(Features.GameWindows.Social);

    public void ExitButton() => Application.Quit();

    public void EmailButton_OnClick() => ChangeState(State.Email);

    /// <summary>Checks the typed address; an invalid one is replaced with a note saying so.</summary>
    public void ConfirmEmailButton_OnClick()
    {
        if (emailInputField is null) return;
        if (!EmailAddress.IsValid(emailInputField.Value)) emailInputField.Value = XLocalization.Get(InvalidEmailKey);
    }

    public void QLNUSButton_OnClick() => LevelLoader.Instance?.LoadLevel("QLNUS", false);

    public void FBButton_OnClick() { }
}
