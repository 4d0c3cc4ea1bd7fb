using System.Collections;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Controls;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Ui;

/// <summary>
/// The in-game screens of a level: the game itself, the pause panel, the result panel, the loading
/// screen and the offer to continue after a short break. It pays the reward of the end of play once,
/// and while its canvas is the top window it holds the game paused outside play and answers the back key.
/// </summary>
public sealed class GameMenu : Behaviour
{
    static GameMenu() => RunReset.Register<GameMenu>(static () => { OnReplaySuccess = null; cached = null; });

    public enum State { Normal = 0, Pause = 1, Complete = 2, Loading = 3, ReplayRequest = 4, ReplayDone = 5, Sharing = 6 }

    public delegate void ReplaySuccessDelegate();

    public GameObject? gamePanel;
    public GameObject? pausePanel;
    public GameObject? endPanel;
    public GameObject? userPanel;
    public GameObject? loadingPanel;
    public GameObject? replayRequestPanel;
    public GameObject? replayDonePanel;
    public GameObject? FacebookLoginButton;
    public GameObject? RewardedVideoButton;
    public Text? finalLabel;
    public float endDelay = 3f;
    public int gold;
    public int xp;
    public int progress = -1;
    public bool won;
    public int addReplaysAmount = 1;
    public int replaysAmount;
    /// <summary>The function keys end play (developer builds only).</summary>
    public bool debug = Application.DeveloperMode;
    public State state;
    public Canvas? canvas;

    /// <summary>True from the end of play until a continue is granted: a second end meanwhile is ignored.</summary>
    public bool ended;

    /// <summary>The settings are open over the pause panel; the back key closes them first.</summary>
    public bool settingsOpen;

    public static event ReplaySuccessDelegate? OnReplaySuccess;

    /// <summary>Raised once per end of play, after the result is stored.</summary>
    public event Action? Ended;

    /// <summary>Raised after every change of state.</summary>
    public event Action<State>? StateChanged;

    private static GameMenu? cached;
    /// <summary>Heroes that died in this run: a granted continue revives them.</summary>
    private readonly List<CharLife> fallen = [];
    private Routine? endRoutine;

    public static GameMenu? Instance
    {
        get
        {
            if (cached is not null && cached.IsAlive() && cached.World == World.Current) return cached;
            cached = World.HasCurrent ? GameObject.FindObjectOfType<GameMenu>() : null;
            return cached;
        }
    }

    public int Gold => gold;
    public int XP => xp;
    public int Progress => progress;
    public bool Won => won;
    public bool IsLastLevel => LevelsManager.LevelsCount == LevelsManager.currentLevel + 1;

    protected override void Awake()
    {
        // A menu left from an earlier world (a finished run, a test) is not this world's.
        if (cached is null || !cached.IsAlive() || cached.World != World) cached = this;
        canvas = GetComponent<Canvas>();
        CharLife.HeroDied += HeroFell;
    }

