/*
 * Plays a driver's mouse through the scripted input device in the CarLab scene and measures how
 * far the camera's heading strays from the car's. The test captures the mouse, gets into the
 * nearest car not driven by AI, sweeps sideways, then waits. Input is scripted for the coming
 * frame, so each press, release, tap or move needs a Frames call after it before its effect can be
 * checked.
 */
using System.Numerics;
using Overcity.Engine.Input;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.Tests.Cars;

[Collection("World")]
public sealed class CarCameraMouseTests
{
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>The camera's heading from the car's, in degrees.</summary>
    private static float Off(CarController car)
    {
        float d = Yaw(Camera.Main!.Transform.Forward) - Yaw(car.Transform.Forward);
        // Wraps the difference into -180..180 before taking its size. Adding 540 keeps the operand
        // of the second remainder positive: 350 becomes 890, then 170, then -10, so 10 degrees.
        return MathF.Abs(((d % 360f) + 540f) % 360f - 180f);
    }

    [Fact]
    public void In_a_car_the_mouse_orbits_the_camera_and_it_eases_back_behind_the_car()
    {
        using var lab = new CarLabSession(dev: false);
        var car = lab.World.FindObjectsOfType<CarController>().Where(c => !c.drivenByAI)
            .OrderBy(c => Vector3.Distance(c.Transform.Position, Overcity.Game.Assets.CarLab.CarLabScene.HeroStart)).First();
        lab.Hero.Transform.Position = car.Transform.Position + car.Transform.Right * 1.7f - Vector3.UnitY * 0.4f;
        lab.Seconds(0.5f);
        // Click into the game for mouse look, then get in.
        lab.Input.MouseTo(lab.NextFrame, new Vector2(640, 360)).Press(lab.NextFrame, MouseButton.Left);
        lab.Frames(1);
        lab.Input.Release(lab.NextFrame, MouseButton.Left);
        lab.Frames(1);
        Assert.True(Input.MouseCaptured);
        lab.Input.Tap(lab.NextFrame, Key.F);
        lab.Frames(2);
        Assert.True(CarEnterBtn.inst!.inCar);
        Assert.True(Input.MouseCaptured, "getting in gave the pointer back");
        lab.Seconds(1f);
        // Straight behind is the baseline; without it the sweep's angle would prove nothing.
        Assert.InRange(Off(car), 0f, 5f);

        // The same sweep that turns the view on foot: 400 pixels over a third of a second.
        for (int i = 0; i < 20; i++)
        {
            lab.Input.MoveMouse(lab.NextFrame, new Vector2(20f, 0f));
            lab.Frames(1);
        }
        float turned = Off(car);
        Assert.True(turned > 60f, $"the camera turned {turned:0}°");

        lab.Seconds(4f);
        Assert.InRange(Off(car), 0f, 5f);
    }
}
