/*
 * Checks the main menu's language box from the stored choice to the shown caption. A session
 * starts with Japanese stored, the box is switched to German, and the menu is then loaded again to
 * see that the choice holds.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Tests.Menus;

[Collection("World")]
public sealed class LanguageBoxTests
{
    private static Dropdown Box(MenuSession s) => s.World.FindObjectsOfType<Dropdown>().Single(d => d.GameObject.Name == "Language");

    [Fact]
    public void The_main_menus_language_box_shows_and_applies_the_stored_language_and_follows_a_switch()
    {
        using var log = Log.Capture();
        // The preference has to be written before the session starts, because the menu takes its
        // language from it while starting.
        using var s = new MenuSession(beforeStart: () => PrefStore.SetString(LanguageChoice.PrefKey, "Japanese"));
        s.Frames(4);
        var box = Box(s);
        Assert.Equal("Japanese", XLocalization.language);
        Assert.Equal(Languages.IndexOf("Japanese"), box.Value);
        Assert.Equal("日本語", box.Caption!.Value);
        box.Value = Languages.IndexOf("German");
        s.Frames(2);
        Assert.Equal("German", XLocalization.language);
        // The box is looked up again, so the check holds whether the switch keeps the control or
        // builds a new one.
        Assert.Equal("Deutsch", Box(s).Caption!.Value);
        Assert.Equal("German", PrefStore.GetString(LanguageChoice.PrefKey, ""));

        // The menu built again (back from a level) shows the same.
        LevelsManager.LoadLevel(LevelsManager.MenuScene);
        s.Seconds(2f);
        Assert.Equal(Languages.IndexOf("German"), Box(s).Value);
        Assert.Equal("Deutsch", Box(s).Caption!.Value);
        Assert.Equal("German", XLocalization.language);
        var said = log.Messages(LogLevel.Info).Where(m => m.StartsWith("[Languages] Language set to:", StringComparison.Ordinal)).ToList();
        // Each logged switch must name exactly German or Japanese; a third language on the way
        // would fail here.
        Assert.All(said, m => Assert.Equal("[Languages] Language set to: " + (m.EndsWith("German", StringComparison.Ordinal) ? "German" : "Japanese"), m));
    }
}
