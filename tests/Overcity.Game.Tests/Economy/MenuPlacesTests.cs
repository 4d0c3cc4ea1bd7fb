/*
 * Tests the places where the economy meets the rest of the game: the main menu's dock, the level
 * grid behind Play, and the count of people the hero has beaten. The menu tests drive a
 * MenuSession by clicking buttons found by name, then read the window or static state the click
 * led to. The street test raises damage and death events by hand in a HeroYard and watches what
 * StreetCash makes of them.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Tests.Menus;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Economy;

public class MenuPlacesTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_main_menu_s_dock_holds_the_economy_s_windows_clear_of_the_band_and_each_other_and_opens_them()
    {
        using var s = new MenuSession();
        var band = s.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Band").Rect;
        var dock = s.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Dock").Rect;
        Assert.False(Overlap(dock, band), $"the dock {dock} overlaps the band {band}");
        var names = new[] { "Shop", "Profile", "Achievements", "Collection" };
        var tiles = names.Select(n => s.ButtonNamed(n).GetComponent<RectTransform>()!.Rect).ToList();
        foreach (var (r, name) in tiles.Zip(names))
            Assert.True(r.X >= dock.X && r.XMax <= dock.XMax && r.Y >= dock.Y && r.YMax <= dock.YMax, $"{name} {r} leaves the dock {dock}");
        // Starting j after i compares each pair once and never a tile with itself, which makes six
        // checks for four tiles.
        for (int i = 0; i < tiles.Count; i++)
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.False(Overlap(tiles[i], tiles[j]), $"{names[i]} overlaps {names[j]}");
        Assert.Same(s.ButtonNamed("Shop").GameObject, MainMenu.Instance!.shopButton);

        s.Click(s.ButtonNamed("Collection"));
        Assert.NotNull(Game.Economy.Collection.CollectionUI.instance);
        s.Back();
        s.Click(s.ButtonNamed("Achievements"));
        Assert.NotNull(Game.Economy.Profile.ProfileWindow.Instance);
        Assert.True(Game.Economy.Profile.ProfileWindow.Instance!.IsShown);
        Assert.Empty(s.Errors);
    }
}

public class LevelGridInMenuTests
{
    [Fact]
    public void Play_shows_the_one_level_grid_and_an_open_second_level_starts_its_own_city()
    {
        // The status is stored before the menu starts, so the second level is already open when
        // Play builds the grid.
        using var s = new MenuSession(beforeStart: () => LevelsManager.SetStatus(1, true));
        s.Click(s.ButtonNamed("Play"));
        Assert.Equal(MainMenu.State.Levels, MainMenu.Instance!.state);
        var grids = s.World.FindObjectsOfType<Game.Economy.Levels.LevelsUI>();
        var grid = Assert.Single(grids);
        Assert.Equal(["level1", "level2"], grid.buttons.Select(b => b.GameObject.Name));
        Assert.True(grid.buttons[1].unlocked);

        grid.buttons[1].Press();

        Assert.Equal(1, LevelsManager.CurrentLevel);
        // The second level shifts the city seed by 17, so a base seed of 3 becomes 20.
        Assert.Equal(17UL + 3UL, Game.Assets.City.Level1Scene.CitySeed!(3UL));
        // The chosen level is static and outlives the session, so it is put back to the first one.
        LevelsManager.currentLevel = 0;
    }
}

public class StreetCashTests
{
    [Fact]
    public void Only_a_person_the_hero_hit_last_counts_as_beaten()
    {
        using var yard = new Hero.HeroYard();
        // The list has to be loaded here, since the last assertion looks up the "kills"
        // achievement in it.
        Game.Progression.AchievementsManager.LoadAchievements();
        var hub = new Engine.Core.GameObject(yard.World, "Hub").AddComponent<Game.Hero.NPCEventMaster>();
        new Engine.Core.GameObject(yard.World, "Economy").AddComponent<Game.Economy.Shop.StreetCash>();
        var (hero, _) = yard.SpawnHero(System.Numerics.Vector3.Zero);
        yard.Steps(2);
        var a = new Engine.Core.GameObject(yard.World, "A").AddComponent(new Game.Hero.CharLife { maxHealth = 10f, currentHealth = 10f });
        var b = new Engine.Core.GameObject(yard.World, "B").AddComponent(new Game.Hero.CharLife { maxHealth = 10f, currentHealth = 10f });
        var stranger = new Engine.Core.GameObject(yard.World, "Stranger");
        yard.Steps(1);
        int beaten = 0;
        Game.Economy.Shop.StreetCash.HeroBeat += _ => beaten++;

        hub.RaiseDamaged(a, hero);
        hub.RaiseDamaged(b, hero);
        // The stranger's hit replaces the hero as the last one to strike b, so only the death of a
        // counts.
        hub.RaiseDamaged(b, stranger);
        hub.RaiseDied(a);
        hub.RaiseDied(b);

        Assert.Equal(1, beaten);
        Assert.Equal(1, Game.Progression.AchievementsManager.GetAchievementByID("kills")!.CurrentProgress);
    }
}
