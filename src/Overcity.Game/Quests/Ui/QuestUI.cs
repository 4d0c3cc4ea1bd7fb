using Overcity.Game.Theme;
using System.Collections;
using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.UI;
using Overcity.Game.Controls;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Quests.Ui;

/// <summary>
/// The quest's pieces of the HUD: the quest button while one is on offer (its key opens the offer too),
/// the panel with the title (the info button), the time and enemies left while it runs, the notice at
/// its end and, after a success, its ending text for 5 s. Every text is made once per value, so a
/// running quest allocates nothing per frame.
/// </summary>
public sealed class QuestUI : Behaviour
{
    public const float DoneTextSeconds = 5f;
    public const float NoticeSeconds = 3f;

    public Button? questButton;
    public Image? questButtonImage;
    public Button? infoButton;
    public Text? titleText;
    /// <summary>The quest's icon beside its title on the running panel (optional).</summary>
    public Image? titleIcon;
    public Text? enemyText;
    public Text? timeText;
    public Text? doneText;
    /// <summary>The box behind the ending text, shown with it.</summary>
    public GameObject? doneBox;
    /// <summary>The panel that holds the title and the counters (shown while a quest runs).</summary>
    public GameObject? runningPanel;
    public string completeMsg = "Quest completed";
    public string failedMsg = "Quest failed";
    public string enemiesLeft = "Enemies left";
    public string timeLeft = "Time left";

    public static string sTamplate1 = "{0} : {1}";
    public static string sTamplate2 = "{0} : {1} : {2}";
    public static string sTamplate3 = "00";

    private UrbDialogWindow.AcceptHadler? infoAccept;
    private readonly CounterTexts times = new();
    private readonly CounterTexts counts = new();
    private int shownSeconds = -1;
    private int shownEnemies = -1;
    private Routine? doneRoutine;
    private Func<int, string>? makeTime, makeCount;

    private bool DialogOpen => World.FindObjectOfType<UrbDialogWindow>() is not null;

    /// <summary>Whether the info panel (and so a running quest's display) is up.</summary>
    public bool ShowsRunning => infoButton.IsAlive() && infoButton.GameObject.ActiveSelf;

    protected override void Awake()
    {
        makeTime = x => FormatTime(timeLeft, x);
        makeCount = x => string.Format(CultureInfo.InvariantCulture, sTamplate1, enemiesLeft, x);
    }

    protected override void Start()
    {
        LocalizeStrings();
        UrbQuestSystem.OnQuestAvaibaile += OnQuestAvailable;
        UrbQuestSystem.OnQuestStarted += OnQuestStarted;
        UrbQuestSystem.OnQuestCompleted += OnQuestCompleted;
        Show(questButton, false);
        Show(infoButton, false);
        Show(enemyText, false);
        Show(timeText, false);
        Show(doneText, false);
        doneBox?.SetActive(false);
        runningPanel?.SetActive(false);
        questButton?.OnClick.Add(QuestButton_OnClick);
        infoButton?.OnClick.Add(InfoButton_OnClick);
        if (GameMenu.Instance is { } menu) FinalInfo.AttachTo(menu);
        // Built after an offer was already made (a HUD rebuilt mid-scene): show what stands.
        if (UrbQuestSystem.inst is { } system && system.World == World)
        {
            if (system.CurrentState == UrbQuestSystem.State.Offered) OnQuestAvailable();
            else if (system.CurrentState == UrbQuestSystem.State.Running) OnQuestStarted();
        }
    }

    protected override void OnDestroy()
    {
        UrbQuestSystem.OnQuestAvaibaile -= OnQuestAvailable;
        UrbQuestSystem.OnQuestStarted -= OnQuestStarted;
        UrbQuestSystem.OnQuestCompleted -= OnQuestCompleted;
    }

    public void LocalizeStrings()
    {
        completeMsg = XLocalization.Get(completeMsg);
        failedMsg = XLocalization.Get(failedMsg);
        enemiesLeft = XLocalization.Get(enemiesLeft);
        timeLeft = XLocalization.Get(timeLeft);
        times.Reset();
        counts.Reset();
    }

    public void OnQuestAvailable()
    {
        Show(questButton, true);
        if (questButtonImage is not null && UrbQuestSystem.curQuestIcon != VectorIcon.None) questButtonImage.Icon = UrbQuestSystem.curQuestIcon;
        Show(timeText, false);
        Show(enemyText, false);
    }

    public void QuestButton_OnClick()
    {
        if (UrbQuestSystem.inst?.CurrentState != UrbQuestSystem.State.Offered) return;
        if (DialogOpen) return;
        var dialog = UrbDialogWindow.Show(XLocalization.Get(UrbQuestSystem.curQuestName), XLocalization.Get(UrbQuestSystem.curQuestDescr),
            UrbQuestSystem.curGoldAd, UrbQuestSystem.curXPAd, AcceptQuestButton_OnClick, DeclineQuestButton_OnClick);
        ShowIcon(dialog);
    }

    public void InfoButton_OnClick()
    {
        if (DialogOpen) return;
        infoAccept ??= () => Engine.Diagnostics.Log.Info("info_button");
        var dialog = UrbDialogWindow.Show(XLocalization.Get(UrbQuestSystem.curQuestName), XLocalization.Get(UrbQuestSystem.curQuestDescr),
            UrbQuestSystem.curGoldAd, UrbQuestSystem.curXPAd, infoAccept, null);
        ShowIcon(dialog);
    }

