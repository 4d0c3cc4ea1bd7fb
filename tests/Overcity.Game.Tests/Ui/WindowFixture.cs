using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Ui;

/// <summary>A scene with a window manager, the interface templates and input driven by the test.</summary>
internal sealed class WindowFixture : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    public const double Frame = 1.0 / 60.0;
    public readonly World World;
    public readonly UiSystem Ui;
    public readonly ScriptedUiInput Input = new();
    public readonly UIManager Manager;

    public WindowFixture(bool withManager = true)
    {
        World = new World(1);
        World.Scenes.Register(SceneDefinition.FromAction("Test", _ => { }));
        World.Scenes.LoadScene("Test");
        World.Tick(Frame);
        Ui = UiSystem.For(World);
        Ui.ScreenSize = new Vector2(1280, 720);
        Ui.Input = Input;
        Ui.UseRenderer = false;
        UiTemplates.RegisterAll();
        var root = new GameObject(World, "Interface");
        UiBuilder.Canvas(root);
        Manager = root.AddComponent<UIManager>();
        if (!withManager) root.SetActive(false);
        Step();
    }

    /// <summary>A bare window: an object with a canvas.</summary>
    public Canvas Window(string name)
    {
        var go = new GameObject(World, name);
        return UiBuilder.Canvas(go);
    }

    public void Step(int frames = 1, double dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(dt);
            Input.NextFrame();
        }
    }

    public void Click(Button button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var at = rt.GetComponentInParentCanvas()!.CanvasToScreen(rt.Rect.Center);
        Input.PointerDown(at);
        Step();
        Input.PointerUp(at);
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
        // Last, so everything above is torn down even when the log shows an error nobody expected.
        errors.Dispose();
    }
}
