/*
 * Drives the menu's channel buttons, the sign-out dialog, the loader, the privacy gate and the
 * advertising icon against sandboxes. A BridgeSandbox records what the game asks of its host in
 * Host.Calls, as pairs of command name and argument, and most assertions read the end of that
 * list. A test builds the component, runs frames so that it starts up, acts on it, and then
 * compares the calls or the objects' state. The two desktop sign-out tests call a
 * DesktopChannelHost directly and look at the preference store instead.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Channel;

namespace Overcity.Game.Tests.Channel;

public class ChannelScreenTests
{
    /// <summary>
    /// The frame at the end lets the new component start, and by then it has asked the host for the
    /// channel. Later checks therefore count calls from the end of the list.
    /// </summary>
    private static ADEvent MenuButtons(BridgeSandbox bridge)
    {
        var canvas = UiBuilder.Canvas(new GameObject("Menu canvas"));
        var buttons = canvas.GameObject.AddComponent<ADEvent>();
        buttons.BuildButtons(canvas.RectTransform);
        bridge.Frames(1);
        return buttons;
    }

    /// <summary>
    /// A key left out of the JSON counts as false: the second row names neither ysclBtn nor
    /// showLogout, so those two buttons stay hidden.
    /// </summary>
    [Theory]
    [InlineData("""{"ysclBtn":true,"moreGames":false,"showLogout":true,"showMail":false}""", true, false, true, false)]
    [InlineData("""{"moreGames":true,"showMail":true,"mail":"help@overcity.example"}""", false, true, false, true)]
    [InlineData("", false, false, false, false)]
    public void Channel_buttons_follow_the_channel(string json, bool privacy, bool more, bool logout, bool mail)
    {
        using var bridge = new BridgeSandbox();
        var buttons = MenuButtons(bridge);
        Assert.Equal(("onChannelInfo", ""), bridge.Host.Calls[^1]);

        ClientIdeMessage.Post("callChannel", json);
        bridge.Frames(1);

        Assert.Equal((privacy, more, logout, mail),
            (buttons.privacyButton!.ActiveSelf, buttons.moreGamesButton!.ActiveSelf, buttons.logoutButton!.ActiveSelf, buttons.mailButton!.ActiveSelf));
        // The quit button is expected on whatever the channel says.
        Assert.True(buttons.quitButton!.ActiveSelf);
    }

    [Fact]
    public void Buttons_send_their_commands()
    {
        using var bridge = new BridgeSandbox();
        var buttons = MenuButtons(bridge);
        buttons.MoreGames();
        buttons.PrivacyPolicy();
        buttons.QuitGame();
        // Taking the last three skips the channel request made during set-up and also fixes the
        // order of the commands.
        Assert.Equal(["ADShowMoreExciting", "YinSiZhengCe", "ADShowQuit"], bridge.Host.Calls.TakeLast(3).Select(c => c.Method));
    }

    [Fact]
    public void Signing_out_asks_first_then_tells_the_host_toasts_and_quits_two_seconds_later()
    {
        using var bridge = new BridgeSandbox();
        var buttons = MenuButtons(bridge);
        using var log = Log.Capture();
        buttons.LogoutButton();
        bridge.Frames(1);
        var dialog = GameObject.FindObjectOfType<ChannelDialog>()!;
        Assert.DoesNotContain(bridge.Host.Calls, c => c.Method == "onLogout");

        dialog.Pick(dialog.Choices.First(c => c.Key == "Log out"));
        Assert.Equal([("onLogout", ""), ("ADShowTost", "host_logout_toast")], bridge.Host.Calls.TakeLast(2));

        // At 60 frames a second the two-second wait is 120 frames: after 110 the game must still
        // run, after 122 it must have asked to quit.
        bridge.Frames(60 * 2 - 10);
        Assert.False(Application.QuitRequested);
        bridge.Frames(12);
        Assert.True(Application.QuitRequested);
        Assert.Contains("123", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Cancelling_the_sign_out_sends_nothing()
    {
        using var bridge = new BridgeSandbox();
        var buttons = MenuButtons(bridge);
        buttons.LogoutButton();
        bridge.Frames(1);
        var dialog = GameObject.FindObjectOfType<ChannelDialog>()!;
        dialog.Pick(dialog.Choices.First(c => c.Key == "Cancel"));
        // 200 frames outlast the 120-frame countdown, so one started by mistake would show here.
        bridge.Frames(200);
        Assert.DoesNotContain(bridge.Host.Calls, c => c.Method == "onLogout");
        Assert.False(buttons.CountingDown);
    }

    [Fact]
    public void The_desktop_sign_out_deletes_the_saved_game()
    {
        using var game = new GameSandbox();
        PrefStore.SetInt("PlayerGold", 900);
        new DesktopChannelHost().Call(ClientIde.Logout, "");
        Assert.False(PrefStore.HasKey("PlayerGold"));
    }

    [Fact]
    public void After_signing_out_neither_the_heros_saves_nor_his_quit_write_to_the_store_again()
    {
        using var yard = new Hero.HeroYard();
        var (root, _) = yard.SpawnHero(System.Numerics.Vector3.Zero);
        yard.Seconds(Game.Hero.CharParameters.FirstSaveDelay + 1f);
        // Proves that the hero does save, without which an empty store at the end would mean
        // nothing.
        Assert.True(PrefStore.HasKey("max_speedWhiteMan"));
        using var capture = Engine.Diagnostics.Log.Capture();

        new DesktopChannelHost().Call(ClientIde.Logout, "");
        // Two save periods with a changed value give the periodic save a reason and the time to
        // write.
        root.GetComponent<Game.Hero.CharParameters>()!.expirencePoints = 40;
        yard.Seconds(2 * Game.Hero.CharParameters.SavePeriod);
        PrefStore.SetInt("PlayerGold", 5);
        // The run goes on with what it has in memory; the quit runs the hero's last save.
        Assert.Equal(5, PrefStore.GetInt("PlayerGold"));
        yard.World.Dispose();

        // Several writes are tried after the sign-out, yet the notice must appear once.
        Assert.Single(capture.Lines, l => l.Message.Contains("nothing more is saved", StringComparison.OrdinalIgnoreCase));
        // Reopening the same folder makes the list come from disk, not from the values still in
        // memory, where PlayerGold was readable a moment ago.
        PrefStore.Close();
        PrefStore.Open(yard.Folder);
        Assert.Empty(PrefStore.List());
    }

    [Fact]
    public void The_first_scene_opens_the_menu_and_tells_the_host()
    {
        using var bridge = new BridgeSandbox();
        var world = bridge.Game.World;
        // The loader opens its scene by name, so an empty one called Menu has to be registered
        // first.
        world.Scenes.Register(SceneDefinition.FromAction("Menu", _ => { }));
        new GameObject("Loader").AddComponent<loading>();
        bridge.Frames(2);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.Contains(("ADShowNative", "102"), bridge.Host.Calls);
    }

    [Fact]
    public void Agreeing_to_the_privacy_policy_is_remembered()
    {
        using var bridge = new BridgeSandbox();
        bridge.Game.World.Scenes.Register(SceneDefinition.FromAction("Menu", _ => { }));
        var canvas = UiBuilder.Canvas(new GameObject("Gate"));
        var gate = canvas.GameObject.AddComponent<JPrivacyPolicy>();
        Assert.NotNull(gate.view);
        gate.ShowPolicy();
        gate.Exit();
        gate.Enter();
        // Enter runs last, so finding these two at the end also shows that agreeing sends the host
        // nothing.
        Assert.Equal(["YinSiZhengCe", "ADShowQuit"], bridge.Host.Calls.TakeLast(2).Select(c => c.Method));
        Assert.Equal("Agreed", PrefStore.GetString("Agree to the privacy policy"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_advertising_icon_follows_the_channel(bool shown)
    {
        using var bridge = new BridgeSandbox();
        // The channel arrives before the icon exists, so the icon has to pick up what was already
        // received.
        bridge.Receiver.callChannel(shown ? """{"showAdIcon":true}""" : "{}");
        var icon = new GameObject("Ad icon").AddComponent<AdShowIcon>();
        bridge.Frames(1);
        Assert.Equal(shown, icon.GameObject.ActiveSelf);
    }
}
