using Overcity.Engine.Core;
using Overcity.Engine.Input;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// When the mouse looks around: a click into the game (not on the interface) locks the pointer to the
/// window for mouse look, Escape gives it back, and a paused game or a window out of focus gives it back
/// by itself. The capturing click is swallowed, so it never fires a weapon. With the on-screen controls
/// shown the mouse acts as a finger instead and is never captured. On foot the chase camera looks with it,
/// in a car the car's camera orbits with it.
/// </summary>
public static class MouseLook
{
    private static World? lastWorld;
    private static long lastFrame = -1;

    /// <summary>Settles the capture for this frame; every caller after the first in a frame is a no-op.</summary>
    public static void UpdateCapture()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        long frame = world.Clock.FrameCount;
        if (ReferenceEquals(world, lastWorld) && frame == lastFrame) return;
        lastWorld = world;
        lastFrame = frame;

        // Without the chase camera or the car's the pointer is not this code's to lock or free (another view may own it).
        var camera = CameraFollowChar.inst;
        bool onFoot = camera is not null && camera.IsAlive() && camera.IsActiveAndEnabled;
        bool driving = Engine.Vehicles.CarCamera.Instance is { IsActiveAndEnabled: true };
        if (!onFoot && !driving) return;
        bool looks = onFoot ? camera!.mouseLook : true;
        if (!looks || ControlSettings.ShowTouchControls)
        {
            if (Input.MouseCaptured) Input.MouseCaptured = false;
            return;
        }
        if (Input.MouseCaptured)
        {
            if (Input.GetKeyDown(Key.Escape)) Input.MouseCaptured = false;
            return;
        }
        bool paused = world.Clock.TimeScale <= 0f;
        if (!paused && Input.GetMouseButtonDown(MouseButton.Left) && !Input.ConsumedByInterface)
        {
            Input.MouseCaptured = true;
            Input.ConsumeByInterface();
        }
    }
}
