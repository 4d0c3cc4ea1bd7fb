/*
 * Checks the level system through the static LevelsManager: the grid of level buttons, the stars
 * kept per level, the win that follows from reported goals, and the settings shipped with the
 * game. Each test opens a GameSandbox before it touches any saved status or progress. Tests that
 * install their own LevelsManager with Use end with Reset, because that instance is shared state
 * that would otherwise reach the next test.
 */
using Overcity.Game.Theme;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Economy.Levels;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Economy;

public class LevelTests
{
    [Fact]
    public void A_grid_of_5_levels_shows_the_open_ones_with_their_stars_and_locks_the_rest()
    {
        using var sandbox = new GameSandbox();
        LevelsManager.Use(new LevelsManager { levelsCount = 5, useStars = true });
        // Level indices start at 0 while names and labels start at 1, so index 2 is "level3".
        // Level 2 stays locked in between: an open level does not open the ones before it.
        LevelsManager.SetStatus(2, true);
        LevelsManager.SetProgress(2, 2);
        var grid = UiBuilder.Element("Grid", null);
        var ui = grid.GameObject.AddComponent(new LevelsUI { container = grid });
        sandbox.Frames(1);

        Assert.Equal(["level1", "level2", "level3", "level4", "level5"], ui.buttons.Select(b => b.GameObject.Name));
        Assert.Equal([true, false, true, false, false], ui.buttons.Select(b => b.unlocked));
        Assert.Equal([true, false, true, false, false], ui.buttons.Select(b => b.levelLabel!.GameObject.ActiveSelf));
        var third = ui.buttons[2];
        Assert.Equal("3", third.levelLabel!.Value);
        Assert.Equal([GameIcons.Star, GameIcons.Star, Game.Economy.EconomyIcons.StarEmpty], third.stars.Select(s => s.Icon));
        // A locked button hides its stars altogether instead of showing them empty.
        Assert.All(ui.buttons[1].stars, s => Assert.False(s.GameObject.ActiveSelf));
        LevelsManager.Reset();
    }

    /// <summary>
    /// The stored value only rises: 3 over 2 is kept, 1 over 3 is dropped, and a result of -1
    /// leaves 0 as it was.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(2, 0, 2)]
    [InlineData(0, -1, 0)]
    public void Stars_keep_the_best_result_of_a_level(int before, int result, int kept)
    {
        using var sandbox = new GameSandbox();
        LevelsManager.SetProgress(0, before);
        StarsRecord.Keep(0, result);
        Assert.Equal(kept, LevelsManager.GetProgress(0));
    }

    [Theory]
    [InlineData(100f, 3)]
    [InlineData(150f, 2)]
    [InlineData(250f, 1)]
    public void Meeting_every_goal_wins_the_level_with_stars_by_the_time_it_took(float seconds, int stars)
    {
        using var sandbox = new GameSandbox();
        LevelsManager.Use(new LevelsManager { levelsCount = 2, useStars = true, oneSceneForAllLevels = true });
        new GameObject("Interface").AddComponent<UIManager>();
        var menu = GameMenuScreens.Create(sandbox.World);
        var plan = new LevelPlan(0, [new LevelGoal("kills", 2), new LevelGoal("purchases", 1)], 120f, 500, 600);
        var progress = new GameObject("Goals").AddComponent(new LevelProgress { plan = plan });
        sandbox.Frames(1);
        // The time is set after the frame and before the reports, because the last report ends the
        // level and fixes the stars.
        progress.playedSeconds = seconds;

        // Five kills against a goal of 2 are counted as 2, and "story" is no goal of this plan, so
        // the level stays open until the purchase is reported.
        LevelProgress.Report("kills", 5);
        LevelProgress.Report("story", 1);
        Assert.False(menu.ended);
        LevelProgress.Report("purchases");

        Assert.True(menu.won);
        Assert.Equal(stars, menu.progress);
        Assert.Equal(500, Game.Progression.AchievementsManager.CurrentGold);
        Assert.True(LevelsManager.GetStatus(1));
        Assert.Equal(stars, LevelsManager.GetProgress(0));
        Assert.Equal(2, progress.counts[0]);
        LevelsManager.Reset();
    }

    [Fact]
    public void The_shipped_levels_are_two_with_stars_each_with_its_own_city_and_goals()
    {
        using var sandbox = new GameSandbox();
        Engine.Storage.Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var settings = LevelsManager.Load();
        LevelGoals.Use(null);
        Assert.Equal(2, settings.levelsCount);
        Assert.True(settings.useStars);
        Assert.Equal(2, LevelGoals.Plans.Count);
        Assert.NotEqual(LevelGoals.For(0).SeedOffset, LevelGoals.For(1).SeedOffset);
        Assert.All(LevelGoals.Plans, p => Assert.NotEmpty(p.Goals));
    }
}