    protected override void Start()
    {
        replaysAmount = addReplaysAmount;
        ChangeState(State.Normal);
        if (canvas is not null) UIManager.SetToFront(canvas);
        var loader = GetComponent<LevelLoader>();
        if (loader is not null) loader.Started += OnLoadStarted;
        LevelLoader.ReportFirstFrame(World.Scenes.ActiveScene.Name);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(cached, this)) cached = null;
        CharLife.HeroDied -= HeroFell;
        var loader = GetComponent<LevelLoader>();
        if (loader is not null) loader.Started -= OnLoadStarted;
    }

    private void HeroFell(CharLife hero)
    {
        OnEnd(false, 0, 0, -1);
        if (!fallen.Contains(hero)) fallen.Add(hero);
    }

    private void OnLoadStarted(string scene) => ChangeState(State.Loading);

    protected override void Update()
    {
        if (canvas is not null && UIManager.isTopWindow(canvas) && ChannelModals.Count == 0)
        {
            bool pause = state != State.Normal;
            if (AppInfo.Pause != pause) AppInfo.Pause = pause;
            if (BackKey.WentDown && !Settings.KeyRebinding.BlocksBackKey) OnBackKey();
        }
        if (debug && Application.DeveloperMode) DebugKeys();
    }

    private void OnBackKey()
    {
        switch (state)
        {
            case State.Normal: OnPause(); break;
            case State.Pause:
                if (!GameMenuScreens.CloseSettings(this)) OnBack();
                break;
            case State.Complete: OnMenu(); break;
            case State.ReplayRequest: ChangeState(State.Complete); break;
        }
    }

    private void DebugKeys()
    {
        if (Input.GetKeyDown(DeveloperKeys.EndWon)) OnEnd(true, 0, 0, -1);
        else if (Input.GetKeyDown(DeveloperKeys.EndWonGold)) OnEnd(true, 1000, 0, -1);
        else if (Input.GetKeyDown(DeveloperKeys.EndWonGoldXp)) OnEnd(true, 1000, 1000, -1);
        else if (Input.GetKeyDown(DeveloperKeys.EndWonStars)) OnEnd(true, 1000, 1000, 3);
        else if (Input.GetKeyDown(DeveloperKeys.EndLost)) OnEnd(false, 0, 0, -1);
    }

    /// <summary>Shows the panel of <paramref name="s"/> and hides the others.</summary>
    public void ChangeState(State s)
    {
        if (s != State.Pause) GameMenuScreens.CloseSettings(this);
        state = s;
        gamePanel?.SetActive(s == State.Normal);
        userPanel?.SetActive(s == State.Normal);
        pausePanel?.SetActive(s == State.Pause);
        endPanel?.SetActive(s == State.Complete);
        loadingPanel?.SetActive(s == State.Loading);
        replayRequestPanel?.SetActive(s == State.ReplayRequest);
        replayDonePanel?.SetActive(s == State.ReplayDone);
        if (s == State.ReplayRequest)
            RewardedVideoButton?.SetActive(!UserProfile.rewardedVideoShowed && !AppInfo.Instance.proVersion);
        // The pointer may be locked for mouse look; a panel needs it.
        if (s != State.Normal) Input.MouseCaptured = false;
        StateChanged?.Invoke(s);
    }

    public void OnPause()
    {
        ChangeState(State.Pause);
        ClientIdeSystem.Control(ClientIde.Native, "101");
    }

    public void OnBack()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        ChangeState(state == State.ReplayRequest ? State.Complete : State.Normal);
    }

    public void OnMenu()
    {
        LevelsManager.LoadLevel(LevelsManager.MenuScene);
        ChangeState(State.Loading);
        ClientIdeSystem.Control(ClientIde.Native, "108");
    }

    public void OnRestart()
    {
        // A test ground played on its own is not a level: restarting it starts it again.
        string active = World.Scenes.ActiveScene.Name;
        if (active != LevelsManager.Playable(World.Scenes, LevelsManager.SceneNameFor(LevelsManager.currentLevel)))
            LevelsManager.LoadLevel(active);
        else
            LevelsManager.LoadGameLevel(LevelsManager.currentLevel);
        ClientIdeSystem.Control(ClientIde.Native, "108");
    }

    public void OnNextLevel()
    {
        ClientIdeSystem.Control(ClientIde.Native, "108");
        if (!IsLastLevel) LevelsManager.LoadGameLevel(LevelsManager.currentLevel + 1);
    }

    /// <summary>Asks for the break that buys a continue; a cancelled one leaves the offer open.</summary>
    public void RVButton_OnClick() =>
        ClientIdeSystem.Control(ClientIde.Video, Channel.RewardBreak.Respawn, true, granted => { if (granted) GrantContinue(); });

    public void FBButton_OnClick() { }

    /// <summary>The profile with the achievements, over the pause panel.</summary>
    public void AchievementsButton() => Features.GameWindows.Open(Features.GameWindows.Achievements);

    public void ShareButton_OnClick() { }

    /// <summary>Ends play with a result. A second end while one is in progress (waiting for the result panel,
    /// in the continue offer, or on the result panel) is ignored, so a reward is paid once.</summary>
    public void OnEnd(bool won, int goldAward, int xpAward, int progress)
    {
        if (ended || state == State.Complete) return;
        ended = true;
        gold = goldAward;
        xp = xpAward;
        this.won = won;
        this.progress = progress;
        if (won) LevelsManager.SetStatus(LevelsManager.currentLevel + 1, true);
        AchievementsManager.AddGold(goldAward);
        AchievementsManager.AddXP(xpAward);
        Log.Info(won ? "[GameMenu] Play ended: won." : "[GameMenu] Play ended: the hero is dead.");
        Ended?.Invoke();
        if (replaysAmount <= 0 || won || UserProfile.rewardedVideoShowed) endRoutine = StartRoutine(ShowResultLater());
        else ChangeState(State.ReplayRequest);
    }

    private IEnumerator ShowResultLater()
    {
        yield return new WaitForSeconds(endDelay);
        endRoutine = null;
        ChangeState(State.Complete);
    }

    /// <summary>A continue was granted after a lost run: play goes on and listeners revive the hero.</summary>
    public void GrantContinue()
    {
        if (!ended) return;
        ended = false;
        StopRoutine(endRoutine);
        endRoutine = null;
        ChangeState(State.ReplayDone);
        replaysAmount -= 1;
        UserProfile.rewardedVideoShowed = true;
        Log.Info("[GameMenu] A continue was granted.");
        foreach (var hero in fallen)
            if (hero.IsAlive()) hero.RestoreHealth();
        OnReplaySuccess?.Invoke();
    }
}
