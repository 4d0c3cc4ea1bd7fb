using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Social.Sharing;

/// <summary>
/// Asks the player to rate the game; yes opens the game's page (<c>AppInfo.AndroidAppUrl</c>) through the
/// one address opener. With no page set, yes does nothing but say so in the log.
/// </summary>
public sealed class RateButton : Behaviour
{
    public const string QuestionKey = "Did you like our app?";

    protected override void Start() => GetComponent<Button>()?.OnClick.Add(() => Ask());

    public static DialogWindow? Ask() => DialogWindow.Show(XLocalization.Get(QuestionKey), OpenPage, null);

    public static void OpenPage()
    {
        var url = AppInfo.AppUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info("[Rate] No page of the game is configured; nothing to open.");
            return;
        }
        Application.OpenUrl(url);
    }
}
