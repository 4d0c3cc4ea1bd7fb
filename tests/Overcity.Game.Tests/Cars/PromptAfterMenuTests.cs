/*
 * Enters the first level through the main menu instead of starting it directly, then checks that
 * the prompt still works beside a waiting car. The menu calls come first, and the car and hero are
 * looked up only once the level is the current scene.
 */
using System.Numerics;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;
using Overcity.Game.Tests.Menus;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Cars;

[Collection("World")]
public sealed class PromptAfterMenuTests
{
    [Fact]
    public void From_the_menus_play_the_get_in_prompt_shows_beside_a_waiting_car()
    {
        using var s = new MenuSession();
        // Play opens the level grid (two levels); the first level starts as its tile would.
        MainMenu.Instance!.PlayButton();
        MainMenu.Instance!.LoadLevel(0);
        // Waits for the scene change for at most 30 seconds, so a stuck load fails here with the
        // scene's name.
        Assert.True(s.Until(() => s.Scene == "Level1", 30f), $"still in {s.Scene}");
        s.Seconds(2f);
        var car = s.World.FindObjectsOfType<CarController>().First(c => c.Name == CityTraffic.WaitingCarName);
        var hero = Overcity.Game.Hero.CharParameters.inst!.Transform;
        hero.Position = car.Transform.Position + car.Transform.Right * 1.9f - Vector3.UnitY * 0.3f;
        s.Seconds(0.5f);
        Assert.NotNull(CarEnterBtn.inst);
        Assert.True(CarEnterBtn.inst!.Visible);
    }
}
