using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Vehicles;

public sealed partial class CarAIDriver : IStateHashed
{
    /// <summary>
    /// The way point it drives to and the one drawn after it, its limits, what its rays last saw, the crossing it waits at and its
    /// patience: what the next step decides on.
    /// </summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(Enabled).AddTarget(target).Add(autoWaypoints).Add(limitSpeed).Add(maxSpeed).Add(passRadius)
            .Add(stepIndex).Add(gap).Add(closing).Add(gapIsStatic).Add(sideNudge).Add(sideBlocked).Add(yieldGap)
            .Add(standing).Add(reversing).Add(reverseSteer).Add(DesiredSpeed).Add(WaitsBeside).AddTarget(upcoming?.Transform);
    }
}