    private static void ShowIcon(UrbDialogWindow? dialog)
    {
        if (dialog?.Transform.Find("Panel")?.Find("Header")?.Find("QuestIcon")?.GameObject.GetComponent<Image>() is { } icon
            && UrbQuestSystem.curQuestIcon != VectorIcon.None)
            icon.Icon = UrbQuestSystem.curQuestIcon;
    }

    public void AcceptQuestButton_OnClick() => UrbQuestSystem.AcceptQuest();

    public void DeclineQuestButton_OnClick() => UrbQuestSystem.DeclineQuest();

    public void OnQuestStarted()
    {
        Show(questButton, false);
        Show(infoButton, true);
        runningPanel?.SetActive(true);
        if (titleText is not null) titleText.Value = XLocalization.Get(UrbQuestSystem.curQuestName);
        if (titleIcon is not null && UrbQuestSystem.curQuestIcon != VectorIcon.None) titleIcon.Icon = UrbQuestSystem.curQuestIcon;
        Show(timeText, UrbQuestSystem.curQuestTime > 0f);
        Show(enemyText, UrbQuestSystem.curQuestEnemies > 0);
        shownSeconds = shownEnemies = -1;
        times.Prepare(DisplaySeconds(UrbQuestSystem.curQuestTime), makeTime!);
        counts.Prepare(UrbQuestSystem.curQuestEnemies, makeCount!);
        RefreshCounters();
    }

    protected override void Update()
    {
        if (questButton.IsAlive() && questButton.GameObject.ActiveInHierarchy && Input.GetButtonDown(InputNames.Quest)
            && !DialogOpen) QuestButton_OnClick();
        else if (ShowsRunning && Input.GetButtonDown(InputNames.Quest) && !DialogOpen) InfoButton_OnClick();
        RefreshCounters();
    }

    private void RefreshCounters()
    {
        if (enemyText.IsAlive() && enemyText.GameObject.ActiveSelf)
        {
            int n = Math.Max(0, UrbQuestSystem.curQuestEnemies);
            if (n != shownEnemies)
            {
                shownEnemies = n;
                enemyText.Value = counts.Get(n, makeCount!);
            }
        }
        if (timeText.IsAlive() && timeText.GameObject.ActiveSelf)
        {
            int s = DisplaySeconds(UrbQuestSystem.curQuestTime);
            if (s != shownSeconds)
            {
                shownSeconds = s;
                timeText.Value = times.Get(s, makeTime!);
            }
        }
    }

    public void OnQuestCompleted(bool success)
    {
        UINotification.ShowNotification(UrbQuestSystem.curQuestIcon != VectorIcon.None ? UrbQuestSystem.curQuestIcon : GameIcons.Quest,
            success ? completeMsg : failedMsg, NoticeSeconds, false, null, UINotificationParameters.TopSmall);
        Show(timeText, false);
        Show(enemyText, false);
        Show(infoButton, false);
        runningPanel?.SetActive(false);
        // With advertising in the build, the game menu goes off and on at once, so everything under it runs its
        // switching-off and switching-on again (the advertising manager's banners and offers refresh there).
        if (Ads.AdsManager.Instance.IsAlive() && GameMenu.Instance is { } menu && menu.GameObject.ActiveSelf)
        {
            menu.GameObject.SetActive(false);
            menu.GameObject.SetActive(true);
        }
        if (success)
        {
            if (doneRoutine is not null) StopRoutine(doneRoutine);
            doneRoutine = StartRoutine(ShowDoneText());
        }
    }

    public IEnumerator ShowDoneText()
    {
        if (doneText is null) yield break;
        doneText.Value = XLocalization.Get(UrbQuestSystem.curQuestEndingText);
        Show(doneText, true);
        doneBox?.SetActive(true);
        yield return new WaitForSeconds(DoneTextSeconds);
        Show(doneText, false);
        doneBox?.SetActive(false);
        doneRoutine = null;
    }

    /// <summary>
    /// The whole seconds the timer shows: the time rounded to the millisecond, never below 0 (the last
    /// frame's overshoot shows "00").
    /// </summary>
    public static int DisplaySeconds(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        double ms = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        return (int)Math.Min(int.MaxValue, Math.Floor(ms / 1000.0));
    }

    /// <summary>"Time left : 01 : 05": minutes and seconds of a time span; hours are not shown (3,605 s gives 00 : 05).</summary>
    public static string FormatTime(string label, int totalSeconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, totalSeconds));
        return string.Format(CultureInfo.InvariantCulture, sTamplate2, label,
            span.Minutes.ToString(sTamplate3, CultureInfo.InvariantCulture), span.Seconds.ToString(sTamplate3, CultureInfo.InvariantCulture));
    }

    private static void Show(Component? c, bool shown)
    {
        if (c.IsAlive() && c.GameObject.ActiveSelf != shown) c.GameObject.SetActive(shown);
    }

    /// <summary>A counter's texts by value, made once each (prepared at a quest's start), so counting down allocates nothing.</summary>
    private sealed class CounterTexts
    {
        private string?[] texts = [];

        public void Reset() => texts = [];

        public void Prepare(int upTo, Func<int, string> make)
        {
            int n = Math.Clamp(upTo, 0, 3600) + 1;
            if (texts.Length < n) Array.Resize(ref texts, n);
            for (int i = 0; i < n; i++) texts[i] ??= make(i);
        }

        public string Get(int value, Func<int, string> make)
        {
            if ((uint)value >= (uint)texts.Length) return make(value);
            return texts[value] ??= make(value);
        }
    }
}
