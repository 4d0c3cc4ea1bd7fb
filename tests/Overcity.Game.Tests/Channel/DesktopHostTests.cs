/*
 * Runs the desktop channel host together with the screens it opens: the timed break, the dialogs
 * and the toast. DesktopSandbox installs the host, a scripted input and a small word table, then
 * tests send commands through ClientIdeSystem.Control, with a callback where an answer is due. A
 * command's screen is looked for after at least one more frame, and time passes by running frames
 * at 60 a second. Results are read from the callback's answers, from which screen objects still
 * exist, and from the shared AppInfo.Pause and the world's time scale.
 */
using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Channel;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Channel;

/// <summary>The desktop host with the game's own screens, driven through the bridge as the game does.</summary>
internal sealed class DesktopSandbox : IDisposable
{
    public readonly GameSandbox Game = new();
    public readonly ScriptedUiInput Input = new();

    /// <summary>
    /// The order matters: the word table is on disk before Languages.Init, and the host is in place
    /// before the receiver is added. The closing frame lets the receiver start, so a test can send
    /// commands at once.
    /// </summary>
    public DesktopSandbox()
    {
        // Columns are split by a bar and the first row names them; {0} takes the seconds left. The
        // rows cover just the words these tests read.
        Game.WriteContent("Localization/loc.txt",
            "key|English|Russian\n" +
            "break_respawn_countdown|Back on your feet in {0}…|Снова на ногах через {0}…\n" +
            "break_respawn_done|On your feet!|На ногах!\n" +
            "break_plain_countdown|Back to the game in {0}…|Назад в игру через {0}…\n" +
            "host_logout_toast|Data cleared. The game will now close!|Данные удалены.\n" +
            "privacy_intro|Please read.|Прочтите.\n" +
            "privacy_text_1|We keep your progress here.|Прогресс хранится здесь.\n");
        Languages.Init("English", "");
        UiSystem.For(Game.World).Input = Input;
        ClientIdeSystem.Host = new DesktopChannelHost();
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        Frames(1);
    }

    /// <summary>
    /// Frames go one by one because the scripted input has to advance after each game frame; run in
    /// one batch, the game would see the same input state throughout.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Game.Frames(1);
            Input.NextFrame();
        }
    }

    /// <summary>
    /// Rounds up, so at least the time asked for passes: 1.5 s is 90 frames, and 0.01 s is still
    /// one.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60));

    public void PressBack()
    {
        Input.Press(UiKey.Cancel);
        Frames(1);
    }

    /// <summary>Clicks the middle of an element with the pointer.</summary>
    public void Click(RectTransform element)
    {
        // The element's rectangle is in canvas units while the pointer works in screen
        // coordinates, so the middle is converted first.
        var canvas = element.GameObject.GetComponentInParent<Canvas>()!;
        var r = element.Rect;
        var at = canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Press and release fall on separate frames, so the UI sees the button go down before it
        // comes up. A click thus costs two frames.
        Input.PointerDown(at);
        Frames(1);
        Input.PointerUp(at);
        Frames(1);
    }

    /// <summary>
    /// Gives null when no such object is left, which is how the tests tell that a screen has
    /// closed.
    /// </summary>
    public static T? Find<T>() where T : class => GameObject.FindObjectOfType<T>();

    public void Dispose()
    {
        Game.Dispose();
    }
}

