namespace Overcity.Game.Channel;

/// <summary>Names of the commands the game sends to the store channel's host.</summary>
public static class ClientIde
{
    public const string Interstitial = "ADInterstitial";
    public const string Video = "ADShowVideo";
    public const string NativeNt = "ADShowNativeNt";
    public const string Native = "ADShowNative";
    public const string iconNative = "showIconNavtive";
    public const string HideNative = "ADHideNative";
    public const string Quit = "ADShowQuit";
    public const string MoreExciting = "ADShowMoreExciting";
    public const string ChannelInfo = "onChannelInfo";
    public const string ABPath = "onAbPath";
    public const string Yscl = "YinSiZhengCe";
    public const string YsclVal = "YinSiZhengCeVal";
    public const string Alert = "ADShowAlert";
    public const string Toast = "ADShowTost";
    public const string TestNative = "TestADShowNative";
    public const string TestInterstitial = "TestADInterstitial";
    public const string TestVideo = "TestADShowVideo";
    public const string Ready = "onReady";
    public const string Logout = "onLogout";
    public const string EnterGame = "onEnterGame";

    /// <summary>Prefix of a command sent in test mode.</summary>
    public const string TestPrefix = "Test";
}

/// <summary>The store channel the build is distributed through.</summary>
public enum Channel
{
    Null, vivo, huawei, huawei_o, huawei_blank, test, xiaomi, oppo, vivo_rpk, vivo_o_rpk, oppo_rpk, oppo_o_rpk,
    xiaomi_rpk, xiaomi_o_rpk, huawei_rpk, huawei_o_rpk, wx, other,
}

/// <summary>The platform the channel reports.</summary>
public enum Platform { Android, Ios, WebGL, Rpk, Ohter, Pc, Null }

/// <summary>The channel configuration as handed to a listener.</summary>
public sealed record ChannelObj(
    Channel initChannel,
    string mail,
    bool moreGames,
    bool ysclBtn,
    bool showMail,
    bool showAdIcon,
    bool showLogout,
    bool showExit,
    Platform platform);

/// <summary>The host the commands go to; it answers later through <see cref="ClientIdeMessage.Post"/>.</summary>
public interface IChannelHost
{
    void Call(string method, string parameter);
}
