using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Vehicles;

/// <summary>Puts the physics of a car on an object: the chassis collider, the body and the controller.</summary>
public static class CarBody
{
    /// <summary>
    /// Adds a box collider of the car's body size, a body of its mass and a <see cref="CarController"/>.
    /// The object's origin becomes the centre of mass; place it its ride height (RideHeight) above the road.
    /// </summary>
    public static CarController Setup(GameObject car, CarTuning tuning)
    {
        car.AddComponent(new BoxCollider { Center = tuning.BodyCenter, Size = tuning.BodySize });
        var body = car.AddComponent(new Rigidbody { Mass = tuning.Mass, Drag = 0f, AngularDrag = 0.3f, Interpolate = true });
        body.CollisionDetection = CollisionDetectionMode.Discrete;
        return car.AddComponent(new CarController { tuning = tuning });
    }

    /// <summary>Height of the centre of mass above flat ground when the car rests on its springs.</summary>
    public static float RideHeight(CarTuning tuning, float gravity = 9.81f)
    {
        float staticCompression = tuning.Mass * gravity / 4f / tuning.SpringRate;
        return -tuning.MountHeight + tuning.SuspensionTravel + tuning.WheelRadius - staticCompression;
    }
}
