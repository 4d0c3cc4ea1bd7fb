using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Channel;

/// <summary>The screens the desktop host shows in place of the store channel's own; texts arrive in the player's language.</summary>
public interface IChannelScreens
{
    /// <summary>A short break the player may cancel, in the words its caller's purpose names; reports true when it ran to the end.</summary>
    void ShowRewardBreak(string purpose, Action<bool> finished);
    void ShowToast(string text);
    void ShowAlert(string text);
    void ShowQuitDialog();
    void ShowPrivacyPolicy();
}

/// <summary>
/// The desktop build's channel host: no store, no network and no advertising. Channel information comes
/// from a settings file; a rewarded video is a short in-game break; dialogs and toasts are the game's own.
/// Every answer goes through <see cref="ClientIdeMessage.Post"/>, so it arrives on the main loop next frame.
/// </summary>
public sealed class DesktopChannelHost(IChannelScreens? screens = null) : IChannelHost
{
    /// <summary>Resource name of the desktop channel information.</summary>
    public const string SettingsResource = "settings/channel";
    /// <summary>The paragraphs of the privacy policy, as keys of the text table.</summary>
    public static readonly string[] PrivacyPolicyKeys = ["privacy_intro", "privacy_text_1", "privacy_text_2", "privacy_text_3", "privacy_text_4"];

    /// <summary>The whole policy in the player's language, one paragraph a line.</summary>
    public static string PrivacyPolicyText() => string.Join("\n", PrivacyPolicyKeys.Select(XLocalization.Get));

    private IChannelScreens Screens => screens ??= new GameChannelScreens();

    public void Call(string method, string parameter)
    {
        var command = method.StartsWith(ClientIde.TestPrefix, StringComparison.Ordinal) && IsKnown(method[ClientIde.TestPrefix.Length..])
            ? method[ClientIde.TestPrefix.Length..]
            : method;
        switch (command)
        {
            case ClientIde.Ready:
            case ClientIde.EnterGame:
                break;
            case ClientIde.ChannelInfo:
                ClientIdeMessage.Post("callChannel", ReadSettings());
                break;
            case ClientIde.Video:
                Screens.ShowRewardBreak(parameter, done => ClientIdeMessage.Post(done ? "callMsg" : "callFail", done ? "rewarded" : "cancelled"));
                break;
            case ClientIde.Interstitial:
            case ClientIde.Native:
            case ClientIde.NativeNt:
            case ClientIde.iconNative:
            case ClientIde.HideNative:
                break; // no advertising in this build
            case ClientIde.Quit:
                Screens.ShowQuitDialog();
                break;
            case ClientIde.MoreExciting:
                if (AppInfo.AccountUrl.Length > 0) Engine.Platform.Application.OpenUrl(AppInfo.AccountUrl);
                else Log.Info("[Channel] No page of more games is configured.");
                break;
            case ClientIde.Yscl:
                Screens.ShowPrivacyPolicy();
                break;
            case ClientIde.YsclVal:
                ClientIdeMessage.Post("callYSVal", PrivacyPolicyText());
                break;
            case ClientIde.Alert:
                Screens.ShowAlert(XLocalization.Get(parameter));
                break;
            case ClientIde.Toast:
                Screens.ShowToast(XLocalization.Get(parameter));
                break;
            case ClientIde.ABPath:
                ClientIdeMessage.Post("callAbPath", "[]");
                break;
            case ClientIde.Logout:
                // Signing out of the desktop build deletes the saved game, as the privacy policy says;
                // the game asked the player to confirm before sending the command.
                // Nothing may write it back afterwards: not the hero's periodic save, not his save on quitting.
                PrefStore.DeleteAll();
                PrefStore.StopSaving("the player signed out and the saved game was deleted");
                Log.Info("[Channel] Signed out: the saved game on this computer was deleted.");
                break;
            default:
                Log.Warning($"[Channel] The desktop host has no command \"{method}\".");
                break;
        }
    }

    private static bool IsKnown(string command) => command is ClientIde.Video or ClientIde.Interstitial or ClientIde.Native;

    private static string ReadSettings()
    {
        try
        {
            if (Resources.Exists(SettingsResource) && Resources.LoadText(SettingsResource) is { } text) return text;
        }
        catch (Exception e)
        {
            Log.Warning($"[Channel] Could not read \"{SettingsResource}\" ({e.Message}).");
            return "";
        }
        Log.Warning($"[Channel] No channel settings at \"{SettingsResource}\"; using the defaults.");
        return "";
    }
}
