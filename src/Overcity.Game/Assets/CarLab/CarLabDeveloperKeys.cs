using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Rendering;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.Assets.CarLab;

/// <summary>Developer keys of the car lab: B wrecks the car nearest the camera (to see a wreck burn).</summary>
public sealed class CarLabDeveloperKeys : Behaviour
{
    public const Key WreckKey = Controls.DeveloperKeys.WreckCar;

    protected override void Update()
    {
        if (!Input.GetDevKeyDown(WreckKey) || Camera.Main is not { } camera) return;
        CarLife? nearest = null;
        float best = float.MaxValue;
        foreach (var car in World.FindObjectsOfType<CarLife>())
        {
            float d = System.Numerics.Vector3.Distance(car.Transform.Position, camera.Transform.Position);
            if (d < best && !car.IsDead) { best = d; nearest = car; }
        }
        nearest?.TakeDamage(nearest.currentHealth + 1f);
    }
}
