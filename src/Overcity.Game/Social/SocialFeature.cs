using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Features;
using Overcity.Game.Social.Sharing;
using Overcity.Game.Social.Vk;

namespace Overcity.Game.Social;

/// <summary>
/// The social side: the network window (log in, friends, invitations, communities), the sharing window,
/// the rate prompt, the screenshot key and the reminder. Buttons in the main menu open the social window
/// and the rate prompt; the pause panel offers sharing.
/// </summary>
public sealed class SocialFeature : GameFeature
{
    public override string Name => "social";

    public override void Boot(World world) => SocialTemplates.RegisterAll();

    public override void InstallServices(GameObject services)
    {
        services.AddComponent<TakeScreenshot>();
        services.AddComponent<Notifications>();
    }

    public override IEnumerable<(string Name, Action Open)> Windows =>
    [
        (GameWindows.Social, static () => VkIntegrationUI.ShowStatic()),
        (GameWindows.Sharing, static () => SharingUI.Open()),
        (GameWindows.Rate, static () => RateButton.Ask()),
    ];

    public override IEnumerable<MenuEntry> MenuEntries =>
    [
        new(MenuPlace.MainMenu, "VK_button", SocialIcons.Friends, "SocialButton", OpenSocial, 60),
        new(MenuPlace.MainMenu, "Rate", SocialIcons.Rate, "RateButton", static () => GameWindows.Open(GameWindows.Rate), 90),
        new(MenuPlace.PauseMenu, "Share", SocialIcons.Share, "ShareButton", static () => GameWindows.Open(GameWindows.Sharing), 90),
    ];

    // Through the menu's own handler when the menu is there, so its button and the window agree.
    private static void OpenSocial()
    {
        if (Ui.Menus.MainMenu.Instance is { } menu) menu.VKButton_OnClick();
        else GameWindows.Open(GameWindows.Social);
    }

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        ("is_vkgame_subscribe", PrefKind.Int),
        ("is_gamecomunity_subscribe", PrefKind.Int),
        (Sharing.Sharing.UserIdKey, PrefKind.String),
        (Sharing.Sharing.ScreenNameKey, PrefKind.String),
    ];
}
