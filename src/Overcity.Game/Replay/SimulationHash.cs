using Overcity.Engine.Diagnostics;
using Overcity.Game.City.People;
using Overcity.Game.Hero;

namespace Overcity.Game.Replay;

/// <summary>
/// What of the game's own components goes into the world's state hash besides the physics bodies and
/// animators: every character's life and ragdoll state, the hero's stored stats and the people's brains
/// (state, targets, timers). The controller describes itself (<see cref="ThirdPersonCharacter.HashState"/>),
/// as do the cars' controllers and drivers and the people's random stream (<see cref="PeopleRandom"/>).
/// </summary>
public static class SimulationHash
{
    private static int registered;

    /// <summary>Registers the describers once per process; every host and test world calls it before hashing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        WorldStateHash.Describe<DestroyableObject>(static (life, h) =>
        {
            h.Add(life.Enabled).Add(life.currentHealth).Add(life.maxHealth).Add(life.IsDead);
            if (life is CharLife c) h.Add(c.fireResistance).Add(c.isPlayer);
        });
        WorldStateHash.Describe<RagdollHelper>(static (r, h) =>
            h.Add((int)r.state).Add(r.ragdollingEndTime).Add(r.lastUpdateTime).Add(r.ragdolledHipPosition));
        WorldStateHash.Describe<CharParameters>(static (p, h) =>
        {
            h.Add(p.charName).Add(p.expirencePoints).Add(p.moneyPremium)
                .Add(p.max_speed).Add(p.max_strangth).Add(p.max_stamina).Add(p.max_health)
                .Add(p.inventarKnife).Add(p.inventarDEgal).Add(p.inventarShotgun).Add(p.inventarAk47).Add(p.inventarRPG)
                .Add(p.inventarPatronsPistol).Add(p.inventarPatronsShotgun).Add(p.inventarPatronsVintovka).Add(p.inventarPatronsRockets)
                .Add(p.inventarArmor).Add(p.inventarAids).Add(p.inventarEnergetics).Add(p.inventarGrenades).Add(p.inventarMolotov);
        });
        WorldStateHash.Describe<AICharacter>(static (ai, h) =>
        {
            h.Add(ai.Enabled).Add((int)ai.currentState).Add((int)ai.previousState).Add((int)ai.startingState).Add((int)ai.fraction)
                .AddTarget(ai.attackTarget).AddTarget(ai.followTarget).Add(ai.followPoint).Add(ai.ChasesCar)
                .Add(ai.attackTimer).Add(ai.attackDelay).Add(ai.getoutTimer).Add(ai.getoutDelay).Add(ai.distanceToTarget)
                .Add(ai.walkSpeed).Add(ai.runSpeed).Add(ai.visionRadius)
                .Add(ai.meleeAttackDistance).Add(ai.rangeAttackDistance).Add(ai.escapeDistance);
            var patrol = ai.patrolPoints;
            h.Add(patrol.Count);
            for (int i = 0; i < patrol.Count; i++) h.AddTarget(patrol[i]);
        });
        WorldStateHash.Describe<AIChar>(static (ai, h) =>
            h.Add(ai.Enabled).Add(ai.fighting_mode_ai).AddTarget(ai.target_for_attake).Add(ai.target_pos)
                .Add(ai.t1).Add(ai.interval).Add(ai.speed).Add(ai.timeBetweenAtacke).Add(ai.rangedWeapon).Add(ai.stopDistance));
        WorldStateHash.Describe<AIPresidentController>(static (boss, h) =>
            h.Add(boss.Enabled).AddTarget(boss.mainHero).Add(boss.target_pos).Add(boss.t1).Add(boss.interval)
                .Add(boss.speed).Add(boss.scareDistance).Add(boss.defenders.Count));
    }
}
