using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Tests.Menus;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Economy;

public class MenuPlacesTests
{
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_main_menu_s_icon_row_fits_its_band_at_720_lines_and_opens_the_economy_s_windows()
    {
        using var s = new MenuSession();
        var band = s.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Band").Rect;
        var exit = s.ButtonNamed("Exit").GetComponent<RectTransform>()!.Rect;
        var language = s.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Language Label").Rect;
        var names = new[] { "Shop", "Profile", "Achievements", "Collection" };
        foreach (var name in names)
        {
            var r = s.ButtonNamed(name).GetComponent<RectTransform>()!.Rect;
            Assert.True(r.X >= band.X && r.XMax <= band.XMax && r.Y >= band.Y && r.YMax <= band.YMax, $"{name} {r} leaves the band {band}");
            Assert.False(Overlap(r, exit), $"{name} {r} overlaps Exit {exit}");
            Assert.True(Math.Min(Math.Abs(r.Y - exit.YMax), Math.Abs(exit.Y - r.YMax)) >= 4f, $"{name} {r} touches Exit {exit}");
            Assert.False(Overlap(r, language), $"{name} {r} overlaps the language label {language}");
        }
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
