/*
 * Runs the main menu in a MenuSession and checks its state machine, the commands it sends to the
 * host and the input it accepts. Most tests start a session, take MainMenu.Instance, move it with
 * ChangeState, a click or the back key, and compare the state with the calls recorded since a
 * saved count. MainMenu also keeps static memory of the run, which is why some panels appear once
 * and why one test calls ResetRun. The e-mail tests call EmailAddress directly and need no
 * session.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;
using State = Overcity.Game.Ui.Menus.MainMenu.State;

namespace Overcity.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void The_first_scene_opens_the_menu_and_tells_the_host_first()
    {
        using var s = new MenuSession();
        Assert.Equal("Menu", s.Scene);
        Assert.Equal("Boot", s.World.Scenes.NameOf(0));
        Assert.Equal("Menu", s.World.Scenes.NameOf(1));
        // onReady may come earlier and is skipped; the first call after it must be the 102
        // command.
        Assert.Equal(("ADShowNative", "102"), s.Host.Calls.First(c => c.Method != "onReady"));
        var menu = MainMenu.Instance!;
        Assert.Equal(State.Menu, menu.state);
        Assert.True(UIManager.isTopWindow(menu.canvas));
        Assert.True(menu.mainPanel!.ActiveSelf);
        Assert.False(menu.initPanel!.ActiveSelf);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Every back step sends the 108 command, even from Loading, where the state does not move.
    /// Email goes back to Social rather than straight to Menu, and Menu itself goes on to Exit.
    /// </summary>
    [Theory]
    [InlineData(State.Social, State.Menu)]
    [InlineData(State.Email, State.Social)]
    [InlineData(State.Menu, State.Exit)]
    [InlineData(State.Settings, State.Menu)]
    [InlineData(State.Levels, State.Menu)]
    [InlineData(State.Exit, State.Menu)]
    [InlineData(State.Loading, State.Loading)]
    public void The_back_step_walks_the_panels(State from, State to)
    {
        using var s = new MenuSession();
        var menu = MainMenu.Instance!;
        menu.ChangeState(from);
        int before = s.Host.Calls.Count;
        menu.BackButton();
        Assert.Equal(to, menu.state);
        Assert.Equal([("ADShowNative", "108")], s.CallsSince(before));
        // Exactly the panel of the state is shown.
        var panels = new (GameObject? panel, State state)[]
        {
            (menu.initPanel, State.Init), (menu.mainPanel, State.Menu), (menu.settingsPanel, State.Settings), (menu.levelsPanel, State.Levels),
            (menu.exitPanel, State.Exit), (menu.loadingPanel, State.Loading), (menu.socialPanel, State.Social), (menu.emailPanel, State.Email),
        };
        Assert.All(panels, p => Assert.Equal(p.state == to, p.panel!.ActiveSelf));
    }

    [Fact]
    public void The_back_key_opens_the_exit_panel_and_closes_it_again_and_yes_quits()
    {
        using var s = new MenuSession();
        var menu = MainMenu.Instance!;
        s.Back();
        Assert.Equal(State.Exit, menu.state);
        s.Back();
        Assert.Equal(State.Menu, menu.state);
        // The panel is opened a third time because the second press closed it, and the Yes button
        // belongs to it.
        s.Back();
        s.Click(s.ButtonNamed("Yes"));
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// Leaving Init with login on leads to Social and sets the static socialPanelShowed. The second
    /// pass finds the flag set and goes to Menu. With login off the flag stays false and both
    /// passes go to Menu.
    /// </summary>
    [Theory]
    [InlineData(true, State.Social)]
    [InlineData(false, State.Menu)]
    public void With_login_the_first_step_from_the_start_panel_offers_the_social_panel_once_per_run(bool login, State first)
    {
        using var s = new MenuSession();
        var menu = MainMenu.Instance!;
        menu.login = login;
        menu.ChangeState(State.Init);
        menu.BackButton();
        Assert.Equal(first, menu.state);
        Assert.Equal(login, MainMenu.socialPanelShowed);
        menu.ChangeState(State.Init);
        menu.BackButton();
        Assert.Equal(State.Menu, menu.state);
    }

    [Fact]
    public void Play_sends_its_commands_in_order_and_with_one_level_loads_it_at_once()
    {
        // The settings must be in place before the menu starts. With a single level there is
        // nothing to choose, so Play goes straight to Loading instead of the levels panel.
        using var s = new MenuSession(beforeStart: () => LevelsManager.Use(new LevelsManager { levelsCount = 1, oneSceneForAllLevels = true }));
        var menu = MainMenu.Instance!;
        int before = s.Host.Calls.Count;
        s.Click(s.ButtonNamed("Play"));
        // Only the first two calls are compared, since loading the level may send more after them.
        Assert.Equal([("ADShowNative", "108"), ("TestADShowNative", "101")], s.CallsSince(before).Take(2));
        Assert.Equal(State.Loading, menu.state);
        Assert.True(menu.loadingPanel!.ActiveInHierarchy);
        // Asks which registered scene stands in for the shared level scene, so the wait uses the
        // name that is really loaded.
        string level = LevelsManager.Playable(s.World.Scenes, LevelsManager.SharedLevelScene);
        Assert.True(s.Until(() => s.Scene == level, 20f), "the level never loaded");
        Assert.Equal(0, LevelsManager.CurrentLevel);
        Assert.NotNull(GameMenu.Instance);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Settings_sends_its_commands_in_order_and_back_returns_to_the_menu()
    {
        using var s = new MenuSession();
        var menu = MainMenu.Instance!;
        int before = s.Host.Calls.Count;
        s.Click(s.ButtonNamed("Settings"));
        Assert.Equal([("ADShowNative", "108"), ("TestADInterstitial", "")], s.CallsSince(before));
        Assert.Equal(State.Settings, menu.state);
        s.Back();
        Assert.Equal(State.Menu, menu.state);
    }

    [Fact]
    public void Without_network_a_required_connection_waits_for_the_player_once_per_run()
    {
        using var s = new MenuSession(beforeStart: () => Application.IsNetworkReachable = false);
        var menu = MainMenu.Instance!;
        Assert.Equal(State.Menu, menu.state); // our settings do not require the network
        menu.requireInternet = true;
        // Starting the session has already passed the start panel once. Clearing the memory of the
        // run makes the next RunStartPanel behave like a first one, so it stops at Init and asks
        // for the connection.
        MainMenu.ResetRun();
        menu.RunStartPanel();
        Assert.Equal(State.Init, menu.state);
        Assert.Equal(XLocalization.Get("WifiConnectionRequire"), menu.notify!.Value);
        Assert.True(menu.confirmButton!.ActiveSelf);
        s.Frames(2);
        s.Click(menu.confirmButton.GetComponent<Button>()!);
        Assert.Equal(State.Menu, menu.state);
        // Coming back to the menu later goes straight on.
        menu.RunStartPanel();
        Assert.Equal(State.Menu, menu.state);
    }

    /// <summary>
    /// Quoted names, bracketed IP addresses and non-Latin domains are accepted. Dots that are
    /// doubled, leading or trailing in the name part are refused, as are a one-letter top-level
    /// domain, a domain label edged with hyphens and a space in the domain.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last+tag@mail.example.org", true)]
    [InlineData("\"odd name\"@example.com", true)]
    [InlineData("user@[192.168.0.1]", true)]
    [InlineData("пользователь@пример.рф", true)]
    [InlineData("a@b.co", true)]
    [InlineData("two..dots@example.com", false)]
    [InlineData("player@", false)]
    [InlineData("", false)]
    [InlineData("no-at-sign.example.com", false)]
    [InlineData(".starts@example.com", false)]
    [InlineData("ends.@example.com", false)]
    [InlineData("player@example.c", false)]
    [InlineData("player@-bad-.com", false)]
    [InlineData("player@exa mple.com", false)]
    public void Email_addresses(string address, bool valid) => Assert.Equal(valid, EmailAddress.IsValid(address));

    [Fact]
    public void An_email_check_that_runs_out_of_time_counts_as_invalid()
    {
        // A pattern that backtracks without end on a long run of letters, with a very short limit.
        var slow = new System.Text.RegularExpressions.Regex("^(a+)+$", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromMilliseconds(1));
        // The 40 letters can be split among the nested repeats in a huge number of ways, and the
        // "!" makes each of them fail. The 1 millisecond limit runs out first, and IsValid must
        // turn that timeout into false instead of letting the exception out.
        Assert.False(EmailAddress.IsValid(new string('a', 40) + "!@example.com", slow));
        Assert.True(EmailAddress.MatchTimeout > TimeSpan.Zero);
    }

    /// <summary>
    /// The note is written into the input field itself, over the refused address. The second
    /// attempt therefore has to fill the field again before confirming.
    /// </summary>
    [Fact]
    public void An_invalid_address_is_replaced_with_a_note_and_a_valid_one_stays()
    {
        using var s = new MenuSession();
        var menu = MainMenu.Instance!;
        menu.ChangeState(State.Email);
        menu.emailInputField!.Value = "two..dots@example.com";
        menu.ConfirmEmailButton_OnClick();
        Assert.Equal("Invalid e-mail...", menu.emailInputField.Value);
        menu.emailInputField.Value = "player@example.com";
        menu.ConfirmEmailButton_OnClick();
        Assert.Equal("player@example.com", menu.emailInputField.Value);
    }

    [Theory]
    [InlineData("https://community.overcity.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Link_buttons_open_only_web_addresses(string address, bool opened)
    {
        using var s = new MenuSession();
        var seen = new List<Uri>();
        var previous = Application.UrlOpener;
        // Collects the addresses in a list instead of opening a browser. The opener is static, so
        // the previous one is put back in the finally block.
        Application.UrlOpener = seen.Add;
        try
        {
            // The address is set after the menu is built, so the button has to read it at the
            // moment of the click. An address with a file or javascript scheme must never reach
            // the opener.
            Game.Progression.AppInfo.Instance.FacebookPublicUrl = address;
            s.Click(s.ButtonNamed("Follow us"));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally { Application.UrlOpener = previous; }
    }
}
