using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Replay;

/// <summary>What of the game goes into the world's state hash, registered before the first world is hashed.</summary>
public sealed class ReplayFeature : GameFeature
{
    public override string Name => "replay";

    public override void Boot(World world) => SimulationHash.Register();
}
