/*
 * Checks that the world's state hash repeats for equal runs and reacts to values that have not yet
 * moved anybody. Street builds the same seeded scene each time, and the tests compare
 * WorldStateHash results from it. No step runs between a change and the second hash, so a
 * difference comes from the changed value itself and not from its later effects.
 */
using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Game.City.People;
using Overcity.Game.Tests.People;

namespace Overcity.Game.Tests.Replay;

/// <summary>The state hash sees the people's brains and their random stream, not only their bodies.</summary>
public class PeopleStateHashTests
{
    /// <summary>Two passers-by and a brawler after two seconds in the yard.</summary>
    private static (PeopleYard yard, AICharacter walker, AIChar fighter) Street()
    {
        var yard = new PeopleYard(seed: 11);
        var walker = yard.Spawn("Pedestrian 1", new Vector3(0f, 0f, 0f)).GetComponent<AICharacter>()!;
        yard.Spawn("Pedestrian 1", new Vector3(8f, 0f, 3f));
        var fighter = yard.Spawn("Red Brawler", new Vector3(-10f, 0f, 5f)).GetComponent<AIChar>()!;
        yard.Seconds(2f);
        return (yard, walker, fighter);
    }

    [Fact]
    public void Two_runs_of_the_same_street_hash_alike()
    {
        var (a, walker, _) = Street();
        var (b, _, _) = Street();
        using (a)
        using (b)
        {
            // Confirms the starting state that the "state" case in the other test moves away from.
            Assert.Equal(AICharacterState.Neutral, walker.currentState);
            Assert.Equal(WorldStateHash.Compute(a.World), WorldStateHash.Compute(b.World));
        }
    }

    [Theory]
    [InlineData("state")]
    [InlineData("attack target")]
    [InlineData("way point")]
    [InlineData("attack timer")]
    [InlineData("fighter's clock")]
    [InlineData("fighter's mode")]
    [InlineData("people's random stream")]
    public void A_change_the_bodies_do_not_show_yet_changes_the_hash(string change)
    {
        var (yard, walker, fighter) = Street();
        using var _ = yard;
        ulong before = WorldStateHash.Compute(yard.World);
        // Hashing twice first shows that computing the hash leaves the state alone; otherwise the
        // final inequality would prove nothing.
        Assert.Equal(before, WorldStateHash.Compute(yard.World));
        // A name without a case here changes nothing and so fails at the last assert.
        switch (change)
        {
            case "state": walker.ChangeState(AICharacterState.Escape); break;
            case "attack target": walker.attackTarget = fighter.Transform; break;
            case "way point": walker.followPoint += new Vector3(1f, 0f, 0f); break;
            case "attack timer": walker.attackTimer += 0.5f; break;
            case "fighter's clock": fighter.t1 += 0.25f; break;
            case "fighter's mode": fighter.FigthingOn(); break;
            // A single draw advances the stream while no person uses the number.
            case "people's random stream": PeopleRandom.Of(yard.World).NextUInt(); break;
        }
        Assert.NotEqual(before, WorldStateHash.Compute(yard.World));
    }
}
