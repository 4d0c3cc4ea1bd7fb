/*
 * Checks the bridge between the game and its host. Commands leave through ClientIdeSystem.Control,
 * which logs them and calls the installed host; answers come back through ClientIdeMessage.Post,
 * which queues them until the receiver handles them on a later frame. Between the two, the
 * callback waits in ClientIdeMessage.Pending, a static store, so a test sends a command, posts or
 * scripts an answer, runs a frame and then looks at what arrived. Some tests call callChannel on
 * the receiver directly to check parsing without the queue.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Channel;

namespace Overcity.Game.Tests.Channel;

/// <summary>Records every command; answers the ones it was told to, as a real host would, later.</summary>
internal sealed class RecordingHost : IChannelHost
{
    public readonly List<(string Method, string Parameter)> Calls = [];
    public readonly Dictionary<string, (string Callback, string Argument)> Replies = [];

    public void Call(string method, string parameter)
    {
        Calls.Add((method, parameter));
        // The reply is posted inside the call, before Control has returned to the test. It is only
        // queued here, so the callback still runs on a later frame.
        if (Replies.TryGetValue(method, out var reply)) ClientIdeMessage.Post(reply.Callback, reply.Argument);
    }
}

/// <summary>
/// Owns one game sandbox with a recording host and a live receiver.
/// </summary>
internal sealed class BridgeSandbox : IDisposable
{
    public readonly GameSandbox Game = new();
    public readonly RecordingHost Host = new();
    public readonly ClientIdeMessage Receiver;

    public BridgeSandbox()
    {
        // The host is installed before the receiver is created, because the receiver sends onReady
        // when it starts and that call has to be recorded.
        ClientIdeSystem.Host = Host;
        Receiver = new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        Game.Frames(1);
    }

    public void Frames(int n) => Game.Frames(n);

    public void Dispose()
    {
        Game.Dispose();
    }
}

public class ChannelBridgeTests
{
    /// <summary>
    /// With the test flag set, the host receives the name with Test in front, while the log line
    /// keeps the plain name.
    /// </summary>
    [Theory]
    [InlineData("ADShowNative", "102", false, "ADShowNative")]
    [InlineData("ADShowNative", "101", true, "TestADShowNative")]
    [InlineData("ADInterstitial", "", true, "TestADInterstitial")]
    [InlineData("ADShowMoreExciting", "", false, "ADShowMoreExciting")]
    public void Commands_go_to_the_host_with_a_log_line(string name, string parameter, bool test, string sent)
    {
        using var bridge = new BridgeSandbox();
        using var log = Log.Capture();

        ClientIdeSystem.Control(name, parameter, test);

        Assert.Equal((sent, parameter), bridge.Host.Calls[^1]);
        Assert.Contains("<color=#005aff> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Receiver_sends_ready_when_created_and_a_command_without_parameter_sends_an_empty_one()
    {
        using var bridge = new BridgeSandbox();
        Assert.Equal(("onReady", ""), bridge.Host.Calls[0]);
        ClientIdeSystem.Control(ClientIde.Quit);
        Assert.Equal(("ADShowQuit", ""), bridge.Host.Calls[^1]);
    }

    [Fact]
    public void Privacy_text_request_logs_the_policy_line_and_answers_the_text()
    {
        using var bridge = new BridgeSandbox();
        bridge.Host.Replies["YinSiZhengCeVal"] = ("callYSVal", "Policy text");
        using var log = Log.Capture();
        string? received = null;

        // The explicit string parameter type picks the overload of Control that waits for text,
        // since other overloads take callbacks of other types.
        ClientIdeSystem.Control(ClientIde.YsclVal, (string text) => received = text);
        bridge.Frames(1);

        Assert.Equal("Policy text", received);
        Assert.Contains("<color=#fbff00> ============== Cell: YinSiZhengCeVal , parame: 隐私政策内容 ============ </color>", log.Messages(LogLevel.Info));
        // The waiting callback is cleared once it has been answered.
        Assert.Null(ClientIdeMessage.Pending.ActionString);
    }

    [Theory]
    [InlineData("callMsg", "ok", true)]
    [InlineData("callFail", "no fill", false)]
    public void Video_answer_arrives_on_the_next_frame_and_clears_the_callback(string callback, string argument, bool expected)
    {
        using var bridge = new BridgeSandbox();
        // The key carries the Test prefix because the command below is sent with the test flag on.
        bridge.Host.Replies["TestADShowVideo"] = (callback, argument);
        var answers = new List<bool>();

        ClientIdeSystem.Control(ClientIde.Video, "rv", true, answers.Add);
        // The host has already replied, but no frame has run, so nothing may have been delivered
        // yet.
        Assert.Empty(answers);
        bridge.Frames(1);

        Assert.Equal([expected], answers);
        Assert.Null(ClientIdeMessage.Pending.Action);
        // A repeated answer finds no waiting callback, so the count of answers stays at one.
        ClientIdeMessage.Post(callback, argument);
        bridge.Frames(1);
        Assert.Single(answers);
    }

    [Fact]
    public void An_empty_success_message_leaves_the_callback_waiting()
    {
        using var bridge = new BridgeSandbox();
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "500", true, answers.Add);

        // An empty callMsg counts neither as success nor as failure: the callback is not called
        // and stays pending until a message with text arrives.
        ClientIdeMessage.Post("callMsg", "");
        bridge.Frames(1);
        Assert.Empty(answers);
        Assert.NotNull(ClientIdeMessage.Pending.Action);

        ClientIdeMessage.Post("callMsg", "done");
        bridge.Frames(1);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void An_answer_posted_while_handling_another_waits_for_the_next_frame()
    {
        using var bridge = new BridgeSandbox();
        bridge.Host.Replies["ADShowVideo"] = ("callMsg", "ok");
        var answers = new List<string>();
        ClientIdeSystem.Control(ClientIde.Video, "first", false, ok =>
        {
            answers.Add("first");
            // This command is sent while the first answer is being delivered, and the host replies
            // to it at once. The new reply must wait for the next frame, and the new callback must
            // stay pending: clearing the slot after the first callback returns would wipe it.
            ClientIdeSystem.Control(ClientIde.Video, "second", false, _ => answers.Add("second"));
        });

        bridge.Frames(1);
        Assert.Equal(["first"], answers);
        bridge.Frames(1);
        Assert.Equal(["first", "second"], answers);
    }

    /// <summary>
    /// Names must match exactly: a different case or a trailing space is enough to be ignored.
    /// Destroy is ignored as well, so a posted name cannot remove the receiver.
    /// </summary>
    [Theory]
    [InlineData("callmsg")]
    [InlineData("Destroy")]
    [InlineData("callMsg ")]
    [InlineData("")]
    public void Unknown_callback_names_are_ignored_with_a_log_line(string name)
    {
        using var bridge = new BridgeSandbox();
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "rv", true, answers.Add);
        using var log = Log.Capture();

        ClientIdeMessage.Post(name, "ok");
        bridge.Frames(1);

        Assert.Empty(answers);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[Channel] Ignoring unknown callback", StringComparison.Ordinal));
        Assert.True(bridge.Receiver.IsAlive());
    }

    [Fact]
    public void Channel_information_answers_the_first_listener_in_line()
    {
        using var bridge = new BridgeSandbox();
        var seen = new List<(string Who, ChannelObj Channel)>();
        // Listeners for channel information queue up instead of replacing one another. One answer
        // serves only the oldest, and the second is still waiting at the end.
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => seen.Add(("first", c)));
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => seen.Add(("second", c)));
        Assert.Equal(("onChannelInfo", ""), bridge.Host.Calls[^1]);

        // showMail is sent as the text "true" and not as a JSON boolean, and must still read as
        // true.
        ClientIdeMessage.Post("callChannel",
            """{"channelName":"xiaomi","mail":"help@studio.example","moreGames":true,"ysclBtn":true,"showMail":"true","showAdIcon":false,"showLogout":true,"showExit":true,"platform":"Android"}""");
        bridge.Frames(1);

        var (who, channel) = Assert.Single(seen);
        Assert.Equal("first", who);
        Assert.Equal(new ChannelObj(Game.Channel.Channel.xiaomi, "help@studio.example", true, true, true, false, true, true, Platform.Android), channel);
        Assert.Single(ClientIdeMessage.Pending.ActionCh);
    }

    [Fact]
    public void An_empty_channel_answer_keeps_the_defaults_and_still_answers()
    {
        using var bridge = new BridgeSandbox();
        ChannelObj? seen = null;
        using var log = Log.Capture();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => seen = c);

        ClientIdeMessage.Post("callChannel", "");
        bridge.Frames(1);

        // The listener still gets an object, with Null for the channel and platform, empty mail
        // and each flag false, so a caller need not handle a missing answer.
        Assert.Equal(new ChannelObj(Game.Channel.Channel.Null, "", false, false, false, false, false, false, Platform.Null), seen);
        Assert.Contains("使用默认参数", log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A number and a number in quotes both select by value: 7 gives oppo and "16" gives wx. An
    /// unknown name or a number out of range, such as 99, falls back to Null.
    /// </summary>
    [Theory]
    [InlineData("""{"channelName": 7, "showExit": true}""", Game.Channel.Channel.oppo, true, Platform.Null)]
    [InlineData("""{"channelName": "16", "platform": 5}""", Game.Channel.Channel.wx, false, Platform.Pc)]
    [InlineData("""{"channelName": "nokia", "platform": "Moon"}""", Game.Channel.Channel.Null, false, Platform.Null)]
    [InlineData("""{"channelName": 99}""", Game.Channel.Channel.Null, false, Platform.Null)]
    public void Channel_names_and_platforms_read_as_names_or_numbers(string json, Game.Channel.Channel channel, bool showExit, Platform platform)
    {
        using var bridge = new BridgeSandbox();
        bridge.Receiver.callChannel(json);
        Assert.Equal((channel, showExit, platform), (bridge.Receiver.initChannel, bridge.Receiver.showExit, bridge.Receiver.platform));
    }

    [Fact]
    public void Show_exit_changes_only_when_present_and_broken_json_changes_nothing()
    {
        using var bridge = new BridgeSandbox();
        bridge.Receiver.callChannel("""{"showExit": true, "moreGames": true}""");
        // This second message has neither flag. showExit keeps its earlier true, while moreGames
        // goes back to false.
        bridge.Receiver.callChannel("""{"mail": "a@b.example"}""");
        Assert.True(bridge.Receiver.showExit);
        Assert.False(bridge.Receiver.moreGames);

        // Neither broken text nor a JSON array is an object that can be read, so the mail set
        // earlier must survive both.
        bridge.Receiver.callChannel("{ not json");
        bridge.Receiver.callChannel("[1,2]");
        Assert.Equal("a@b.example", bridge.Receiver.mail);
    }

    [Fact]
    public void A_second_receiver_removes_itself_and_the_first_keeps_its_callbacks()
    {
        using var bridge = new BridgeSandbox();
        var answers = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "rv", true, answers.Add);
        using var log = Log.Capture();

        // The second receiver must not take over Instance, send onReady again or clear the pending
        // video callback, which was registered before it appeared.
        var second = new GameObject("ClientIdeMessage 2").AddComponent<ClientIdeMessage>();
        bridge.Frames(1);

        Assert.False(second.IsAlive());
        Assert.Same(bridge.Receiver, ClientIdeMessage.Instance);
        Assert.Contains("销毁自身", log.Messages(LogLevel.Info));
        Assert.Single(bridge.Host.Calls, c => c.Method == "onReady");
        ClientIdeMessage.Post("callMsg", "ok");
        bridge.Frames(1);
        Assert.Equal([true], answers);
    }

    /// <summary>
    /// A JSON array gives its entries, and plain text counts as a single path. Text that starts
    /// like an array but cannot be parsed gives an empty array, and the callback is still answered.
    /// </summary>
    [Theory]
    [InlineData("""["bundles/city", "bundles/casino"]""", new[] { "bundles/city", "bundles/casino" })]
    [InlineData("bundles/one", new[] { "bundles/one" })]
    [InlineData("", new string[0])]
    [InlineData("[broken", new string[0])]
    public void Asset_paths_answer_the_waiting_callback(string paths, string[] expected)
    {
        using var bridge = new BridgeSandbox();
        string[]? seen = null;
        ClientIdeSystem.Control(ClientIde.ABPath, (string[] p) => seen = p);
        ClientIdeMessage.Post("callAbPath", paths);
        bridge.Frames(1);
        Assert.Equal(expected, seen);
        Assert.Null(ClientIdeMessage.Pending.ActionAb);
    }

    /// <summary>
    /// An advertisement with an id gets as far as needing a panel, so the log asks for one to be
    /// added. Data without an id, or data that cannot be read, ends in the load failure message,
    /// with a separate text for icons.
    /// </summary>
    [Theory]
    [InlineData("callNaviteData", "{\"id\":\"7\",\"title\":\"Ad\"}", "请添加广告预制体")]
    [InlineData("callNaviteData", "{\"title\":\"no id\"}", "原生加载失败")]
    [InlineData("callIconNaviteData", "garbage", "原生ICON加载失败")]
    [InlineData("hideIconNavite", "", "请添加ICON广告预制体")]
    public void Native_advertisements_without_panels_end_in_a_log_line(string callback, string argument, string message)
    {
        using var bridge = new BridgeSandbox();
        using var log = Log.Capture();
        ClientIdeMessage.Post(callback, argument);
        bridge.Frames(1);
        Assert.Contains(message, log.Messages(LogLevel.Info));
    }
}
