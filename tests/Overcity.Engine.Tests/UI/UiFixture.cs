using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Tests.Core;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

/// <summary>A world with an interface, a 1280×720 screen and input driven by the test.</summary>
internal sealed class UiFixture : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    public readonly World World;
    public readonly UiSystem Ui;
    public readonly ScriptedUiInput Input = new();

    public UiFixture(float width = 1280, float height = 720)
    {
        World = TestWorld.Create();
        Ui = UiSystem.For(World);
        Ui.ScreenSize = new Vector2(width, height);
        Ui.Input = Input;
        Ui.UseRenderer = false;
    }

    /// <summary>A screen canvas on the 1024×576 reference (scale 1.25 on this screen).</summary>
    public RectTransform Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(World, name);
        UiBuilder.Canvas(go, order);
        return go.GetComponent<RectTransform>()!;
    }

    /// <summary>A plain canvas whose units are screen pixels.</summary>
    public RectTransform PixelCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(World, name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortingOrder = order;
        return go.GetComponent<RectTransform>()!;
    }

    public static Image Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = UiBuilder.Element(name, parent);
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt.GameObject.AddComponent<Image>();
    }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(TestWorld.Frame);
            Input.NextFrame();
        }
    }

    /// <summary>A full click at a screen point: press on one frame, release on the next.</summary>
    public void Click(Vector2 at)
    {
        Input.PointerDown(at);
        Frame();
        Input.PointerUp(at);
        Frame();
    }

    public void Key(UiKey key)
    {
        Input.Press(key);
        Frame();
    }

    public void Dispose()
    {
        World.Dispose();
        errors.Dispose();
    }
}
