using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Leaderboard;
using Overcity.Game.Leaderboard.Multiplayer;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Leaderboard;

/// <summary>
/// A fresh game state with the shipped nickname list, the default level curve, a window manager and the
/// leaderboard's templates; the player's experience is set through the real progression.
/// </summary>
internal sealed class LeaderboardFixture : IDisposable
{
    public readonly GameSandbox Sandbox;
    public readonly ScriptedUiInput Input = new();

    public World World => Sandbox.World;

    public LeaderboardFixture(bool withNames = true)
    {
        UIManager.ResetForNewRun();
        Sandbox = new GameSandbox();
        if (withNames) Sandbox.WriteContent("usernames.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "usernames.json")));
        AchievementsManager.LoadAchievements();
        var ui = UiSystem.For(World);
        ui.ScreenSize = new Vector2(1280, 720);
        ui.Input = Input;
        ui.UseRenderer = false;
        UiTemplates.RegisterAll();
        LeaderboardTemplates.RegisterAll();
        var root = new GameObject(World, "Interface");
        UiBuilder.Canvas(root, -100);
        root.AddComponent<UIManager>();
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(GameSandbox.Frame);
            Input.NextFrame();
        }
    }

    public static void GainXP(int xp) => AchievementsManager.AddXP(xp);

    /// <summary>A table built on a known position (the generator's first draw is searched for it).</summary>
    public static Users TableAt(int score, int position)
    {
        ulong seed = 0;
        while (new Engine.Core.Pcg32(seed).Range(25, 76) != position) seed++;
        var users = new Users(new Engine.Core.Pcg32(seed));
        users.GenerateTop();
        Assert.Equal(position, users.currentPositionRealPlayer);
        return users;
    }

    public void Dispose()
    {
        Sandbox.Dispose();
        UIManager.ResetForNewRun();
    }
}
