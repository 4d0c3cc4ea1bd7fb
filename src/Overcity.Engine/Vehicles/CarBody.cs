using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Vehicles;

/// <summary>Puts the physics of a car on an object: the chassis collider, the body and the controller.</summary>
public static class CarBody
{
    /// <summary>
    /// Adds a box collider of the spec's body size, a body of its mass and a <see cref="CarController"/>.
    /// The object's origin becomes the centre of mass; place it the spec's ride height above the road.
    /// </summary>
    public static CarController Setup(GameObject car, CarSpec spec)
    {
        car.AddComponent(new BoxCollider { Center = spec.BodyCenter, Size = spec.BodySize });
        var body = car.AddComponent(new Rigidbody { Mass = spec.Mass, Drag = 0f, AngularDrag = 0.3f, Interpolate = true });
        body.CollisionDetection = CollisionDetectionMode.Discrete;
        return car.AddComponent(new CarController { spec = spec });
    }

    /// <summary>Height of the centre of mass above flat ground when the car rests on its springs.</summary>
    public static float RideHeight(CarSpec spec, float gravity = 9.81f)
    {
        float staticCompression = spec.Mass * gravity / 4f / spec.SpringRate;
        return -spec.MountHeight + spec.SuspensionTravel + spec.WheelRadius - staticCompression;
    }
}
