using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Vehicles;

public sealed partial class CarController : IStateHashed
{
    /// <summary>Puts the box in a forward gear, counted from 1 (tests; the automatic box chooses again on the next step).</summary>
    internal void SelectGear(int forwardGear)
    {
        reverse = false;
        gear = Math.Clamp(forwardGear - 1, 0, tuning.Engine.GearRatios.Length - 1);
    }

    /// <summary>
    /// The controls as last set, the engine and the gearbox, the steering, and each wheel's spring: what
    /// the next step drives with. The wheels' spin angles only turn the models and stay out.
    /// </summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(Enabled).Add(engineRunning).Add(IsStartingEngine).Add(canControl).Add(drivenByAI)
            .Add(steerInput).Add(throttleInput).Add(brakeInput).Add(handbrakeInput)
            .Add(steerAngle).Add(gear).Add(reverse).Add(shiftTimer).Add(restTime)
            .Add(Rpm).Add(ForwardSpeed).Add(IsBraking).Add(Slip).Add(GroundedWheels);
        for (int i = 0; i < wheels.Length; i++)
        {
            ref readonly var w = ref wheels[i];
            hash.Add(w.grounded).Add(w.compression).Add(w.load);
        }
    }
}
