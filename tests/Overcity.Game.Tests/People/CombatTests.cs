/*
 * Puts fighters, a boss with his guards and a loose pistol into short scripted situations and
 * checks the targets, states, damage and events that follow. Each test builds its own PeopleYard,
 * places its characters, lets the world run briefly and then gives an order or deals damage. Time
 * passes only through the yard, in steps of 0.02 s. Several tests write the timer t1 themselves,
 * so that the next decision or shot comes at a known moment and exact values can be compared.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Tests.People;

public sealed class CombatTests
{
    /// <summary>Something with a body to fight that never moves or falls.</summary>
    private static Transform Post(Vector3 at)
    {
        var go = new GameObject("Post");
        // The 2 m box is centred on the transform, so lifting it by 1 m sets its foot at the given
        // point.
        go.Transform.Position = at + new Vector3(0, 1f, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2f, 0.4f) });
        go.AddComponent(new Rigidbody { IsKinematic = true });
        return go.Transform;
    }

    /// <summary>The fighter's rhythm counter after each decision tick.</summary>
    private static List<float> Ticks(PeopleYard yard, AIChar fighter, int count)
    {
        var values = new List<float>();
        float last = fighter.t1;
        // The cap allows 60 steps, or 1.2 s, for each wanted tick. A fighter that stops deciding
        // therefore yields a short list and a failed comparison, not an endless loop.
        for (int i = 0; i < count * 60 && values.Count < count; i++)
        {
            yard.Steps(1);
            // A t1 lower than in the step before means the timer has wrapped, which marks a
            // decision; the counter is read just after it.
            if (fighter.t1 < last) values.Add(fighter.timeBetweenAtacke);
            last = fighter.t1;
        }
        return values;
    }

    [Fact]
    public void A_brawler_at_its_target_strikes_three_ticks_then_pauses_and_a_long_chase_stores_up_blows()
    {
        using var yard = new PeopleYard();
        var go = yard.Spawn("Red Brawler", Vector3.Zero);
        var fighter = go.GetComponent<AIChar>()!;
        var post = Post(new Vector3(0, 0, 0.7f));
        yard.Steps(1);
        fighter.SetAttakedTarged(post);
        // Zeroing the timer here gives the first decision a full interval, so the ten recorded
        // values start from a known point.
        fighter.t1 = 0f;
        // The pattern repeats every seven ticks: the counter falls 3, 2, 1, jumps to -3 in place
        // of 0, climbs back to 0 and restarts at 3.
        Assert.Equal([2f, 1f, -3f, -2f, -1f, 0f, 3f, 2f, 1f, -3f], Ticks(yard, fighter, 10));

        // Chasing a far target for ten ticks adds one to the counter each tick.
        var far = Post(new Vector3(0, 0, 95f));
        fighter.SetAttakedTarged(far);
        // From 3, ten chasing ticks give the 13 expected below. The post at 95 m has to stay out
        // of reach for all ten, or the counter would start falling.
        fighter.timeBetweenAtacke = 3f;
        fighter.t1 = 0f;
        Assert.Equal(13f, Ticks(yard, fighter, 10)[^1]);
        // The chase has moved the fighter, so the post is set 0.7 m ahead of where he now stands;
        // UnitY keeps its centre 1 m up, as Post does.
        far.Position = go.Transform.Position + go.Transform.Forward * 0.7f + Vector3.UnitY;
        var strikes = Ticks(yard, fighter, 14);
        // Counting down from 13, the ticks show 12, 11 and so on to 1, twelve values in all; the
        // thirteenth, at index 12, drops to -3 and begins the pause.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => 12f - i), strikes.Take(12));
        Assert.Equal(-3f, strikes[12]);
    }

    /// <summary>
    /// With stopDistance set to 8, the rows lie inside the range, on its edge and beyond it: half a
    /// command at 2 m, a full one at 8 m and 20 m.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(8f, 1f)]
    [InlineData(20f, 1f)]
    public void A_gunman_creeps_slower_the_nearer_it_is_inside_its_range(float distance, float commandLength)
    {
        using var yard = new PeopleYard();
        var go = yard.Spawn("Green Gunman", Vector3.Zero);
        var fighter = go.GetComponent<AIChar>()!;
        fighter.stopDistance = 8f;
        var post = Post(new Vector3(0, 0, distance));
        yard.Steps(1);
        fighter.SetAttakedTarged(post);
        // One step after the order is enough to read the command; no decision tick has to pass
        // first.
        yard.Steps(1);
        Assert.Equal(commandLength, go.GetComponent<ThirdPersonCharacter>()!.mMove.Length(), 0.03f);
    }

    [Fact]
    public void Fighting_spreads_to_fighters_within_fifty_metres_at_their_next_tick()
    {
        using var yard = new PeopleYard();
        var first = yard.Spawn("Red Brawler", Vector3.Zero).GetComponent<AIChar>()!;
        var a = yard.Spawn("Green Brawler", new Vector3(40, 0, 0)).GetComponent<AIChar>()!;
        var b = yard.Spawn("Red Gunman", new Vector3(0, 0, 40)).GetComponent<AIChar>()!;
        // He is 60 m from the first fighter, 100 m from the second and about 72 m from the gunman,
        // so none of them reaches him. The passer-by below stands 30 m from both him and the first
        // fighter and would be the only bridge between them.
        var far = yard.Spawn("Green Brawler", new Vector3(-60, 0, 0)).GetComponent<AIChar>()!;
        // A passer-by's spare brain is switched off: it neither catches the fight nor spreads it.
        var pedestrian = yard.Spawn("Pedestrian 1", new Vector3(-30, 0, 0)).GetComponent<AIChar>()!;
        yard.Steps(1);
        first.FigthingOn();
        yard.Seconds(1.05f);
        Assert.True(a.fighting_mode_ai && b.fighting_mode_ai);
        Assert.False(far.fighting_mode_ai);
        Assert.False(pedestrian.fighting_mode_ai);
        Assert.False(pedestrian.Enabled);
    }

    [Fact]
    public void A_fighter_looking_for_someone_passes_over_the_dead()
    {
        using var yard = new PeopleYard();
        var fighter = yard.Spawn("Red Brawler", Vector3.Zero).GetComponent<AIChar>()!;
        // The dead one lies at 2 m and the living one stands at 7 m, so a search by distance alone
        // would pick the corpse.
        var corpse = yard.Spawn("Pedestrian 2", new Vector3(2, 0, 0));
        var living = yard.Spawn("Pedestrian 3", new Vector3(0, 0, 7));
        yard.Steps(2);
        corpse.GetComponent<CharLife>()!.TakeDamage(1000f);
        yard.Steps(1);
        fighter.FigthingOn();
        // The search happens on a decision tick, not inside FigthingOn, hence the wait of a little
        // over a second.
        Assert.True(yard.Until(() => fighter.target_for_attake is not null, 1.2f));
        Assert.Same(living.Transform, fighter.target_for_attake);
    }

    [Fact]
    public void A_hit_fighter_fights_back_and_a_dead_one_loses_its_brain()
    {
        using var yard = new PeopleYard();
        var go = yard.Spawn("Green Brawler", Vector3.Zero);
        var fighter = go.GetComponent<AIChar>()!;
        var attacker = yard.Spawn("Pedestrian 4", new Vector3(1, 0, 0));
        yard.Steps(1);
        Assert.False(fighter.fighting_mode_ai);
        // No step follows this hit before the checks: naming an attacker switches fighting on
        // within the call itself.
        go.GetComponent<CharLife>()!.TakeDamage(5f, attacker, 0f);
        Assert.True(fighter.fighting_mode_ai);
        Assert.Equal(1f, fighter.speed);
        // The hints of the heads-up display ask a fighter whom it fights.
        fighter.SetAttakedTarged(attacker.Transform);
        // The cast matters: through the interface the target is a GameObject, while the fighter's
        // own member of the same name holds a Transform.
        Assert.Same(attacker, ((Overcity.Game.Hero.IHasAttackTarget)fighter).target_for_attake);
        go.GetComponent<CharLife>()!.TakeDamage(1000f, attacker, 0f);
        yard.Steps(2);
        Assert.Null(go.GetComponent<AIChar>());
        // Whatever still talks to the dead body's brain finds nothing to command.
        go.GetComponent<AICharacter>()?.Attack(attacker.Transform);
    }

    [Fact]
    public void A_boss_near_the_hero_sends_his_guards_and_runs_straight_away()
    {
        using var yard = new PeopleYard();
        var (hero, _) = yard.SpawnHero(new Vector3(0, 0, -5));
        var boss = yard.Spawn("Boss", Vector3.Zero).GetComponent<AIPresidentController>()!;
        yard.Steps(1);
        Assert.Equal(3, boss.defenders.Count);
        foreach (var guard in boss.defenders)
        {
            // The boss stands at the origin, so this offset also serves as a world position when
            // the guard is moved aside below.
            var offset = guard.Transform.Position - boss.Transform.Position;
            Assert.False(MathF.Abs(offset.X) < 0.5f && MathF.Abs(offset.Z) < 0.5f, "no guard on the boss's spot");
            Assert.Equal(AICharacterState.Guard, guard.currentState);
            // Out of the line the boss will run along.
            guard.Transform.Position = new Vector3(offset.X < 0 ? -3 : 3, 0, offset.Z);
        }
        // With the timer at zero, the 51 steps of 1.02 s hold just one decision, and the boss has
        // hardly begun to run when the guards are checked.
        boss.t1 = 0f;
        yard.Seconds(1.02f);
        Assert.All(boss.defenders, g => Assert.Equal((AICharacterState.Attack, hero.Transform), (g.currentState, g.attackTarget)));
        // The hero is at -Z, so straight away from him is +Z: X stays near 0 and the goal lies
        // about 25 m ahead.
        Assert.Equal(0f, boss.target_pos.X, 0.3f);
        Assert.InRange(boss.target_pos.Z, 24f, 26.5f);
    }

    [Fact]
    public void A_boss_far_from_the_hero_stays_and_his_guards_wait()
    {
        using var yard = new PeopleYard();
        yard.SpawnHero(new Vector3(0, 0, -30));
        var boss = yard.Spawn("Boss", Vector3.Zero).GetComponent<AIPresidentController>()!;
        // Long enough for two decisions, so a boss who merely reacts late would be caught too.
        yard.Seconds(2.1f);
        Assert.Equal(Vector3.Zero, boss.target_pos);
        Assert.All(boss.defenders, g => Assert.Equal(AICharacterState.Guard, g.currentState));
        Assert.All(boss.defenders, g => Assert.Equal(Quaternion.Identity, g.Transform.Rotation));
    }

    private static EnemyPistol LooseGun(PeopleYard yard, out Vector3 barrel)
    {
        var gun = yard.World.Instantiate(NpcTemplates.NpcPistol, new Vector3(0, 1, 0), Rotation.Euler(0, 90, 0));
        var pistol = gun.GetComponentInChildren<EnemyPistol>()!;
        // Held level, the barrel pointing along +X.
        pistol.Transform.Rotation = Rotation.Euler(0, 180, 0);
        // The barrel points opposite to the transform's Right. A yaw of 180 degrees turns Right to
        // -X, which leaves the barrel at +X.
        barrel = -pistol.Transform.Right;
        Assert.Equal(1f, barrel.X, 0.001f);
        return pistol;
    }

    [Fact]
    public void A_shot_into_a_car_hurts_nobody_pushes_the_car_and_leaves_sparks()
    {
        using var yard = new PeopleYard();
        var pistol = LooseGun(yard, out var barrel);
        var car = PeopleYard.Box("Car", pistol.Transform.Position + barrel * 6f, new Vector3(2, 1.4f, 2));
        var body = car.AddComponent(new Rigidbody { Mass = 1000f });
        // The car is a free body, so it gets time to settle on the ground; the velocity measured
        // later then comes from the shot and not from a fall.
        yard.Seconds(0.5f);
        int damaged = 0;
        yard.Hub.OnNPCDamaged += (_, _) => damaged++;
        pistol.Switch(true);
        // A timer already at 1 makes the shot due at once, so a few steps are enough to see its
        // effects.
        pistol.t1 = 1f;
        yard.Steps(3);
        Assert.NotNull(GameObject.Find("Hit Sparks"));
        Assert.Null(GameObject.Find("Hit Puff"));
        Assert.True(Vector3.Dot(body.Velocity, barrel) > 0.05f, $"pushed: {body.Velocity}");
        Assert.Equal(0, damaged);
        // Switched off first, so that no new shot can renew the sparks while the old ones run out.
        pistol.Switch(false);
        yard.Seconds(0.5f);
        Assert.Null(GameObject.Find("Hit Sparks"));
        Assert.Equal(0, HitEffects.Of(yard.World).Showing);
    }

    [Fact]
    public void A_shot_into_a_person_takes_fifty_health_without_telling_anyone_who_fired()
    {
        using var yard = new PeopleYard();
        var pistol = LooseGun(yard, out var barrel);
        // The aim point is at barrel height, so Y is reset to 0 to stand the officer on the ground
        // in the line of fire.
        var victim = yard.Spawn("Police Officer", (pistol.Transform.Position + barrel * 5f) with { Y = 0f });
        yard.Steps(2);
        int damaged = 0;
        yard.Hub.OnNPCDamaged += (_, _) => damaged++;
        pistol.Switch(true);
        pistol.t1 = 1f;
        yard.Steps(1);
        // An officer starts with 150 health, so one shot of fifty leaves 100.
        Assert.Equal(100f, victim.GetComponent<CharLife>()!.currentHealth);
        Assert.NotNull(GameObject.Find("Hit Puff"));
        Assert.Equal(0, damaged);
        // He stays Neutral because the damage names no source, which leaves him nobody to turn on.
        Assert.Equal(AICharacterState.Neutral, victim.GetComponent<AICharacter>()!.currentState);
    }

    [Fact]
    public void A_gunman_at_war_shoots_the_one_he_targets()
    {
        using var yard = new PeopleYard();
        var gunman = yard.Spawn("Red Gunman", Vector3.Zero);
        var victim = yard.Spawn("Police Officer", new Vector3(0, 0, 7), 180f);
        var victimLife = victim.GetComponent<CharLife>()!;
        victim.GetComponent<AICharacter>()!.Stop();
        yard.Steps(2);
        var gun = Assert.IsAssignableFrom<RangedWeapon>(gunman.GetComponent<ThirdPersonCharacter>()!.currentWeapon);
        int damaged = 0;
        // Counts a hit only if both the victim and the source match, so damage to others or from
        // another source cannot satisfy the check.
        yard.Hub.OnNPCDamaged += (life, source) => { if (life == victimLife && source == gun.GameObject) damaged++; };
        gunman.GetComponent<AIChar>()!.SetAttakedTarged(victim.Transform);
        // The 8 s are an upper limit that leaves room for misses; the wait ends with the first
        // loss of health.
        Assert.True(yard.Until(() => victimLife.currentHealth < 150f, 8f), $"hit after {gun.ShotCount} shots");
        Assert.True(damaged > 0, "the shot is announced with the gun as its source");
        // The one shot at turns on the gun's holder.
        Assert.Same(gunman.Transform, victim.GetComponent<AICharacter>()!.attackTarget);
    }
}
