/*
 * Plays getting in and out of cars through the button held in CarEnterBtn.inst, in a car lab world
 * built anew for each test. A test puts the hero beside a car or names a target by hand, presses F
 * or calls OnClick, steps frames, and then reads the button, both cameras, the hero and the car.
 * OnClick serves both ways: the first call gets in, the next gets out. The button, cameras and
 * dashboard are reached through statics, so a session must exist before they are read, and the
 * shared collection keeps these classes from running in parallel.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.CarLab;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.Cars;

[Collection("World")]
public class EnterAndExitTests
{
    /// <summary>The parked car nearest the hero's start, and the hero moved to stand beside its door.</summary>
    private static CarController StandBesideParkedCar(CarLabSession lab)
    {
        // First throws when the lab has no parked car, so a changed scene fails here and not at
        // some later check.
        var car = lab.World.FindObjectsOfType<CarController>()
            .Where(c => !c.drivenByAI)
            .OrderBy(c => Vector3.Distance(c.Transform.Position, CarLabScene.HeroStart)).First();
        var hero = lab.Hero.Transform;
        // Offset along the car's own right axis, so the spot is beside the door whatever way the
        // car faces.
        hero.Position = car.Transform.Position + car.Transform.Right * 1.7f - Vector3.UnitY * 0.4f;
        // Callers read the button's state straight after this, so the world must be stepped until
        // it has noticed the moved hero.
        lab.Seconds(0.5f);
        return car;
    }

    /// <summary>
    /// Read from the static at each call, so it gives the button of the scene loaded at that
    /// moment. The session has to be built first.
    /// </summary>
    private static CarEnterBtn Button(CarLabSession lab) => CarEnterBtn.inst!;

    [Fact]
    public void Beside_a_parked_car_the_button_shows_and_F_takes_the_hero_in()
    {
        using var lab = new CarLabSession();
        var car = StandBesideParkedCar(lab);
        var button = Button(lab);
        Assert.True(button.Visible);
        Assert.Same(car.Transform, button.target);
        var heroObject = lab.Hero.GameObject;
        CharLife? gotLife = null; CarLife? gotCar = null;
        button.OnGetInTheCar += (c, l) => { gotLife = c; gotCar = l; };

        // The tap is queued against a coming frame number, so it takes effect only as the frames
        // below are stepped.
        lab.Input.Tap(lab.NextFrame, Engine.Input.Key.F);
        lab.Frames(2);

        Assert.True(button.inCar);
        Assert.False(heroObject.ActiveSelf);
        Assert.True(CarCamera.Instance!.IsActiveAndEnabled);
        Assert.Same(car.Transform, CarCamera.Instance.playerCar);
        Assert.False(CameraFollowChar.inst!.Enabled);
        Assert.True(button.carController!.ActiveSelf);
        Assert.False(button.charController!.ActiveSelf);
        Assert.True(car.canControl);
        Assert.Same(lab.HeroLife, gotLife);
        Assert.Same(car.GetComponent<CarLife>(), gotCar);
        Assert.Same(car, CarDashboard.inst!.CurrentCar);
        // The engine needs time to start after the hero sits down, so it is checked after 1.2 s
        // and not with the checks above.
        lab.Seconds(1.2f);
        Assert.True(car.engineRunning);

        // W drives it away.
        lab.Input.Hold(lab.NextFrame, Engine.Input.Key.W, 90);
        lab.Seconds(2f);
        Assert.True(car.SpeedKmh > 10f, $"speed {car.SpeedKmh}");
        Assert.Empty(lab.Errors);
    }

    [Fact]
    public void Driving_with_the_on_screen_buttons_hidden_reads_them_without_a_warning()
    {
        using var lab = new CarLabSession();
        StandBesideParkedCar(lab);
        // Capture begins after the lab is built and the hero placed, so messages from loading the
        // scene do not count.
        using var log = Log.Capture();
        lab.Input.Tap(lab.NextFrame, Engine.Input.Key.F);
        lab.Frames(2);
        lab.Input.Hold(lab.NextFrame, Engine.Input.Key.W, 30);
        lab.Seconds(1f);

        Assert.True(Button(lab).inCar);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("no button named", StringComparison.Ordinal));
    }

    [Fact]
    public void Getting_out_standing_puts_the_hero_on_his_feet_2_m_right_with_the_engine_off()
    {
        using var lab = new CarLabSession();
        var car = StandBesideParkedCar(lab);
        var button = Button(lab);
        button.OnClick();
        // Long enough for the engine to be running, without which the engine check after getting
        // out would prove nothing.
        lab.Seconds(1.5f);
        int outs = 0;
        button.OnGetOutTheCar += (_, _) => outs++;
        // No frame is stepped between this click and the checks below it, so getting out has to be
        // complete when OnClick returns.
        button.OnClick();
        var hero = lab.Hero;
        var offset = hero.Transform.Position - car.Transform.Position;
        // The dot product takes the sideways part alone: 1.95 to 2.05 m to the right passes,
        // whatever the offset in height or along the car.
        Assert.Equal(2f, Vector3.Dot(offset, car.Transform.Right), 0.05f);
        Assert.True(hero.GameObject.ActiveSelf);
        Assert.False(button.inCar);
        Assert.False(CarCamera.Instance!.Enabled);
        Assert.True(CameraFollowChar.inst!.Enabled);
        Assert.False(car.engineRunning);
        Assert.False(car.canControl);
        Assert.Equal(1, outs);
        // A fall could begin some frames after the exit, so a second passes before the hero is
        // checked to be on his feet.
        lab.Seconds(1f);
        Assert.False(hero.GetComponent<RagdollHelper>()!.ragdolled);
    }

    /// <summary>
    /// The two speeds lie on either side of the 10 m/s limit: 12 must throw him, 8 must not.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(8f, false)]
    public void Leaving_faster_than_10_m_s_throws_the_hero_down_with_the_car(float speed, bool thrown)
    {
        using var lab = new CarLabSession();
        var car = StandBesideParkedCar(lab);
        var button = Button(lab);
        button.OnClick();
        lab.Seconds(0.2f);
        // Written straight to the body with no frame before the click, so tyres and brakes cannot
        // alter the speed that the exit reads.
        car.Body!.Velocity = car.Transform.Forward * speed;
        button.OnClick();
        lab.Frames(3);
        var hero = lab.Hero;
        Assert.Equal(thrown, hero.GetComponent<RagdollHelper>()!.ragdolled);
    }

    [Fact]
    public void A_blocked_right_side_lets_the_hero_out_on_the_left_then_behind()
    {
        using var lab = new CarLabSession();
        var car = StandBesideParkedCar(lab);
        var t = car.Transform;
        var wallRight = new GameObject(lab.World, "Wall Right");
        // The wall's centre lies on the right-hand exit point. At 0.6 m thick it covers 1.7 to 2.3
        // m from the car's middle, and sharing the car's rotation keeps it parallel to the side.
        wallRight.Transform.SetPositionAndRotation(t.Position + t.Right * 2f, t.Rotation);
        wallRight.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 4f, 6f) });
        // Exit points are given at ground level, so the ride height is taken off the car's
        // position first.
        var feet = t.Position - t.Up * CarBody.RideHeight(car.tuning);
        // Compared without a tolerance. No frame has passed since the wall was added, so the
        // search must see new colliders at once.
        Assert.Equal(feet - t.Right * 2f, CarEnterBtn.ExitPoint(t));
        var wallLeft = new GameObject(lab.World, "Wall Left");
        wallLeft.Transform.SetPositionAndRotation(t.Position - t.Right * 2f, t.Rotation);
        wallLeft.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 4f, 6f) });
        var exit = CarEnterBtn.ExitPoint(t);
        // With both sides blocked, just the distance behind is checked: more than 2 m back from
        // the car's middle.
        Assert.True(Vector3.Dot(exit - t.Position, t.Forward) < -2f, $"exit {exit}");
    }

    [Fact]
    public void The_button_on_foot_without_a_target_or_with_a_vanished_one_does_nothing()
    {
        using var lab = new CarLabSession();
        var button = Button(lab);
        button.SetTarget(null);
        button.OnClick();
        Assert.False(button.inCar);
        var car = lab.World.FindObjectsOfType<CarController>().First(c => !c.drivenByAI);
        button.SetTarget(car.Transform);
        // The button was given this target while the car existed. The frame after the destruction
        // lets it take effect, so the click meets a target that is gone.
        SceneEntity.Destroy(car.GameObject);
        lab.Frames(1);
        button.OnClick();
        Assert.False(button.inCar);
        Assert.True(lab.Hero.GameObject.ActiveSelf);
        Assert.True(CameraFollowChar.inst!.Enabled);
    }

    [Fact]
    public void A_rolling_car_or_a_race_car_does_not_show_the_button()
    {
        using var lab = new CarLabSession();
        var car = StandBesideParkedCar(lab);
        var button = Button(lab);
        Assert.True(button.Visible);
        car.IsSleeping = false;
        car.Body!.Velocity = car.Transform.Forward * 1.2f;
        lab.Frames(1);
        // Set again because a parked car holds its brakes, which eat into the speed during the
        // first frame. At 1.2 m/s the car is still rolling when the button is checked.
        car.Body.Velocity = car.Transform.Forward * 1.2f;
        lab.Frames(1);
        Assert.False(button.Visible);
        lab.Seconds(2f);
        // Stopped again (parked cars hold their brakes), and then marked as racing.
        var hero = lab.Hero.Transform;
        // The car has rolled since he was first placed, so the hero is put beside it again. The
        // button must show here, or its hiding below could be due to distance.
        hero.Position = car.Transform.Position + car.Transform.Right * 1.7f - Vector3.UnitY * 0.4f;
        lab.Seconds(0.3f);
        Assert.True(button.Visible);
        car.GameObject.AddComponent<RaceCar>();
        lab.Frames(2);
        Assert.False(button.Visible);
    }

    [Fact]
    public void Entering_a_traffic_car_removes_its_driver()
    {
        using var lab = new CarLabSession();
        // Gives the lab time to have traffic on the road; First below throws if no car is driven
        // by AI by then.
        lab.Seconds(1f);
        var car = lab.World.FindObjectsOfType<CarController>().First(c => c.drivenByAI);
        var button = Button(lab);
        // Naming the target by hand spares bringing the hero up to a moving car.
        button.SetTarget(car.Transform);
        button.OnClick();
        lab.Frames(2);
        Assert.Null(car.GetComponent<CarAIDriver>());
        Assert.False(car.drivenByAI);
        Assert.True(button.inCar);
    }

    [Fact]
    public void A_car_wrecked_while_the_hero_drives_it_throws_him_out_and_the_camera_follows_him_again()
    {
        using var lab = new CarLabSession();
        var car = StandBesideParkedCar(lab);
        var button = Button(lab);
        button.OnClick();
        lab.Seconds(1f);
        var life = car.GetComponent<CarLife>()!;
        // One more than full health, so a single blow wrecks the car.
        life.TakeDamage(life.maxHealth + 1f);
        lab.Frames(3);
        Assert.False(button.inCar);
        Assert.True(lab.Hero.GameObject.ActiveSelf);
        Assert.True(lab.Hero.GetComponent<RagdollHelper>()!.ragdolled);
        Assert.True(CameraFollowChar.inst!.Enabled);
        Assert.False(CarCamera.Instance!.Enabled);
        Assert.False(car.engineRunning);
        // The wreck burns, then goes.
        Assert.NotNull(car.Transform.Find("Car Wreck Fire"));
        lab.Seconds(9f);
        Assert.False(car.IsAlive());
    }

    [Fact]
    public void Cached_hubs_are_looked_up_again_after_a_scene_change()
    {
        using var lab = new CarLabSession();
        // Both references are kept from before the reload, so the checks below can tell a fresh
        // lookup from a stale one.
        var first = CarEnterBtn.inst;
        var hub = TrafficEventMaster.Instance;
        Assert.NotNull(first);
        Assert.NotNull(hub);
        Assert.Same(first, CarDetecting.carBtn);
        // Loading the same scene by name replaces its objects, and the frames after it let the
        // change finish.
        lab.World.Scenes.LoadScene(CarLabScene.Name);
        lab.Frames(3);
        Assert.NotSame(first, CarEnterBtn.inst);
        Assert.True(CarEnterBtn.inst.IsAlive());
        Assert.NotSame(hub, TrafficEventMaster.Instance);
        // CarDetecting keeps its own reference to the button, which must follow the change as
        // well.
        Assert.Same(CarEnterBtn.inst, CarDetecting.carBtn);
    }
}
