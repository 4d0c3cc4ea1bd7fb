/*
 * Answers the desktop host's screen requests by handing each to the reward break, the toast or a
 * dialog; only the reward break takes a callback, through which the host learns how it ended.
 */
using Overcity.Engine.Platform;
using Overcity.Engine.UI;

namespace Overcity.Game.Channel;

/// <summary>The game's own screens for the desktop host, built with the interface toolkit.</summary>
public sealed class GameChannelScreens : IChannelScreens
{
    public void ShowRewardBreak(string purpose, Action<bool> finished) => RewardBreak.Show(finished, purpose: purpose);

    public void ShowToast(string text) => ChannelToast.Show(text);

    /// <summary>
    /// The host has already looked this text up in the text table, so bodyIsKeys is false; the
    /// other dialogs here pass keys.
    /// </summary>
    public void ShowAlert(string text) =>
        ChannelDialog.Show("", [text], bodyIsKeys: false, new ChannelDialog.Choice("OK", UiTheme.Primary, null));

    public void ShowQuitDialog() =>
        ChannelDialog.Show("Exit", ["exit_confirm"],
            new ChannelDialog.Choice("Yes", UiTheme.Danger, Application.Quit),
            new ChannelDialog.Choice("No", UiTheme.Secondary, null));

    public void ShowPrivacyPolicy() =>
        ChannelDialog.Show("Privacy policy", DesktopChannelHost.PrivacyPolicyKeys, new ChannelDialog.Choice("Close", UiTheme.Primary, null));
}
