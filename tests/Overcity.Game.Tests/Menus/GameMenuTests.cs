/*
 * Drives the in-level GameMenu and the static LevelsManager through a MenuSession, which runs
 * frames, feeds keys and clicks and records the calls made to the host. Level starts a small
 * registered scene and the tests then act on GameMenu.Instance, by direct calls or by input, and
 * let frames or seconds pass before reading the outcome. State, time scale, gold, stored level
 * status and recorded host calls are what they compare. The level tests check stored progress,
 * scene naming and the two ways of loading a scene, with and without a LevelLoader.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;
using State = Overcity.Game.Ui.GameMenu.State;

namespace Overcity.Game.Tests.Menus;

public class GameMenuTests
{
    /// <summary>
    /// RegisterTestLevel registers the scene under this name and Level asks the session to start
    /// it, so both must use the same constant.
    /// </summary>
    public const string TestLevel = "TestLevel";

    /// <summary>A bare level: the window manager and the game menu with its screens.</summary>
    private static void RegisterTestLevel(SceneManager scenes) =>
        scenes.Register(SceneDefinition.FromAction(TestLevel, _ =>
        {
            var ui = new GameObject("Interface");
            UiBuilder.Canvas(ui, -100);
            ui.AddComponent<UIManager>();
            GameMenuScreens.Create(World.Current);
        }));

    /// <summary>
    /// Hands over the registration as a callback so the session can add the scene to its own scene
    /// manager. The dev flag matters to the F4 test; the others keep the default false.
    /// </summary>
    private static MenuSession Level(bool dev = false) => new(TestLevel, dev, RegisterTestLevel);

    /// <summary>
    /// Normal is the one row that expects two panels, gamePanel and userPanel. Sharing matches none
    /// of the comparisons, so with it all seven panels must be hidden and the time scale must still
    /// be 0.
    /// </summary>
    [Theory]
    [InlineData(State.Normal)]
    [InlineData(State.Pause)]
    [InlineData(State.Complete)]
    [InlineData(State.Loading)]
    [InlineData(State.ReplayRequest)]
    [InlineData(State.ReplayDone)]
    [InlineData(State.Sharing)]
    public void Each_state_shows_its_panel_only_and_the_game_runs_only_in_normal(State state)
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        m.ChangeState(state);
        s.Frames(1);
        Assert.Equal(state == State.Normal, m.gamePanel!.ActiveSelf);
        Assert.Equal(state == State.Normal, m.userPanel!.ActiveSelf);
        Assert.Equal(state == State.Pause, m.pausePanel!.ActiveSelf);
        Assert.Equal(state == State.Complete, m.endPanel!.ActiveSelf);
        Assert.Equal(state == State.Loading, m.loadingPanel!.ActiveSelf);
        Assert.Equal(state == State.ReplayRequest, m.replayRequestPanel!.ActiveSelf);
        Assert.Equal(state == State.ReplayDone, m.replayDonePanel!.ActiveSelf);
        Assert.Equal(state == State.Normal ? 1f : 0f, Time.TimeScale);
    }

    /// <summary>
    /// A null command means that the step must send no ADShowNative call. ReplayDone and Sharing
    /// ignore the key: the state stays and nothing is sent. ReplayRequest moves on to Complete,
    /// which turns the offer down, also without a command.
    /// </summary>
    [Theory]
    [InlineData(State.Normal, State.Pause, "101")]
    [InlineData(State.Pause, State.Normal, "108")]
    [InlineData(State.Complete, State.Loading, "108")]
    [InlineData(State.ReplayRequest, State.Complete, null)]
    [InlineData(State.ReplayDone, State.ReplayDone, null)]
    [InlineData(State.Sharing, State.Sharing, null)]
    public void The_back_key_acts_by_state(State from, State to, string? command)
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        m.ChangeState(from);
        s.Frames(1);
        // Counted after ChangeState and its frame, so commands sent while reaching the starting
        // state stay out of the comparison.
        int before = s.Host.Calls.Count;
        s.Back();
        Assert.Equal(to, m.state);
        // Calls to other host methods are filtered out, so the rows fix the ADShowNative
        // parameters alone.
        var sent = s.CallsSince(before).Where(c => c.Method == "ADShowNative").Select(c => c.Parameter).ToList();
        Assert.Equal(command is null ? [] : [command], sent);
    }

    [Fact]
    public void The_back_key_under_another_window_belongs_to_that_window()
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        var dialog = DialogWindow.Show("?", null, null)!;
        // Lets the dialog settle as the window on top before the key arrives. The first press then
        // closes the dialog and leaves the level running; the second, a frame later, reaches the
        // game menu and pauses.
        s.Frames(2);
        s.Back();
        Assert.False(dialog.IsAlive());
        Assert.Equal(State.Normal, m.state);
        s.Frames(1);
        s.Back();
        Assert.Equal(State.Pause, m.state);
    }

    /// <summary>
    /// With a continue left, a loss goes to ReplayRequest inside the OnEnd call, with no end delay.
    /// The two further calls, one of them a win, must change nothing: gold rises by 50 in total,
    /// not by 150.
    /// </summary>
    [Fact]
    public void A_death_with_a_continue_left_offers_it_at_once_and_pays_once()
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        int gold = AchievementsManager.CurrentGold;
        m.OnEnd(false, 50, 0, -1);
        Assert.Equal(State.ReplayRequest, m.state);
        Assert.True(m.RewardedVideoButton!.ActiveSelf);
        m.OnEnd(false, 50, 0, -1);
        m.OnEnd(true, 50, 0, -1);
        Assert.Equal(gold + 50, AchievementsManager.CurrentGold);
        s.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The second call comes after 1 second, when the state is still Normal, so the guard cannot
    /// rest on the state alone. The third comes once the result is shown and reports a loss, yet
    /// won stays true, progress stays 2 and the 100 gold is paid once.
    /// </summary>
    [Fact]
    public void A_win_waits_the_end_delay_then_shows_the_result_and_a_second_end_meanwhile_is_ignored()
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        int gold = AchievementsManager.CurrentGold;
        m.OnEnd(true, 100, 10, 2);
        s.Seconds(1f);
        m.OnEnd(true, 100, 10, 2);
        Assert.Equal(State.Normal, m.state);
        s.Seconds(2.2f);
        Assert.Equal(State.Complete, m.state);
        m.OnEnd(false, 100, 10, 2);
        Assert.Equal(gold + 100, AchievementsManager.CurrentGold);
        Assert.True(m.won);
        Assert.Equal(2, m.progress);
        Assert.True(LevelsManager.GetStatus(1));
    }

    [Fact]
    public void The_continue_is_offered_once_per_run_and_the_break_revives_through_the_event()
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        int revived = 0;
        GameMenu.ReplaySuccessDelegate onRevive = () => revived++;
        // The event is static and outlives this session, so the handler has to come off in the
        // finally block even when an assertion fails.
        GameMenu.OnReplaySuccess += onRevive;
        try
        {
            m.OnEnd(false, 0, 0, -1);
            s.Click(m.RewardedVideoButton!.GetComponent<Button>()!);
            Assert.Contains(("TestADShowVideo", "rv"), s.Host.Calls);
            // The recording host shows no break; the host answers that the break ran to its end.
            Game.Channel.ClientIdeMessage.Post("callMsg", "rewarded");
            // The posted answer is handled as frames run, not inside Post, so the state is read
            // two frames later.
            s.Frames(2);
            Assert.Equal(State.ReplayDone, m.state);
            Assert.Equal(1, revived);
            Assert.Equal(0, m.replaysAmount);
            Assert.True(UserProfile.RewardedVideoShowed);
            // A direct OnBack leaves ReplayDone and resumes play, whereas the back key does
            // nothing in that state.
            m.OnBack();
            Assert.Equal(State.Normal, m.state);

            // The revive has cleared the ended run, so a new end is accepted. With replaysAmount
            // at 0 there is no offer: the state stays Normal through the end delay and then
            // becomes Complete.
            m.OnEnd(false, 0, 0, -1);
            Assert.Equal(State.Normal, m.state);
            s.Seconds(3.1f);
            Assert.Equal(State.Complete, m.state);

            // A new level in the same run: a continue is still left, but the break was already watched.
            m.OnRestart();
            // The restart builds a new GameMenu, so the wait looks for an instance other than m
            // that has reached Normal. From here on the assertions must use that new object.
            Assert.True(s.Until(() => GameMenu.Instance != m && GameMenu.Instance?.state == State.Normal, 5f));
            var again = GameMenu.Instance!;
            again.OnEnd(false, 0, 0, -1);
            Assert.Equal(State.Normal, again.state);
            s.Seconds(3.1f);
            Assert.Equal(State.Complete, again.state);
        }
        finally { GameMenu.OnReplaySuccess -= onRevive; }
    }

    /// <summary>
    /// The failure answer neither revives the player nor closes the offer. The state stays
    /// ReplayRequest and ended stays true, so the run still counts as over.
    /// </summary>
    [Fact]
    public void A_cancelled_break_leaves_the_offer_open()
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        m.OnEnd(false, 0, 0, -1);
        m.RVButton_OnClick();
        Game.Channel.ClientIdeMessage.Post("callFail", "cancelled");
        s.Frames(2);
        Assert.Equal(State.ReplayRequest, m.state);
        Assert.True(m.ended);
    }

    /// <summary>
    /// In developer mode the key acts like a win with 1000 gold and 3 stars and sets the status of
    /// level 1. Otherwise nothing moves, and progress keeps its starting value of -1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F4_ends_a_won_level_with_three_stars_only_in_developer_mode(bool dev)
    {
        using var s = Level(dev);
        var m = GameMenu.Instance!;
        int gold = AchievementsManager.CurrentGold;
        s.Input.Tap(s.NextFrame, Key.F4);
        s.Frames(2);
        Assert.Equal(dev, m.ended);
        Assert.Equal(dev ? gold + 1000 : gold, AchievementsManager.CurrentGold);
        Assert.Equal(dev, LevelsManager.GetStatus(1));
        Assert.Equal(dev ? 3 : -1, m.progress);
    }

    [Fact]
    public void To_the_menu_shows_the_loading_screen_and_opens_the_menu()
    {
        using var s = Level();
        var m = GameMenu.Instance!;
        // Pausing first puts the time scale at 0, so the closing check for 1 proves that the way
        // to the menu sets time running again.
        m.OnPause();
        m.OnMenu();
        Assert.Equal(State.Loading, m.state);
        Assert.True(s.Until(() => s.Scene == "Menu" && MainMenu.Instance?.state == MainMenu.State.Menu, 5f));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(s.Errors);
    }
}

public class LevelsTests
{
    /// <summary>
    /// Status is stored as the text "true" or "false" and stars as an integer. A level with nothing
    /// stored reads as false and as 0 stars.
    /// </summary>
    [Fact]
    public void Status_and_stars_live_under_their_keys_and_level_zero_needs_none()
    {
        using var s = new MenuSession();
        Assert.False(LevelsManager.GetStatus(2));
        LevelsManager.SetStatus(2, true);
        Assert.Equal("true", PrefStore.GetString("levelStatus2"));
        Assert.True(LevelsManager.GetStatus(2));
        LevelsManager.SetStatus(2, false);
        Assert.Equal("false", PrefStore.GetString("levelStatus2"));
        LevelsManager.SetProgress(3, 2);
        Assert.Equal(2, PrefStore.GetInt("levelProgress3"));
        Assert.Equal(2, LevelsManager.GetProgress(3));
        Assert.Equal(0, LevelsManager.GetProgress(4));
    }

    /// <summary>
    /// Levels count from 0 while scene names count from 1, so level 4 gives "Level5". With one
    /// shared scene the index is ignored and level 4 gives "Level1".
    /// </summary>
    [Theory]
    [InlineData(true, 4, "Level1")]
    [InlineData(false, 4, "Level5")]
    [InlineData(false, 0, "Level1")]
    public void Each_level_names_its_scene(bool oneScene, int level, string scene)
    {
        LevelsManager.Use(new LevelsManager { oneSceneForAllLevels = oneScene, levelsCount = 5 });
        Assert.Equal(scene, LevelsManager.SceneNameFor(level));
    }

    /// <summary>
    /// The text after "Level" must be a whole number above zero. A missing number, a trailing
    /// letter or a zero fails, and the out value is then 0.
    /// </summary>
    [Theory]
    [InlineData("Level7", true, 7)]
    [InlineData("Level0", false, 0)]
    [InlineData("Level", false, 0)]
    [InlineData("Level1a", false, 0)]
    [InlineData("HeroLab", false, 0)]
    public void Level_scene_names_give_their_number(string name, bool ok, int number)
    {
        Assert.Equal(ok, LevelsManager.TryLevelNumber(name, out int n));
        Assert.Equal(number, n);
    }

    [Fact]
    public void The_shipped_settings_have_two_levels_with_stars_and_missing_settings_have_none()
    {
        // A block rather than a using declaration, so this session is disposed before the sandbox
        // below starts.
        using (new MenuSession())
        {
            Assert.Equal(2, LevelsManager.LevelsCount);
            Assert.True(LevelsManager.OneSceneForAllLevels);
            Assert.True(LevelsManager.HasLevels);
            Assert.True(LevelsManager.UseStars);
        }
        using var sandbox = new GameSandbox();
        LevelsManager.Reset();
        Assert.Equal(0, LevelsManager.LevelsCount);
        Assert.False(LevelsManager.HasLevels);
    }

    [Fact]
    public void Loading_without_a_loader_in_the_scene_loads_directly()
    {
        // Demo has no LevelLoader, so LoadLevel falls back to loading the scene itself and logs a
        // warning.
        using var s = new MenuSession("Demo");
        Assert.Null(LevelLoader.Instance);
        LevelsManager.LoadLevel("Menu");
        s.Frames(3);
        Assert.Equal("Menu", s.Scene);
        Assert.Contains(s.Log.Messages(Engine.Diagnostics.LogLevel.Warning), m => m.Contains("No level loader", StringComparison.Ordinal));
    }

    [Fact]
    public void A_held_load_waits_at_nine_tenths_asks_for_a_key_and_goes_in_when_one_is_held()
    {
        using var s = new MenuSession();
        var loader = LevelLoader.Instance!;
        MainMenu.Instance!.ChangeState(MainMenu.State.Loading);
        loader.LoadLevel("Demo", delayed: true);
        s.Frames(30);
        Assert.Equal("Menu", s.Scene);
        // A delayed load stops at 0.9 until the player agrees to go in. The bar treats that point
        // as finished, so it is full at 1 while the operation reports 0.9.
        Assert.Equal(0.9f, loader.Operation!.Progress, 3);
        Assert.Equal(1f, loader.loadingBar!.FillAmount);
        Assert.Equal(Game.Localization.XLocalization.Get("TouchToStart"), loader.loadingText!.Value);
        s.Input.Hold(s.NextFrame, Key.Space, 3);
        s.Frames(4);
        Assert.Equal("Demo", s.Scene);
    }
}
