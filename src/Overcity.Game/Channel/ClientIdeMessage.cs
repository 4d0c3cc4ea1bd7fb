/*
 * Carries the host's answers into the game. Post queues an answer, Update takes it out in a later
 * frame, and Dispatch finds its handler by name, which updates the configuration or the
 * advertisement panels or completes a waiting callback. The queue, the waiting callbacks and the
 * panels are static and survive a change of receiver, while the channel configuration belongs to
 * the instance. Waiting callbacks are used once: each is taken out before it is invoked, so it may
 * register a successor that is not wiped afterwards.
 */
using System.Collections.Concurrent;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Channel;

/// <summary>Callbacks waiting for the host's answers. Shared, so an answer never depends on which receiver exists.</summary>
public sealed class PendingCallbacks
{
    /// <summary>
    /// One slot shared by success (callMsg, true) and failure (callFail, false). Assigning a new
    /// callback before the answer arrives replaces the old one, which is then not called.
    /// </summary>
    public Action<bool>? Action;
    /// <summary>
    /// A queue in list form: each channel answer serves the oldest listener, so two requests need
    /// two answers.
    /// </summary>
    public readonly List<Action<ChannelObj>> ActionCh = [];
    public Action<string>? ActionString;
    public Action<string[]>? ActionAb;

    public void Clear()
    {
        Action = null;
        ActionCh.Clear();
        ActionString = null;
        ActionAb = null;
    }
}

/// <summary>
/// Receives the host's answers. Answers are queued and handled on the main loop from the next frame on,
/// each through a fixed table of the known callback names; an unknown name is logged and dropped.
/// </summary>
public sealed class ClientIdeMessage : Behaviour
{
    /// <summary>
    /// Runs when the type is first used and makes a new run start from ResetAll, as static state
    /// would otherwise carry over.
    /// </summary>
    static ClientIdeMessage() => RunReset.Register<ClientIdeMessage>(static () => ResetAll());

    private readonly record struct Message(string Callback, string Argument, long PostedFrame);

    /// <summary>
    /// A concurrent queue, so adding an answer and draining the queue need no lock.
    /// </summary>
    private static readonly ConcurrentQueue<Message> inbox = new();

    /// <summary>The callbacks the host may invoke, by name. Nothing else is ever called.</summary>
    private static readonly IReadOnlyDictionary<string, Action<ClientIdeMessage, string>> Callbacks =
        new Dictionary<string, Action<ClientIdeMessage, string>>(StringComparer.Ordinal)
        {
            ["callMsg"] = static (m, a) => m.callMsg(a),
            ["callFail"] = static (m, a) => m.callFail(a),
            ["callChannel"] = static (m, a) => m.callChannel(a),
            ["callYSVal"] = static (m, a) => m.callYSVal(a),
            ["callAbPath"] = static (m, a) => m.callAbPath(a),
            ["abMask"] = static (m, a) => m.abMask(a),
            ["callNaviteData"] = static (m, a) => m.callNaviteData(a),
            ["callIconNaviteData"] = static (m, a) => m.callIconNaviteData(a),
            ["IconSetActive"] = static (m, a) => m.IconSetActive(a),
            ["hideNavite"] = static (m, _) => m.hideNavite(),
            ["hideIconNavite"] = static (m, _) => m.hideIconNavite(),
        };

    public static IEnumerable<string> CallbackNames => Callbacks.Keys;

    public static ClientIdeMessage? Instance { get; private set; }

    public static PendingCallbacks Pending { get; } = new();

    /// <summary>
    /// These forward to the shared Pending, so a callback set through one receiver can be completed
    /// by another.
    /// </summary>
    public Action<bool>? Action { get => Pending.Action; set => Pending.Action = value; }
    public List<Action<ChannelObj>> ActionCh => Pending.ActionCh;
    public Action<string>? ActionString { get => Pending.ActionString; set => Pending.ActionString = value; }
    public Action<string[]>? ActionAb { get => Pending.ActionAb; set => Pending.ActionAb = value; }

