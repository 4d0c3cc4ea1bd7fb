/*
 * Takes a rescued person through lying, following and being lost, and also checks the arrow above
 * a person and a guided walk round a wall. Lying prepares each rescue: it spawns the hero and a
 * pedestrian, adds the follower and logs its found and lost events in order. The tests then move
 * the hero or switch him off and wait for the stage to change, because the follower notices him
 * only after a delay. Each wait has an upper limit, so a change that comes too late fails the
 * test.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Navigation;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using STAGE = Overcity.Game.City.People.FollowToPlayerNPC.STAGE;

namespace Overcity.Game.Tests.People;

public sealed class FollowerTests
{
    private sealed record Rescue(PeopleYard Yard, GameObject Hero, GameObject Npc, FollowToPlayerNPC Follower, ThirdPersonCharacter Tpc, List<string> Events);

    private static Rescue Lying(PeopleYard yard, float heroDistance, bool heroInCar = false)
    {
        var (hero, _) = yard.SpawnHero(new Vector3(0, 0, heroDistance));
        var npc = yard.Spawn("Pedestrian 5", Vector3.Zero);
        yard.Steps(2);
        // An inactive hero stands for one sitting in a car. He is switched off before the follower
        // is added, so it never sees him on foot.
        if (heroInCar) hero.SetActive(false);
        var follower = npc.AddComponent<FollowToPlayerNPC>();
        var events = new List<string>();
        // Both handlers are attached before the next steps run, or an early event would be missing
        // from the log.
        follower.OnTargetToMainPlayer += _ => events.Add("found");
        follower.OnLostTargetToMainPlayer += _ => events.Add("lost");
        yard.Steps(2);
        return new Rescue(yard, hero, npc, follower, npc.GetComponent<ThirdPersonCharacter>()!, events);
    }

    private static void PutHero(Rescue r, float z) => r.Hero.Transform.Position = new Vector3(0, 0, z);

    [Fact]
    public void The_rescued_lies_while_the_hero_is_far_and_gets_up_within_a_second_once_he_is_near()
    {
        using var yard = new PeopleYard();
        var r = Lying(yard, 12f);
        Assert.False(r.Tpc.Enabled);
        Assert.False(r.Npc.GetComponent<AICharacter>()!.Enabled);
        Assert.True(r.Tpc.m_ragdolThis!.ragdolled);
        yard.Seconds(3f);
        Assert.Equal(STAGE.NONE, r.Follower.stageNPC);
        Assert.Empty(r.Events);

        PutHero(r, 9f);
        // The limit is one second plus two or three steps, enough for one look at the
        // surroundings. The reach lies between the 12 m that left him lying and these 9 m.
        Assert.True(yard.Until(() => r.Tpc.Enabled, 1.05f));
        Assert.Equal(["found"], r.Events);
        Assert.True(yard.Until(() => r.Follower.stageNPC == STAGE.FOLLOW, 0.2f));
        Assert.True(yard.Until(() => !r.Tpc.m_ragdolThis!.ragdolled, 3f), "stood up");
    }

    [Fact]
    public void A_follower_stands_close_to_the_hero_runs_to_him_from_further_and_waits_when_he_is_gone()
    {
        using var yard = new PeopleYard();
        var r = Lying(yard, 5f);
        Assert.True(yard.Until(() => r.Follower.stageNPC == STAGE.FOLLOW, 1.2f));
        // Distances are measured from where the person stands now, since getting up may have
        // shifted him from the origin.
        var npcAt = r.Npc.Transform.Position;
        r.Hero.Transform.Position = npcAt + new Vector3(0, 0, 1.4f);
        yard.Steps(1);
        // At 1.4 m he stands still, and at 3 m he gets a full command towards the hero; one step
        // each leaves him no time to change the distance.
        Assert.Equal(Vector3.Zero, r.Tpc.mMove);
        r.Hero.Transform.Position = npcAt + new Vector3(0, 0, 3f);
        yard.Steps(1);
        Assert.Equal(1f, r.Tpc.mMove.Length(), 0.01f);
        Assert.True(r.Tpc.mMove.Z > 0.99f);

        // The hero drives off: lost, waiting; back within reach, followed again within about a second.
        r.Hero.Transform.Position = r.Npc.Transform.Position + new Vector3(0, 0, 20f);
        Assert.True(yard.Until(() => r.Follower.stageNPC == STAGE.LOST, 1.6f));
        Assert.Equal(["found", "lost"], r.Events);
        yard.Steps(1);
        Assert.Equal(Vector3.Zero, r.Tpc.mMove);
        r.Hero.Transform.Position = r.Npc.Transform.Position + new Vector3(0, 0, 6f);
        // The found event comes first and the stage follows later, so the two are awaited
        // separately.
        Assert.True(yard.Until(() => r.Events.Count == 3, 1.05f));
        Assert.True(yard.Until(() => r.Follower.stageNPC == STAGE.FOLLOW, 1.6f));
    }

    [Fact]
    public void A_hero_sitting_in_a_car_beside_the_body_gets_it_up_and_it_goes_straight_to_lost()
    {
        using var yard = new PeopleYard();
        var r = Lying(yard, 4f, heroInCar: true);
        Assert.True(yard.Until(() => r.Follower.stageNPC == STAGE.LOST, 2.2f));
        Assert.True(r.Tpc.Enabled, "the follower still lies");
        // Getting the body up counts as finding the hero, so a found is logged even though a lost
        // follows it.
        Assert.Equal(["found", "lost"], r.Events);
        // It stays lost, not flapping, while he sits there; he gets out and it follows him.
        yard.Seconds(3f);
        Assert.Equal(["found", "lost"], r.Events);
        r.Hero.SetActive(true);
        Assert.True(yard.Until(() => r.Follower.stageNPC == STAGE.FOLLOW, 2.2f));
        Assert.Equal(["found", "lost", "found"], r.Events);
    }

    [Fact]
    public void The_green_arrow_rides_above_its_person_bobs_and_goes_when_the_person_goes()
    {
        using var yard = new PeopleYard();
        var npc = yard.Spawn("Pedestrian 1", new Vector3(3, 0, 3));
        yard.Steps(1);
        var arrow = JoinArrow.TargetArrowNPC(npc, JoinArrow.ColorArrow.GREEN);
        Assert.Equal(JoinArrow.GreenArrowName, arrow.Name);
        var anim = arrow.GetComponent<ArrowAnimation>()!;
        var hips = anim.targetGoal!;
        var heights = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            yard.Steps(1);
            heights.Add(anim.visual!.LocalPosition.Y);
            // The arrow itself keeps 1.8 m above the hips; only its visual child bobs, which is
            // why the heights are taken from that child's local position.
            Assert.Equal(hips.Position.Y + 1.8f, arrow.Transform.Position.Y, 0.01f);
        }
        Assert.InRange(heights.Max() - heights.Min(), 0.15f, 0.2001f);
        Assert.Equal(JoinArrow.RedArrowName, JoinArrow.TargetArrowNPC(npc, JoinArrow.ColorArrow.RED).Name);
        SceneEntity.Destroy(npc);
        // The arrow is not destroyed along with the person but goes within the next two steps.
        yard.Steps(2);
        Assert.False(arrow.IsAlive());
    }

    [Fact]
    public void A_guided_character_walks_round_a_wall_to_its_target_and_keeps_pressing()
    {
        using var yard = new PeopleYard();
        // The wall spans X from -3 to 3 across the straight line to the goal, so he has to go
        // round one end.
        PeopleYard.Wall(new Vector3(0, 0, 5), new Vector3(6, 3, 0.4f));
        var npc = yard.Spawn("Pedestrian 2", Vector3.Zero);
        // With his usual brain off, only the control added below gives him movement commands.
        npc.GetComponent<AICharacter>()!.Enabled = false;
        var control = npc.AddComponent<AICharacterControl>();
        var goal = new GameObject("Goal");
        goal.Transform.Position = new Vector3(0, 0, 10);
        control.SetTarget(goal.Transform);
        Assert.True(yard.Until(() => Vector3.Distance(npc.Transform.Position, goal.Transform.Position) < 1.2f, 25f), $"at {npc.Transform.Position}");
        Assert.NotNull(npc.GetComponentInChildren<NavAgent>());
        // Reaching the goal does not end the command; clearing the target does, as the last lines
        // show.
        Assert.True(npc.GetComponent<ThirdPersonCharacter>()!.mMove.Length() > 0f);
        control.SetTarget(null);
        yard.Steps(2);
        Assert.Equal(Vector3.Zero, npc.GetComponent<ThirdPersonCharacter>()!.mMove);
    }
}
