/*
 * Gives the commands passed to ClientIdeSystem.Control one place for their exact text. What
 * travels to the host is the value, not the constant's name, so a constant can be renamed freely
 * but its text is part of the protocol.
 */
namespace Overcity.Game.Channel;

/// <summary>Names of the commands the game sends to the store channel's host.</summary>
public static class ClientIde
{
    public const string Interstitial = "ADInterstitial";
    public const string Video = "ADShowVideo";
    public const string NativeNt = "ADShowNativeNt";
    public const string Native = "ADShowNative";
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public const string iconNative = "showIconNavtive";
    #pragma warning restore IDE1006
    public const string HideNative = "ADHideNative";
    public const string Quit = "ADShowQuit";
    public const string MoreExciting = "ADShowMoreExciting";
    public const string ChannelInfo = "onChannelInfo";
    public const string ABPath = "onAbPath";
    public const string Yscl = "YinSiZhengCe";
    public const string YsclVal = "YinSiZhengCeVal";
    public const string Alert = "ADShowAlert";
    public const string Toast = "ADShowTost";
    /// <summary>
    /// The three test commands equal TestPrefix joined to the normal command: "Test" +
    /// "ADShowNative" gives "TestADShowNative". Keep both sides in step.
    /// </summary>
    public const string TestNative = "TestADShowNative";
    public const string TestInterstitial = "TestADInterstitial";
    public const string TestVideo = "TestADShowVideo";
    /// <summary>
    /// Sent by ClientIdeMessage once it has become the receiver.
    /// </summary>
    public const string Ready = "onReady";
    public const string Logout = "onLogout";
    public const string EnterGame = "onEnterGame";

    /// <summary>Prefix of a command sent in test mode.</summary>
    public const string TestPrefix = "Test";
}