    public Channel initChannel;
    public string mail = "";
    /// <summary>
    /// The first six come from the host's channel information. showAdView and showAdIconView are
    /// display state, changed by the abMask and IconSetActive callbacks.
    /// </summary>
    public bool showMail, moreGames, ysclBtn, showAdIcon, showLogout, showExit, showAdView, showAdIconView;
    public Platform platform = Platform.Null;

    /// <summary>The native advertisement panels, when the scene has them.</summary>
    public static INativeAdPanel? NativePanel { get; set; }
    public static INativeAdPanel? IconPanel { get; set; }
    /// <summary>The advertisement mask view, when the scene has one.</summary>
    public static Action? HideMask { get; set; }

    /// <summary>Queues an answer from the host; it is handled on the main loop, no earlier than the next frame.</summary>
    public static void Post(string callback, string argument)
    {
        // Without a world the answer is stamped 0, so it is handled in the first update whose
        // frame count is above 0. Null texts become "" and the handlers need not expect null.
        long frame = World.HasCurrent ? World.Current.Clock.FrameCount : 0;
        inbox.Enqueue(new Message(callback ?? "", argument ?? "", frame));
    }

    /// <summary>Forgets queued answers, pending callbacks and the receiver (a new run, tests).</summary>
    public static void ResetAll()
    {
        inbox.Clear();
        Pending.Clear();
        Instance = null;
        NativePanel = IconPanel = null;
        HideMask = null;
        ChannelModals.Reset();
    }

