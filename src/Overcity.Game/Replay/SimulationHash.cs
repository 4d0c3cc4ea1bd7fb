using Overcity.Engine.Diagnostics;
using Overcity.Game.Hero;

namespace Overcity.Game.Replay;

/// <summary>
/// What of the game's own components goes into the world's state hash besides the physics bodies and
/// animators: every character's life and ragdoll state and the hero's stored stats. The controller
/// describes itself (<see cref="ThirdPersonCharacter.HashState"/>).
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
    }
}
