/*
 * Loads the demo scene into a fresh world for each test case and checks what it draws and holds:
 * the greetings panel, the camera, sun and city, and the driving car. xUnit builds a new instance
 * per case, so the constructor's load and first tick come before each test and Dispose after it.
 * The tests read the canvas commands and the render queue, not pixels.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Assets;


namespace Overcity.Game.Tests.Assets;

public class DemoSceneTests : IDisposable
{
    private readonly World world = new(1);

    public DemoSceneTests()
    {
        // The scene is loaded by name, so its definition is registered first.
        world.Scenes.Register(DemoScene.Definition);
        world.Scenes.LoadScene(DemoScene.Name);
        world.Tick(1 / 60.0);
    }

    public void Dispose()
    {
        world.Dispose();
        // The screen size is static and outlives this world, so the next test must find the
        // default again.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_greeting_is_on_the_panel_readable_and_inside_its_edges(int width, int height)
    {
        Screen.SetSize(width, height);
        // The commands left by the constructor's tick were laid out for the earlier size; this
        // tick draws them anew.
        world.Tick(1 / 60.0);
        var commands = RenderSystem.Of(world).Canvas.Commands.ToArray();
        // The first rounded rectangle in draw order is taken as the panel, so one drawn earlier
        // would become the measure instead.
        var panel = commands.First(c => c.Kind == Draw2DKind.FillRoundedRect).Rect;
        var texts = commands.Where(c => c.Kind == Draw2DKind.Text).ToArray();

        foreach (var (_, greeting) in WelcomePanel.Greetings)
        {
            // The whole greeting must be one text command: split over two lines or drawn twice, it
            // fails here.
            var line = Assert.Single(texts, t => t.Text == greeting);
            Assert.True(line.FontSize >= 16f, $"\"{greeting}\" is drawn at {line.FontSize} px");
        }
        foreach (var t in texts)
        {
            var size = EstimatedTextMetrics.Instance.Measure(t.Text, t.FontSize);
            Assert.True(t.A.X >= panel.X && t.A.Y >= panel.Y && t.A.X + size.X <= panel.XMax && t.A.Y + size.Y <= panel.YMax,
                $"\"{t.Text}\" spills out of the panel {panel}");
        }
        Assert.True(panel.X > 0 && panel.Y > 0 && panel.XMax < width && panel.YMax < height, $"panel {panel} touches the screen edge");
    }

    [Fact]
    public void The_greetings_cover_nine_languages_once_each()
    {
        Assert.Equal(9, WelcomePanel.Greetings.Select(g => g.Code).Distinct().Count());
        Assert.All(WelcomePanel.Greetings, g => Assert.False(string.IsNullOrWhiteSpace(g.Text)));
    }

    [Fact]
    public void The_scene_has_a_main_camera_a_sun_and_a_city_to_look_at()
    {
        var render = RenderSystem.Of(world);
        Assert.NotNull(Camera.Main);
        Assert.True(Camera.Main!.GameObject.CompareTag(Camera.MainCameraTag));
        Assert.NotNull(render.Sun);
        Assert.True(render.Sun!.Direction.Y < 0, "the sun shines from above");
        Assert.True(render.Renderers.Count > 500);
        // Gather fills the queue for this camera, so the counts below depend on it.
        render.Gather(Camera.Main, 16f / 9f);
        Assert.True(render.Queue.VisibleCount > 100);
        Assert.True(render.Queue.Batches.Count < 40, "repeated parts share materials and batch together");
    }

    [Fact]
    public void The_car_keeps_driving_round_the_block()
    {
        var car = world.FindByName("Demo Car")!;
        var before = car.Transform.Position;
        for (int i = 0; i < 60; i++) world.Tick(1 / 60.0);
        var after = car.Transform.Position;
        // Sixty ticks of 1/60 s make one second, so the range is also the car's speed per second,
        // measured in a straight line.
        Assert.InRange(System.Numerics.Vector3.Distance(before, after), 8f, 12f);
        Assert.True(System.Numerics.Vector3.Dot(car.Transform.Forward, after - before) > 0, "the car faces where it goes");
    }
}