    protected override void Awake()
    {
        // A second receiver in the same world gives way to the first. One left over from another
        // world does not count, and this one takes its place.
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this) && ReferenceEquals(Instance.World, World))
        {
            Log.Info("销毁自身");
            // Removes the whole object, including any other components on it. Its OnDestroy leaves
            // Instance alone, because Instance refers to the first receiver.
            Destroy(GameObject);
            return;
        }
        Log.Info("赋值自身instance");
        Instance = this;
        DontDestroyOnLoad(GameObject);
        ResetConfiguration();
        // Sent last, so the receiver and its default configuration are in place before the host
        // hears that the game is ready.
        ClientIdeSystem.Control(ClientIde.Ready);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        // An answer posted in frame 10 is handled in frame 11 at the earliest. Reading the frame
        // once also ends the loop when a handler posts further answers.
        long frame = World.Clock.FrameCount;
        // Only answers posted before this frame: one posted while handling waits for the next.
        while (inbox.TryPeek(out var message) && message.PostedFrame < frame)
        {
            // Taken out before it is handled, so a failing handler cannot make the same answer
            // come round again.
            inbox.TryDequeue(out _);
            Dispatch(message.Callback, message.Argument);
        }
    }

    /// <summary>Handles one answer now, by name; unknown names are logged and ignored.</summary>
    public void Dispatch(string callback, string argument)
    {
        // Names are compared exactly, upper and lower case included.
        if (!Callbacks.TryGetValue(callback, out var handler))
        {
            Log.Warning($"[Channel] Ignoring unknown callback \"{Printable(callback)}\" from the host.");
            return;
        }
        // A failing handler is logged here so that the remaining answers are still handled in the
        // same frame.
        try { handler(this, argument); }
        catch (Exception e) { Log.Exception(e, $"[Channel] Callback {callback} failed"); }
    }

    /// <summary>
    /// A snapshot: later channel information does not alter a record already handed to a listener.
    /// </summary>
    public ChannelObj CurrentChannel() =>
        new(initChannel, mail, moreGames, ysclBtn, showMail, showAdIcon, showLogout, showExit, platform);

    /// <summary>
    /// showExit matters most here: ChannelJson.Apply leaves it alone when the host omits it, so it
    /// stays false until the host sends it.
    /// </summary>
    private void ResetConfiguration()
    {
        initChannel = Channel.Null;
        mail = "";
        showMail = moreGames = ysclBtn = showAdIcon = showLogout = showExit = showAdView = showAdIconView = false;
        platform = Platform.Null;
    }

    // --- callbacks ----------------------------------------------------------------------------

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void callMsg(string info)
    #pragma warning restore IDE1006
    {
        Log.Info("接收成功");
        // An empty answer is not taken as success: the callback goes on waiting for a later
        // callMsg or callFail.
        if (string.IsNullOrEmpty(info)) return;
        var callback = Pending.Action;
        Pending.Action = null;
        callback?.Invoke(true);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>
    /// Unlike callMsg, this completes the callback even when the text is empty.
    /// </summary>
    public void callFail(string info)
    #pragma warning restore IDE1006
    {
        Log.Info("err：" + info);
        var callback = Pending.Action;
        Pending.Action = null;
        callback?.Invoke(false);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void callChannel(string info)
    #pragma warning restore IDE1006
    {
        // Empty information keeps the current configuration, and the listener below is still
        // answered with it.
        if (string.IsNullOrEmpty(info)) Log.Info("使用默认参数");
        else ChannelJson.Apply(info, this);
        if (Pending.ActionCh.Count == 0) return;
        var listener = Pending.ActionCh[0];
        Pending.ActionCh.RemoveAt(0);
        listener(CurrentChannel());
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void callYSVal(string text)
    #pragma warning restore IDE1006
    {
        if (string.IsNullOrEmpty(text)) Log.Info("没有接收到参数");
        var callback = Pending.ActionString;
        Pending.ActionString = null;
        // Invoked even for an empty answer, so whoever asked receives "" and is not left waiting.
        callback?.Invoke(text ?? "");
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void callAbPath(string paths)
    #pragma warning restore IDE1006
    {
        var callback = Pending.ActionAb;
        // With nobody waiting, the paths are dropped unread.
        if (callback is null) return;
        Pending.ActionAb = null;
        callback(ChannelJson.ReadPaths(paths));
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void abMask(string val)
    #pragma warning restore IDE1006
    {
        showAdView = false;
        // JADMask registers this hook; without a mask in the scene the call does nothing.
        HideMask?.Invoke();
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void callNaviteData(string ad) => HandNative(ad, NativePanel, "原生加载失败", "请添加广告预制体");

    public void callIconNaviteData(string ad) => HandNative(ad, IconPanel, "原生ICON加载失败", "请添加广告预制体");
    #pragma warning restore IDE1006

    public void IconSetActive(string type)
    {
        // Just the exact text "true" shows the icon; "True" or "1" hides it. The flag is kept even
        // when there is no panel.
        showAdIconView = type == "true";
        IconPanel?.SetVisible(showAdIconView);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void hideNavite()
    #pragma warning restore IDE1006
    {
        if (NativePanel is null) Log.Info("请添加广告预制体");
        else NativePanel.Close();
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public void hideIconNavite()
    #pragma warning restore IDE1006
    {
        if (IconPanel is null) Log.Info("请添加ICON广告预制体");
        else IconPanel.Close();
    }

    /// <summary>
    /// Parses before looking for the panel, so a bad record is reported as such even when the panel
    /// is missing too. The two messages let the normal and icon advertisements share these steps.
    /// </summary>
    private static void HandNative(string json, INativeAdPanel? panel, string parseFailed, string panelMissing)
    {
        var record = NativeAd.Parse(json);
        if (record is null)
        {
            Log.Info(parseFailed);
            return;
        }
        if (panel is null)
        {
            Log.Info(panelMissing);
            return;
        }
        panel.Show(record);
    }

    /// <summary>
    /// Makes a name from the host fit for one log line: 60 characters become the first 48 plus "…",
    /// and control characters such as line breaks turn into '?'.
    /// </summary>
    private static string Printable(string s)
    {
        var shortened = s.Length > 48 ? s[..48] + "…" : s;
        return string.Create(shortened.Length, shortened, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
