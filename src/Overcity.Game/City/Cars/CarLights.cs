/*
 * Chooses among shared CarModel materials each frame: tail lights follow the controller's braking,
 * beacons follow sirenOn. CarModel.Build fills in the renderers and leaves the beacons null on
 * cars without them.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Cars;

/// <summary>The tail lights glow bright while the car brakes; a police car's beacons flash while its siren is on.</summary>
public sealed class CarLights : Behaviour
{
    public MeshRenderer? tailLights;
    public MeshRenderer? beaconA, beaconB;
    public bool sirenOn;
    private CarController? car;
    private float flash;

    protected override void Awake() => car = GetComponent<CarController>();

    protected override void Update()
    {
        if (tailLights is not null && car is not null)
            tailLights.Material = car.IsBraking ? CarModel.BrakeLightsOn : CarModel.TailLightsDim;
        if (beaconA is null || beaconB is null) return;
        flash += Time.DeltaTime;
        // Flips every quarter second: at flash 0.3 the cast gives 1, so red goes dark and blue
        // lights.
        bool phase = sirenOn && (int)(flash * 4f) % 2 == 0;
        // With the siren off, both beacons hold their colours steadily.
        beaconA.Material = !sirenOn || phase ? CarModel.PoliceRed : CarModel.Trim;
        beaconB.Material = !sirenOn || !phase ? CarModel.PoliceBlue : CarModel.Trim;
    }
}
