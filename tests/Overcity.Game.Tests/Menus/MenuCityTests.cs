/*
 * Checks the city behind the main menu: when it appears, what it holds and how the camera flies
 * round it. Two tests start the whole game through MenuSession, and one of them compares the scene
 * with a layout generated anew from the world's seed. The flight test needs no session, since it
 * works on a generated layout and its path alone.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Assets.Menu;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Ui.Menus;
using State = Overcity.Game.Ui.Menus.MainMenu.State;

namespace Overcity.Game.Tests.Menus;

public class MenuCityTests
{
    [Fact]
    public void The_menu_answers_before_the_city_stands_behind_it()
    {
        using var s = new MenuSession();
        var city = s.Single<MenuCity>();
        // Only the four frames of the session's constructor have been played, so the menu must be
        // usable while the city is unready and the camera has no path.
        Assert.False(city.Ready);
        Assert.Equal(State.Menu, MainMenu.Instance!.state);
        Assert.True(MainMenu.Instance.mainPanel!.ActiveSelf);
        Assert.Null(s.Single<MenuFlyBy>().Path);
    }

    [Fact]
    public void The_menu_flies_over_the_levels_city_with_nobody_in_it()
    {
        using var s = new MenuSession();
        Assert.True(s.Until(() => s.Single<MenuCity>().Ready, 5f));
        // This relies on the generator giving the same layout for the same seed; the expected
        // vertices and trees are counted from this second copy.
        var layout = CityGenerator.Generate(s.World.Random.Seed);

        // Far stand-ins and chunks past the draw distance are there too, hidden.
        var meshes = GameObject.Find(CityScenery.MeshesRootName)!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var expected = CityDrawing.Build(layout);
        Assert.NotEmpty(meshes);
        // Totals are compared, not renderers one by one, so lost or doubled geometry shows
        // whatever the order of the meshes.
        Assert.Equal(CountVertices(expected), meshes.Sum(r => r.Mesh!.VertexCount));
        // The trees' level of detail regroups them into blocks, so count their crowns.
        Assert.Equal(layout.Trees.Count, s.World.FindObjectsOfType<MeshRenderer>(includeInactive: true).Count(r => r.Mesh?.Name == "Tree Crown"));
        Assert.NotNull(GameObject.Find("Sea"));

        Assert.Empty(s.World.FindObjectsOfType<ThirdPersonCharacter>(includeInactive: true));
        Assert.Empty(s.World.FindObjectsOfType<AICharacter>(includeInactive: true));
        Assert.Empty(s.World.FindObjectsOfType<CarController>(includeInactive: true));
        Assert.Empty(s.World.FindObjectsOfType<Generator>(includeInactive: true));
        Assert.Empty(s.World.FindObjectsOfType<Collider>(includeInactive: true));
        Assert.Null(CityLevel.Current);
        Assert.NotNull(s.Single<MenuFlyBy>().Path);
        Assert.Equal(State.Menu, MainMenu.Instance!.state);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(7UL)]
    [InlineData(20261225UL)]
    public void The_flight_stays_between_60_and_120_m_and_clear_of_every_tower(ulong seed)
    {
        var city = CityGenerator.Generate(seed);
        var path = CityFlyPath.Around(city);
        // Quarter-degree steps give 1440 samples of the circle for each seed.
        for (float angle = 0f; angle < 360f; angle += 0.25f)
        {
            var (eye, look) = path.At(angle);
            Assert.InRange(eye.Y, CityFlyPath.LowestEye - 0.01f, CityFlyPath.HighestEye + 0.01f);
            Assert.True(look.Y < eye.Y, "the flight looks down at the city");
            // A negative inset widens the footprint by 10 m. With the eye at 80 m, a part 65 m
            // high may lie straight below, while one 75 m high must be more than 10 m away to the
            // side.
            foreach (var b in city.Buildings)
                foreach (var part in b.Parts)
                    Assert.False(part.Top > eye.Y - 10f && part.Footprint.Inset(-10f).Contains(eye), $"the eye at {angle}° comes within 10 m of building {b.Id}");
        }
    }

    /// <summary>
    /// Emits the chunks as objects under a fresh root and adds up their vertices. The root is not
    /// destroyed here, so later searches of the whole world can find its renderers too.
    /// </summary>
    private static int CountVertices(ChunkedMeshes meshes)
    {
        var root = new GameObject("Count");
        for (int cx = 0; cx < meshes.Columns; cx++)
            for (int cz = 0; cz < meshes.Rows; cz++) meshes.EmitChunk(cx, cz, root.Transform);
        return root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh!.VertexCount);
    }
}
