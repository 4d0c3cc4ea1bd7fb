/*
 * Checks what the boot hands to the engine and how it opens a scene. The first two tests read
 * GameBoot.Content and the palette and sound presets that Install registers. The others start a
 * world by scene name, once with a name that must be refused and then with known names in mixed
 * case.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Boot;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Sounds;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Tests.Boot;

public class GameBootTests
{
    [Fact]
    public void The_boot_entry_names_the_game_as_players_files_know_it()
    {
        var game = GameBoot.Content;
        Assert.Equal("overcity", game.AppName);
        Assert.Equal("Overcity", game.Title);
        Assert.Equal(GameIcons.All, game.Icons);
        Assert.Contains(GameBootstrap.DefaultScene, game.Scenes);
        Assert.NotEmpty(game.GlyphTexts);
        Assert.All(game.GlyphTexts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    [Fact]
    public void Installing_hands_the_engine_the_games_colours_and_sounds_and_may_run_twice()
    {
        GameBoot.Install();
        // The second call must neither throw nor disturb the first, since the assertions below see
        // the state after both.
        GameBoot.Install();
        Assert.Same(GameTheme.Palette, UiTheme.Palette);
        Assert.Equal(GameTheme.Orange, UiTheme.Accent);
        Assert.All(GameSounds.Presets.Keys, name => Assert.True(SoundPresets.Exists(name), name));
        Assert.All(GameIcons.All, icon => Assert.False(icon.IsNone));
        // An icon listed twice would make the distinct count smaller than the full count.
        Assert.Equal(GameIcons.All.Count, GameIcons.All.Distinct().Count());
    }

    [Fact]
    public void Starting_in_an_unknown_scene_is_refused_with_the_scenes_named()
    {
        using var world = new World(1);
        // The refusal is meant to log an error, so it is announced as expected, and the capture
        // opens before Start in order to hold the message.
        using var expected = ErrorWatch.ExpectErrors("[Boot] There is no scene named");
        using var log = Log.Capture();
        Assert.False(GameBoot.Content.Start(world, "Nowhere"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("\"Nowhere\"") && m.Contains(GameBootstrap.DefaultScene));
    }

    [Theory]
    [InlineData("herolab", "HeroLab")]
    [InlineData("HEROLAB", "HeroLab")]
    [InlineData("uiLAB", "UiLab")]
    [InlineData("UiLab", "UiLab")]
    public void Scene_names_are_taken_in_any_case(string asked, string opened)
    {
        // A new folder for each case keeps the preferences of one run out of the next.
        string folder = Path.Combine(Path.GetTempPath(), "overcity-boot-" + Guid.NewGuid().ToString("N"));
        // ContentRoot is static, so the old value is kept and put back in the finally block, even
        // when an assertion fails.
        string previousContent = Resources.ContentRoot;
        try
        {
            Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
            PrefStore.Open(folder);
            using var world = new World(1);
            Assert.True(GameBootstrap.Start(world, asked));
            world.Tick(1.0 / 60.0);
            Assert.Equal(opened, world.Scenes.ActiveScene.Name);
        }
        finally
        {
            PrefStore.Close();
            Resources.ContentRoot = previousContent;
            // The store is closed before its folder is deleted. A folder that is missing or still
            // held raises an IOException, which must not fail the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
