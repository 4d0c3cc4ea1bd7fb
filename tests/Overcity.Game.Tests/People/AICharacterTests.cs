/*
 * Tests how a person in the city chooses what to do: by direct commands, by losing a target, by
 * exhaustion and by seeing or suffering an injury. Each test builds its own PeopleYard, spawns
 * people through Person or Spawn and plays a step or more before acting on them. The outcome is
 * read from the previous and current state of AICharacter and, where walking matters, from mMove
 * of ThirdPersonCharacter. Commands and injuries change the state at once, whereas movement is
 * read only after further steps.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;
using S = Overcity.Game.City.People.AICharacterState;

namespace Overcity.Game.Tests.People;

public sealed class AICharacterTests
{
    private static (GameObject go, AICharacter ai) Person(PeopleYard yard, string kind, Vector3 at, float yaw = 0f)
    {
        var go = yard.Spawn(kind, at, yaw);
        return (go, go.GetComponent<AICharacter>()!);
    }

    /// <summary>
    /// A new command normally makes the old current state the previous one: after patrol, attack
    /// and stop, previous is Attack and the patrol is forgotten. Walking after a stop is different,
    /// for previous ends as Neutral and not None. A second stop does leave None in both.
    /// </summary>
    [Theory]
    // Commands one after another from a wandering start, and where previous and current end up.
    [InlineData("attack", S.Neutral, S.Attack)]
    [InlineData("attack attack", S.Attack, S.Attack)]
    [InlineData("attack escape", S.Attack, S.Escape)]
    [InlineData("stop walk", S.Neutral, S.Neutral)]
    [InlineData("follow follow", S.Follow, S.Follow)]
    [InlineData("stop stop", S.None, S.None)]
    [InlineData("patrol attack stop", S.Attack, S.None)]
    public void Each_command_moves_the_state_by_the_one_rule(string commands, S previous, S current)
    {
        using var yard = new PeopleYard();
        var (_, ai) = Person(yard, "Pedestrian 1", Vector3.Zero);
        var target = new GameObject("Target").Transform;
        yard.Steps(1);
        // The first step has settled the person in Neutral for both states. No step is played
        // after this, so the final pair comes from the commands alone.
        Assert.Equal((S.Neutral, S.Neutral), (ai.previousState, ai.currentState));
        foreach (var c in commands.Split(' '))
        {
            switch (c)
            {
                case "attack": ai.Attack(target); break;
                case "escape": ai.Escape(target); break;
                case "stop": ai.Stop(); break;
                case "walk": ai.Walk(); break;
                case "follow": ai.Follow(target); break;
                case "patrol": ai.Patrol([target]); break;
            }
        }
        Assert.Equal((previous, current), (ai.previousState, ai.currentState));
    }

    [Fact]
    public void A_lost_target_sends_the_fighter_back_without_a_step_of_its_own()
    {
        using var yard = new PeopleYard();
        var (go, ai) = Person(yard, "Police Officer", Vector3.Zero);
        var tpc = go.GetComponent<ThirdPersonCharacter>()!;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 20);
        yard.Steps(1);
        // Follow comes first so that it is the state to return to. The point lies along X and the
        // target along Z, so the direction of movement tells which one the person is after.
        ai.Follow(new Vector3(-30, 0, 0));
        ai.Attack(target.Transform);
        yard.Steps(1);
        Assert.True(tpc.mMove.Z > 0.9f, "runs at its target");
        SceneEntity.Destroy(target);
        yard.Steps(2);
        // The point given before the attack is still remembered, so no new command is needed to
        // take it up again.
        Assert.Equal(S.Follow, ai.currentState);
        Assert.True(tpc.mMove.X < -0.4f, "follows its point again");

        // Attacking twice makes the attack its own way back: losing the target then leaves it attacking.
        var second = new GameObject("Second");
        ai.Attack(second.Transform);
        ai.Attack(second.Transform);
        SceneEntity.Destroy(second);
        yard.Steps(2);
        Assert.Equal(S.Attack, ai.currentState);
    }

    [Fact]
    public void An_exhausted_person_stands_and_stops_striking_then_carries_on()
    {
        using var yard = new PeopleYard();
        var (go, ai) = Person(yard, "Police Officer", Vector3.Zero);
        var tpc = go.GetComponent<ThirdPersonCharacter>()!;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 30);
        yard.Steps(1);
        ai.Attack(target.Transform);
        yard.Steps(1);
        // Stamina is set by hand between steps: 0.05 is low enough to halt him and 0.5 enough to
        // set him going, so the limit lies somewhere between. The state stays Attack throughout,
        // which is why he resumes without a new command.
        tpc.staminaParam = 0.05f;
        yard.Steps(1);
        Assert.Equal(Vector3.Zero, tpc.mMove);
        Assert.Equal(S.Attack, ai.currentState);
        tpc.staminaParam = 0.5f;
        yard.Steps(1);
        Assert.True(tpc.mMove.Length() > 0.9f);
    }

    [Fact]
    public void Stop_keeps_the_last_command_and_a_point_after_a_target_still_follows_the_target()
    {
        using var yard = new PeopleYard();
        var (go, ai) = Person(yard, "Pedestrian 3", Vector3.Zero);
        var tpc = go.GetComponent<ThirdPersonCharacter>()!;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        yard.Steps(1);
        // Target and point lie on opposite sides along X, so the sign of the movement shows which
        // is followed. Giving a point does not clear a target given earlier.
        ai.Follow(target.Transform);
        ai.Follow(new Vector3(-10, 0, 0));
        yard.Steps(1);
        Assert.True(tpc.mMove.X > 0f, "the target wins over the point");
        var last = tpc.mMove;
        ai.Stop();
        yard.Steps(3);
        // Stop changes the state but does not zero the movement: the last mMove stands through
        // three further steps. Code that needs a person to stand still cannot get that from Stop
        // alone.
        Assert.Equal(last, tpc.mMove);
    }

    /// <summary>
    /// What deals the damage, as seen from the person under test. A comrade is spawned from the
    /// same kind, and for the two guns the damage comes from the weapon object, not from its
    /// holder.
    /// </summary>
    public enum Source { Self, Comrade, Pedestrian, Brawler, HeroCar, TrafficCar, ComradesGun, StrangersGun }

    /// <summary>
    /// For cars the driver decides. The hero's car makes victim and bystander alike go for
    /// GetOutFromCar, while a traffic car is ignored by its victim and makes a bystander flee.
    /// </summary>
    [Theory]
    // The victim itself: who hurt it decides.
    [InlineData("Police Officer", true, Source.Self, S.Neutral)]
    [InlineData("Police Officer", true, Source.Comrade, S.Neutral)]
    [InlineData("Police Officer", true, Source.Brawler, S.Attack)]
    [InlineData("Police Officer", true, Source.HeroCar, S.GetOutFromCar)]
    [InlineData("Police Officer", true, Source.TrafficCar, S.Neutral)]
    [InlineData("Police Officer", true, Source.StrangersGun, S.Attack)]
    [InlineData("Police Officer", true, Source.ComradesGun, S.Neutral)]
    [InlineData("Bodyguard", true, Source.Pedestrian, S.Attack)]
    // A bystander within sight of someone else's injury.
    [InlineData("Police Officer", false, Source.Brawler, S.Attack)]
    [InlineData("Police Officer", false, Source.Comrade, S.Neutral)]
    [InlineData("Police Officer", false, Source.HeroCar, S.GetOutFromCar)]
    [InlineData("Police Officer", false, Source.TrafficCar, S.Escape)]
    public void Injuries_turn_people_against_their_source_by_who_it_is(string kind, bool victimIsSelf, Source source, S expected)
    {
        using var yard = new PeopleYard();
        var (go, ai) = Person(yard, kind, Vector3.Zero);
        // Spawned in every case, though it is hurt only when the person under test is the
        // bystander.
        var bystanderVictim = yard.Spawn("Pedestrian 1", new Vector3(4, 0, 0));
        // The two guns fall through to null here, because their weapon can be fetched only once a
        // holder has been spawned and stepped below.
        GameObject? from = source switch
        {
            Source.Self => go,
            Source.Comrade => yard.Spawn(kind, new Vector3(-3, 0, 0)),
            Source.Pedestrian => yard.Spawn("Pedestrian 4", new Vector3(-3, 0, 0)),
            Source.Brawler => yard.Spawn("Red Brawler", new Vector3(-3, 0, 0)),
            Source.HeroCar => TestCar.Place(new Vector3(-5, 0, 0)).GameObject,
            Source.TrafficCar => TestCar.Place(new Vector3(-5, 0, 0), aiDriven: true).GameObject,
            _ => null,
        };
        yard.Steps(2);
        if (source is Source.ComradesGun or Source.StrangersGun)
        {
            var holder = yard.Spawn(source == Source.ComradesGun ? kind : "Red Gunman", new Vector3(-3, 0, 0));
            yard.Steps(2);
            // A holder whose kind comes without a weapon in hand is given a pistol, so there is a
            // gun object either way.
            from = holder.GetComponent<ThirdPersonCharacter>()!.currentWeapon?.GameObject
                ?? GiveGun(holder);
        }
        var victim = victimIsSelf ? go.GetComponent<CharLife>()! : bystanderVictim.GetComponent<CharLife>()!;
        // No step follows, so the person must react within the call to TakeDamage itself.
        victim.TakeDamage(5f, from);
        Assert.Equal(expected, ai.currentState);
        // The gun is only the source of the damage; the person to attack is found by climbing from
        // the gun's parent to the holder's CharLife.
        if (expected == S.Attack && source is Source.ComradesGun or Source.StrangersGun)
            Assert.Equal(from!.Transform.Parent!.GetComponentInParent<CharLife>()!.Transform, ai.attackTarget);
    }

    /// <summary>
    /// The weapon is read back straight after it is set, so this relies on SetCurrentWeapon
    /// equipping it without waiting for a step.
    /// </summary>
    private static GameObject GiveGun(GameObject holder)
    {
        var tpc = holder.GetComponent<ThirdPersonCharacter>()!;
        tpc.SetCurrentWeapon(new WeaponTemplate(Weapon.WeaponID.pistol, Overcity.Game.City.People.NpcTemplates.NpcPistol));
        return tpc.currentWeapon!.GameObject;
    }

    /// <summary>
    /// The radius includes its edge: with 15, a source at 15 m is noticed and one at 16 m is not.
    /// The victim stands 1 m farther off, at 16 m in the first case, so it is the distance to the
    /// source that counts.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(16f, false)]
    public void Injuries_beyond_the_vision_radius_go_unnoticed(float distanceToSource, bool noticed)
    {
        using var yard = new PeopleYard();
        var (_, ai) = Person(yard, "Pedestrian 2", Vector3.Zero);
        ai.visionRadius = 15f;
        var brawler = yard.Spawn("Red Brawler", new Vector3(distanceToSource, 0, 0));
        var victim = yard.Spawn("Pedestrian 5", new Vector3(distanceToSource + 1f, 0, 0));
        yard.Steps(1);
        // The brawler stands still: a moved body would change the measured distance.
        yard.World.Clock.TimeScale = 0f;
        victim.GetComponent<CharLife>()!.TakeDamage(5f, brawler);
        Assert.Equal(noticed ? S.Attack : S.Neutral, ai.currentState);
    }

    /// <summary>
    /// The seed is fixed, and the band of 6 to 15 percent means 24 to 60 flights in 400 blows.
    /// </summary>
    [Fact]
    public void A_passer_by_fights_back_about_nine_times_in_ten_and_flees_otherwise()
    {
        using var yard = new PeopleYard(seed: 9);
        var (go, ai) = Person(yard, "Pedestrian 1", Vector3.Zero);
        var brawler = yard.Spawn("Red Brawler", new Vector3(3, 0, 0));
        yard.Steps(1);
        var life = go.GetComponent<CharLife>()!;
        // The person has to outlive all 400 blows, which together deal 4 points. Health is
        // restored after the maximum is raised so that it fills to the new value.
        life.maxHealth = 1e9f;
        life.RestoreHealth();
        int fled = 0;
        const int Blows = 400;
        for (int i = 0; i < Blows; i++)
        {
            life.TakeDamage(0.01f, brawler);
            // The state is read after each blow, since each one is a new decision and an earlier
            // flight may turn back into an attack.
            if (ai.currentState == S.Escape) fled++;
        }
        Assert.InRange(fled, Blows * 0.06, Blows * 0.15);
    }
}
