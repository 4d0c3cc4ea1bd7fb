/*
 * Builds the city level and checks that the car dashboard and the minimap corner do not cover each
 * other, comparing the rectangles that the HUD layout gives them.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.City.Traffic;
using Overcity.Game.Tests.City;
using Overcity.Game.Ui.Hud;

namespace Overcity.Game.Tests.Hud;

[Collection("World")]
public class DrivingHudLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: spans 0
    /// to 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_dashboard_sits_clear_of_the_minimap_in_the_city()
    {
        using var city = new Level1Session();
        var minimap = HudScreen.MinimapSlot(city.World) ?? throw new InvalidOperationException("no minimap corner");
        var dashboard = CarDashboard.inst?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no dashboard");
        var minimapRect = minimap.Rect;
        var dashboardRect = dashboard.Rect;

        // An empty rectangle could pass the overlap check without proving anything, so both widths
        // are checked first.
        Assert.True(minimapRect.Width > 0f && dashboardRect.Width > 0f, $"minimap {minimapRect}, dashboard {dashboardRect}");
        Assert.False(Overlap(minimapRect, dashboardRect), $"minimap {minimapRect} overlaps dashboard {dashboardRect}");
    }
}
