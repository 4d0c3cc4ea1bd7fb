using Overcity.Engine.Core;

namespace Overcity.Engine.Vehicles;

/// <summary>Marks a car that races: nobody may take it (the car detector passes it by).</summary>
public sealed class RaceCar : Behaviour
{
}
