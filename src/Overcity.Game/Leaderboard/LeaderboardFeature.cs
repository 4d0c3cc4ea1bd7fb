using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Features;
using Overcity.Game.Leaderboard.Multiplayer;

namespace Overcity.Game.Leaderboard;

/// <summary>
/// The leaderboard of simulated rivals: its window (opened by name from the main menu and the profile),
/// the main menu's button, its stored table and, with --dev, a debug overlay in the menu.
/// </summary>
public sealed class LeaderboardFeature : GameFeature
{
    public override string Name => "leaderboard";

    public override void Boot(World world) => LeaderboardTemplates.RegisterAll();

    public override void Started(World world)
    {
        if (!Application.DeveloperMode) return;
        world.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == Assets.Menu.MenuScene.Name && world.FindObjectOfType<DemoMultiplayer>() is null)
                new GameObject(world, "Leaderboard Debug").AddComponent<DemoMultiplayer>();
        };
    }

    public override IEnumerable<(string Name, Action Open)> Windows => [(GameWindows.Leaderboard, MultiplayerPanel.ShowLeaderboard)];

    public override IEnumerable<MenuEntry> MenuEntries =>
        [new MenuEntry(MenuPlace.MainMenu, "Leaderboard", LeaderboardIcons.Trophy, "LeaderboardButton", MultiplayerPanel.ShowLeaderboard, 40)];

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (Users.TopKey(Users.Period.DAY), PrefKind.String),
        (Users.UserKey(Users.Period.DAY), PrefKind.Int),
        (Users.TimeKey(Users.Period.DAY), PrefKind.String),
    ];
}
