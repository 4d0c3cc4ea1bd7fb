using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Tests.City;

namespace Overcity.Game.Tests.Cars;

[Collection("World")]
public class CityTrafficTests
{
    [Fact]
    public void The_city_fills_with_seven_driving_and_seven_parked_cars_on_its_roads_round_the_camera_and_the_waiting_cars()
    {
        using var s = new Level1Session();
        var traffic = s.Level.TrafficSpawner.GetComponent<TrafficCarsGenerator>()!;
        var parked = s.Level.ParkedSpawner.GetComponent<EmptyCarsGenerator>()!;
        Assert.Equal((7, 80f, 7, 80f), (traffic.limit, traffic.spawnDistance, parked.limit, parked.spawnDistance));
        Assert.NotNull(CarCamera.Instance);
        Assert.False(CarCamera.Instance!.Enabled);
        Assert.NotNull(CarEnterBtn.inst);
        s.Seconds(20f);

        var cars = s.World.FindObjectsOfType<CarController>();
        var driving = cars.Where(c => c.drivenByAI).ToList();
        var standing = cars.Where(c => !c.drivenByAI).ToList();
        Assert.Equal(7, driving.Count);
        // Seven at the bays the spawner chose, and the cars that always wait near the hero's start.
        Assert.Equal(7 + CityTraffic.WaitingCars, standing.Count);
        Assert.Single(standing, c => c.Name == CityTraffic.WaitingCarName);
        // On the road surface (not sunk into it or under it), upright, and under way.
        Assert.All(cars, c => Assert.InRange(c.Transform.Position.Y - CarBody.RideHeight(c.tuning), -0.1f, 0.3f));
        Assert.All(cars, c => Assert.True(c.Transform.Up.Y > 0.95f));
        Assert.True(driving.Count(c => c.SpeedKmh > 5f) >= 4, "traffic is not moving");
        Assert.All(standing, c => Assert.False(c.engineRunning || c.canControl));
        Assert.All(driving, c => Assert.NotNull(c.GetComponent<CarAIDriver>()!.target));
        // Everything made is within the spawn radius of the camera.
        var eye = Engine.Rendering.Camera.Main!.Transform.Position;
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Transform.Position, eye) <= 80f + 20f));
        Assert.Contains("7 cars driving, 7 parked", CityCensus.Line());
    }

    [Fact]
    public void Traffic_cars_left_behind_come_back_from_the_pool_and_drive_off_as_new_ones()
    {
        using var s = new Level1Session();
        var traffic = s.Level.TrafficSpawner.GetComponent<TrafficCarsGenerator>()!;
        traffic.poolCars = true;
        s.Seconds(5f);
        var pool = traffic.Pool;
        // A camera of its own that jumps across the city and back: the cars left behind go to the pool, and
        // the new ones come out of it.
        var follow = Engine.Rendering.Camera.Main!;
        var start = follow.Transform.Position;
        follow.GameObject.Tag = "Untagged";
        var eye = new GameObject(s.World, "Test Eye") { Tag = Engine.Rendering.Camera.MainCameraTag };
        eye.AddComponent(new Engine.Rendering.Camera());
        for (int hop = 0; hop < 6 && pool.Reused == 0; hop++)
        {
            eye.Transform.Position = hop % 2 == 0 ? start + new Vector3(0, 0, 300f) : start;
            s.Seconds(10f);
        }
        Assert.True(pool.Reused > 0, $"made {pool.Made}, reused {pool.Reused}, destroyed {pool.Destroyed}");
        s.Seconds(10f);

        var driving = s.World.FindObjectsOfType<CarController>().Where(c => c.drivenByAI).ToList();
        Assert.Equal(7, driving.Count);
        Assert.All(driving, c => Assert.NotNull(c.GetComponent<CarAIDriver>()!.target));
        Assert.All(driving, c => Assert.False(c.GetComponent<CarLife>()!.IsDead));
        Assert.True(driving.Count(c => c.SpeedKmh > 5f) >= 4, "traffic is not moving");
        // Woken cars are the spawner's again, and none is both waiting and driving.
        Assert.All(driving, c => Assert.True(c.GameObject.ActiveInHierarchy));
        Assert.True(pool.Waiting <= pool.KeepPerKind * traffic.templates.Length);
    }
}
