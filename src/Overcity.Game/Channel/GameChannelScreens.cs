using Overcity.Engine.Platform;
using Overcity.Engine.UI;

namespace Overcity.Game.Channel;

/// <summary>The game's own screens for the desktop host, built with the interface toolkit.</summary>
public sealed class GameChannelScreens : IChannelScreens
{
    public static readonly string[] PrivacyPolicyKeys = ["privacy_intro", "privacy_text_1", "privacy_text_2", "privacy_text_3", "privacy_text_4"];

    public void ShowRewardBreak(Action<bool> finished) => RewardBreak.Show(finished);

    public void ShowToast(string text) => ChannelToast.Show(text);

    public void ShowAlert(string text) =>
        ChannelDialog.Show("", [text], bodyIsKeys: false, new ChannelDialog.Choice("OK", UiTheme.Primary, null));

    public void ShowQuitDialog() =>
        ChannelDialog.Show("Exit", ["exit_confirm"],
            new ChannelDialog.Choice("Yes", UiTheme.Danger, Application.Quit),
            new ChannelDialog.Choice("No", UiTheme.Secondary, null));

    public void ShowPrivacyPolicy() =>
        ChannelDialog.Show("Privacy policy", PrivacyPolicyKeys, new ChannelDialog.Choice("Close", UiTheme.Primary, null));
}
