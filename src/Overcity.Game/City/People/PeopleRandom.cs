using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.City.People;

/// <summary>
/// The people's own seeded random stream, drawn from the world's seed: their countless small choices
/// (where to wander, whom to spawn, when to flee) replay exactly with the seed, and never shift the
/// draws of the traffic or anything else on the world's shared stream.
/// </summary>
public sealed class PeopleRandom : EngineSystem, IStateHashed
{
    private const ulong Stream = 0x70656F706C65UL;
    private Pcg32? random;

    public static Pcg32 Of(World world) => world.GetOrAddSystem<PeopleRandom>().Get();

    private Pcg32 Get() => random ??= new Pcg32(World.Random.Seed, Stream);

    /// <summary>Where the stream stands (a stream nobody has drawn from yet is made on the first draw).</summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(random is not null);
        random?.HashState(hash);
    }
}