public class DesktopHostTests
{
    [Fact]
    public void Channel_information_comes_from_the_settings_file()
    {
        using var desktop = new DesktopSandbox();
        // The file is written after the host was built, so its content must be read when the
        // channel is asked for.
        desktop.Game.WriteContent("settings/channel.json", """{"channelName":"other","ysclBtn":true,"showExit":true,"platform":"Pc"}""");
        ChannelObj? seen = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => seen = c);
        desktop.Frames(1);
        // The comparison is by value. Apart from the two switches set in the JSON, the flags it
        // leaves out are expected to be false.
        Assert.Equal(new ChannelObj(Game.Channel.Channel.other, "", false, true, false, false, false, true, Platform.Pc), seen);
    }

    [Fact]
    public void Without_a_settings_file_the_listener_still_gets_the_defaults()
    {
        using var desktop = new DesktopSandbox();
        using var log = Log.Capture();
        ChannelObj? seen = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => seen = c);
        desktop.Frames(1);
        // A listener that was never called would leave seen null, which is not equal to the Null
        // channel; the check therefore proves that an answer came.
        Assert.Equal(Game.Channel.Channel.Null, seen?.initChannel);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("settings/channel", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_channel_settings_describe_the_desktop()
    {
        using var desktop = new DesktopSandbox();
        // Turns from the sandbox's content folder to the one copied beside the test binaries, so
        // the real settings are read.
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        ChannelObj? seen = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => seen = c);
        desktop.Frames(1);
        Assert.Equal((Game.Channel.Channel.other, Platform.Pc, false), (seen?.initChannel, seen?.platform, seen?.showAdIcon));
    }

    [Fact]
    public void The_continue_after_a_death_is_a_paused_respawn_that_answers_when_it_runs_out()
    {
        using var desktop = new DesktopSandbox();
        var answers = new List<bool>();

        ClientIdeSystem.Control(ClientIde.Video, RewardBreak.Respawn, true, answers.Add);
        desktop.Frames(1);
        var rb = DesktopSandbox.Find<RewardBreak>();
        Assert.NotNull(rb);
        // The break holds the game's clock at zero, so its countdown has to run on real time.
        Assert.True(AppInfo.Pause);
        Assert.Equal(0f, desktop.Game.World.Clock.TimeScale);
        Assert.Equal("Back on your feet in 3…", rb.CountdownText);
        Assert.Same(RewardBreak.RespawnWording, rb.wording);

        // The seconds left are shown rounded up: of three seconds about 1.5 remain, which reads as
        // 2.
        desktop.Seconds(1.5);
        Assert.Equal("Back on your feet in 2…", rb.CountdownText);
        Assert.Empty(answers);

        // 1.5 and 1.6 seconds together pass the three of the countdown, then the closing words
        // stay for DoneSeconds. The two extra frames leave time for the answer and for the screen
        // to go.
        desktop.Seconds(1.6 + RewardBreak.DoneSeconds);
        desktop.Frames(2);
        Assert.Equal([true], answers);
        Assert.Null(DesktopSandbox.Find<RewardBreak>());
        Assert.False(AppInfo.Pause);
        Assert.Equal(1f, desktop.Game.World.Clock.TimeScale);
    }

    [Fact]
    public void Each_caller_gives_the_break_its_own_words_and_none_speaks_of_rewards()
    {
        // Wordings are registered on the class, not in a world, so this works before a sandbox
        // exists. A name without a registration falls back to the shared Plain instance.
        var film = new BreakWording("cinema_title", "cinema_countdown", "cinema_done", Overcity.Game.Theme.GameIcons.Star, 4f);
        RewardBreak.Register("test-cinema", film);
        Assert.Same(film, RewardBreak.WordingFor("test-cinema"));
        Assert.Same(RewardBreak.Plain, RewardBreak.WordingFor("nobody-registered-this"));

        using var desktop = new DesktopSandbox();
        ClientIdeSystem.Control(ClientIde.Video, "nobody-registered-this", true, _ => { });
        desktop.Frames(1);
        var rb = DesktopSandbox.Find<RewardBreak>()!;
        // The plain wording counts from five where the respawn counts from three.
        Assert.Equal("Back to the game in 5…", rb.CountdownText);
        rb.Cancel();
        desktop.Frames(2);
        // The shipped words of every break, in every language, leave rewards and leaving out.
        var table = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "Localization", "loc-fixes.txt"));
        foreach (var key in new[] { RewardBreak.Plain, RewardBreak.RespawnWording }.SelectMany(w => new[] { w.TitleKey, w.CountdownKey, w.DoneKey }))
        {
            // A row in loc-fixes.txt is taken before one in loc.txt. Matching the key with its bar
            // keeps a key from matching a longer one that starts the same, and a key that is
            // doubled in the table searched, or absent from both, fails the test.
            var line = table.SingleOrDefault(l => l.StartsWith(key + "|", StringComparison.Ordinal))
                ?? File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "Localization", "loc.txt")).Single(l => l.StartsWith(key + "|", StringComparison.Ordinal));
            var english = line.Split('|')[1];
            Assert.DoesNotContain("reward", english, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("leave", english, StringComparison.OrdinalIgnoreCase);
            // Ten fields are the key and nine languages, so a forgotten translation column shows
            // up here.
            Assert.Equal(10, line.Split('|').Length);
        }
    }

    [Fact]
    public void Leaving_the_break_with_the_back_key_reports_failure()
    {
        using var desktop = new DesktopSandbox();
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "500", true, answers.Add);
        desktop.Seconds(1);

        // One second in, the countdown is still running, so the answer can come from the key alone
        // and not from the break's end.
        desktop.PressBack();
        desktop.Frames(2);

        Assert.Equal([false], answers);
        Assert.Null(DesktopSandbox.Find<RewardBreak>());
        Assert.False(AppInfo.Pause);
    }

    [Fact]
    public void Leaving_the_break_with_its_button_reports_failure()
    {
        using var desktop = new DesktopSandbox();
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "rv", false, answers.Add);
        desktop.Frames(2);
        // The button is found by its object name, so renaming that object breaks this test.
        var cancel = GameObject.Find("Cancel")!.GetComponent<RectTransform>()!;

        desktop.Click(cancel);
        desktop.Frames(2);

        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_second_video_request_during_a_break_opens_no_second_break_and_the_game_resumes_after()
    {
        using var desktop = new DesktopSandbox();
        var first = new List<bool>();
        var second = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "500", true, first.Add);
        desktop.Seconds(1);
        ClientIdeSystem.Control(ClientIde.Video, "500", true, second.Add);
        desktop.Frames(1);
        Assert.Single(desktop.Game.World.FindObjectsOfType<RewardBreak>());

        // The wait is a whole break counted from the second request, though the one on screen
        // began a second earlier. That one is surely over by then, while another queued behind it
        // would still be showing.
        desktop.Seconds(RewardBreak.DefaultSeconds + RewardBreak.DoneSeconds + 0.2);

        // The waiting slot holds the latest request, which the one break answers once.
        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.Null(DesktopSandbox.Find<RewardBreak>());
        Assert.False(AppInfo.Pause);
        Assert.Equal(1f, desktop.Game.World.Clock.TimeScale);
    }

    [Fact]
    public void A_break_opened_while_the_game_was_paused_leaves_it_paused()
    {
        using var desktop = new DesktopSandbox();
        // The pause is set before the break opens, so closing must bring back the earlier state
        // and not simply clear it. The 0.2 s on top of the two durations covers the frames spent
        // opening and closing.
        AppInfo.Pause = true;
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "rv", true, answers.Add);
        desktop.Seconds(RewardBreak.DefaultSeconds + RewardBreak.DoneSeconds + 0.2);
        Assert.Equal([true], answers);
        Assert.True(AppInfo.Pause);
    }

    [Fact]
    public void Privacy_text_request_answers_the_policy_in_the_players_language()
    {
        using var desktop = new DesktopSandbox();
        string? text = null;
        ClientIdeSystem.Control(ClientIde.YsclVal, (string t) => text = t);
        desktop.Frames(1);
        // Intro and paragraph each end in a line break. Checking the start alone leaves open what
        // follows the first paragraph, as the sandbox's table has no further ones.
        Assert.StartsWith("Please read.\nWe keep your progress here.\n", text);
    }

    [Theory]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    public void The_quit_dialog_quits_only_when_confirmed(string choice, bool quits)
    {
        using var desktop = new DesktopSandbox();
        ClientIdeSystem.Control(ClientIde.Quit);
        desktop.Frames(1);
        var dialog = DesktopSandbox.Find<ChannelDialog>()!;
        Assert.True(AppInfo.Pause);

        // Choices are picked by key, not by the translated label, so the test does not depend on
        // the language.
        dialog.Pick(dialog.Choices.Single(c => c.Key == choice));
        desktop.Frames(1);

        Assert.Equal(quits, Application.QuitRequested);
        Assert.Null(DesktopSandbox.Find<ChannelDialog>());
        // The pause ends with either choice, even when the application is about to quit.
        Assert.False(AppInfo.Pause);
    }

    [Fact]
    public void Stacked_screens_answer_the_back_key_one_at_a_time_and_resume_the_game_only_when_all_are_closed()
    {
        using var desktop = new DesktopSandbox();
        ClientIdeSystem.Control(ClientIde.Quit);
        desktop.Frames(1);
        ClientIdeSystem.Control(ClientIde.Yscl);
        // The frame between the two requests settles the stacking: the quit dialog opens first and
        // lies beneath the privacy page.
        desktop.Frames(1);
        Assert.Equal(2, desktop.Game.World.FindObjectsOfType<ChannelDialog>().Count);

        desktop.PressBack();
        desktop.Frames(1);
        var left = Assert.Single(desktop.Game.World.FindObjectsOfType<ChannelDialog>());
        Assert.Contains(left.Choices, c => c.Key == "Yes"); // the privacy page on top went first
        Assert.True(AppInfo.Pause);

        // This press reaches the quit dialog, whose last choice declines, so closing it must not
        // ask the application to quit.
        desktop.PressBack();
        desktop.Frames(1);
        Assert.Empty(desktop.Game.World.FindObjectsOfType<ChannelDialog>());
        Assert.False(AppInfo.Pause);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Screens_closed_out_of_order_resume_the_game_only_after_the_last()
    {
        using var desktop = new DesktopSandbox();
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Quit);
        desktop.Frames(1);
        var quit = DesktopSandbox.Find<ChannelDialog>()!;
        ClientIdeSystem.Control(ClientIde.Video, "500", true, answers.Add);
        desktop.Frames(1);

        // The dialog opened over a running game and the break over a paused one. Were each to
        // restore just what it found, closing the dialog would resume the game under the break,
        // and the break's end would leave it paused for good. The pause has to last as long as any
        // screen is up.
        quit.Close();
        desktop.Frames(1);
        Assert.True(AppInfo.Pause); // the break is still up

        desktop.Seconds(RewardBreak.DefaultSeconds + RewardBreak.DoneSeconds + 0.2);
        Assert.Equal([true], answers);
        Assert.False(AppInfo.Pause);
    }

    [Fact]
    public void The_back_key_answers_a_dialog_with_its_last_choice()
    {
        using var desktop = new DesktopSandbox();
        ClientIdeSystem.Control(ClientIde.Quit);
        desktop.Frames(1);
        // PressBack runs one frame, and that must be enough for the dialog to take the key and
        // disappear.
        desktop.PressBack();
        Assert.False(Application.QuitRequested);
        Assert.Null(DesktopSandbox.Find<ChannelDialog>());
    }

    [Fact]
    public void A_toast_shows_the_localised_text_and_leaves_on_real_time()
    {
        using var desktop = new DesktopSandbox();
        // With the game paused, the toast can leave only if its time does not hang on the game's
        // progress.
        AppInfo.Pause = true;
        ClientIdeSystem.Control(ClientIde.Toast, "host_logout_toast");
        desktop.Frames(1);
        // The command carries a key of the word table; the toast has to show the English text
        // found under it.
        Assert.Equal("Data cleared. The game will now close!", DesktopSandbox.Find<ChannelToast>()?.Message);
        desktop.Seconds(ChannelToast.ShowSeconds + 0.1);
        Assert.Null(DesktopSandbox.Find<ChannelToast>());
    }

    [Fact]
    public void An_unknown_command_is_logged()
    {
        using var desktop = new DesktopSandbox();
        using var log = Log.Capture();
        ClientIdeSystem.Control("ADShowSomethingNew", "x");
        // An unknown command must pass without an exception, and the warning names the command but
        // not its argument.
        Assert.Contains("[Channel] The desktop host has no command \"ADShowSomethingNew\".", log.Messages(LogLevel.Warning));
    }
}
