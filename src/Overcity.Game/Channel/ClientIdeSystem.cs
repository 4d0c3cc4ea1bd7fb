using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Channel;

/// <summary>Sends commands to the channel host and parks the callback that waits for its answer.</summary>
public static class ClientIdeSystem
{
    static ClientIdeSystem() => RunReset.Register(nameof(ClientIdeSystem), static () => ResetHost());

    private static IChannelHost? host;

    /// <summary>The host that receives the commands; the desktop host unless another is set.</summary>
    public static IChannelHost Host
    {
        get => host ??= new DesktopChannelHost();
        set => host = value;
    }

    /// <summary>Forgets the host (a new run, tests).</summary>
    public static void ResetHost() => host = null;

    public static void Control(string name) => Send(name, null, false);
    public static void Control(string name, string parameter) => Send(name, parameter, false);
    public static void Control(string name, bool test) => Send(name, null, test);
    public static void Control(string name, string parameter, bool test) => Send(name, parameter, test);

    /// <summary>An advertisement command whose answer is success or failure.</summary>
    public static void Control(string name, string parameter, bool test, Action<bool> callback)
    {
        Log(name, parameter);
        Pending.Action = callback;
        Call(name, parameter, test);
    }

    public static void Control(string name, Action<bool> callback) => Control(name, "", false, callback);

    /// <summary>The channel request: the listener waits in line for the channel information.</summary>
    public static void Control(string name, Action<ChannelObj> listener, bool test = false)
    {
        Log(name, "");
        Pending.ActionCh.Add(listener);
        Call(name, "", test);
    }

    /// <summary>The privacy-policy text request.</summary>
    public static void Control(string name, Action<string> callback, bool test = false)
    {
        Log(name, "");
        Pending.ActionString = callback;
        Call(name, "", test);
    }

    /// <summary>The asset-path request.</summary>
    public static void Control(string name, Action<string[]> callback, bool test = false)
    {
        Log(name, "");
        Pending.ActionAb = callback;
        Call(name, "", test);
    }

    private static PendingCallbacks Pending => ClientIdeMessage.Pending;

    private static void Send(string name, string? parameter, bool test)
    {
        Log(name, parameter ?? "");
        Call(name, parameter ?? "", test);
    }

    private static void Log(string name, string parameter)
    {
        if (name == ClientIde.YsclVal)
            Engine.Diagnostics.Log.Info("<color=#fbff00> ============== Cell: " + name + " , parame: 隐私政策内容 ============ </color>");
        else
            Engine.Diagnostics.Log.Info("<color=#005aff> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>");
    }

    private static void Call(string name, string parameter, bool test)
    {
        var method = test ? ClientIde.TestPrefix + name : name;
        try { Host.Call(method, parameter); }
        catch (Exception e) { Engine.Diagnostics.Log.Exception(e, $"[Channel] The host failed on \"{method}\""); }
    }
}
