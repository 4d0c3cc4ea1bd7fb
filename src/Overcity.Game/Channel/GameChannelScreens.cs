using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;

namespace Overcity.Game.Channel;

/// <summary>The game's own screens for the desktop host.</summary>
public sealed class GameChannelScreens : IChannelScreens
{
    public void ShowRewardBreak(Action<bool> finished) => RewardBreak.Show(finished);

    public void ShowToast(string text) => Log.Info("[Channel] Toast: " + text);

    public void ShowAlert(string text) => Log.Info("[Channel] Alert: " + text);

    public void ShowQuitDialog() => Application.Quit();

    public void ShowPrivacyPolicy() => Log.Info("[Channel] Privacy policy shown.");

    public void ShowLogoutNotice() => Log.Info("[Channel] Signed out.");
}
