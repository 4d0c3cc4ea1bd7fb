using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;

namespace Overcity.Game.Tests.Hero.Controls;

/// <summary>
/// The hero's yard with the real input layer on a scripted device (keys, mouse, gamepad as a player
/// would press them), a main camera, and an interface that lays out on a fixed 1280×720 screen.
/// Events are scheduled for the next frame played, so a test reads as "press, then step".
/// </summary>
internal sealed class ControlsRig : IDisposable
{
    public static readonly Vector2 ScreenSize = new(1280, 720);

    public HeroYard Yard { get; }
    public ScriptedInputDevice Script { get; }
    public UiSystem Ui { get; }

    public ControlsRig(bool dev = false)
    {
        Yard = new HeroYard();
        Script = HeadlessDevices.Install(World, dev, Yard.Folder);
        Ui = UiSystem.For(World);
        Ui.UseRenderer = false;
        Ui.ScreenSize = ScreenSize;
    }

    public World World => Yard.World;

    /// <summary>The frame the next <see cref="Frames"/> call plays first.</summary>
    public long Next => Script.Frame + 1;

    public Camera AddMainCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent(new Camera());
    }

    public CameraFollowChar AddChaseCamera(Vector3 position)
    {
        var camera = AddMainCamera(position, Quaternion.Identity);
        return camera.GameObject.AddComponent(new CameraFollowChar());
    }

    public void Frames(int n, double seconds = HeroYard.Step)
    {
        for (int i = 0; i < n; i++) World.Tick(seconds);
    }

    /// <summary>Clicks into the game so the pointer is captured for mouse look.</summary>
    public void CaptureMouse()
    {
        Script.MouseTo(Next, ScreenSize / 2).Press(Next, MouseButton.Left);
        Frames(1);
        Script.Release(Next, MouseButton.Left);
        Frames(1);
    }

    public void Dispose()
    {
        Yard.Dispose();
    }
}
