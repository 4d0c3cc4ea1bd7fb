/*
 * Follows characters through damage, healing, knock-downs, death and getting up again. Blows go
 * straight into CharLife or arise from bodies colliding in a HeroYard. The results are read from
 * CharLife, from the ragdoll's state, from the animator and from the events of NPCEventMaster.
 * Walkers and the hero share these components but die differently: a dead walker loses its
 * controller, while the hero keeps his, ends the run through GameMenu and can be revived. The
 * tests create the event hub or menu, where they need one, before spawning the character.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Ui;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Tests.Hero;

public sealed class LifeTests
{
    /// <summary>
    /// Creates the hub inside the current world, so a HeroYard must exist before this is called.
    /// </summary>
    private static NPCEventMaster Hub() => new GameObject("Events").AddComponent<NPCEventMaster>();

    [Fact]
    public void A_character_dies_once_at_exactly_zero()
    {
        using var yard = new HeroYard();
        var hub = Hub();
        var coin = new Template("Coin", go => go.Name = "Coin");
        var (root, _) = yard.SpawnWalker(Vector3.Zero);
        var life = root.GetComponent<CharLife>()!;
        life.money = coin;
        // Lets the walker start up before the handlers are attached, so the counts and health
        // changes below come from the blows alone.
        yard.Steps(2);
        int deaths = 0, damaged = 0;
        hub.OnNPCDied += _ => deaths++;
        hub.OnNPCDamaged += (_, _) => damaged++;
        var changes = new List<float>();
        life.OnHealthChanged += (current, _) => changes.Add(current);

        life.TakeDamage(30, null);
        life.TakeDamage(30, null);
        Assert.Equal(0, deaths);
        life.TakeDamage(40, null);
        Assert.Equal(0f, life.currentHealth);
        Assert.Equal(1, deaths);
        // The corpse takes no more: no second death, drop or collapse.
        life.TakeDamage(25, null, 1f);
        life.TakeDamage(25);
        yard.Steps(2);
        Assert.Equal(1, deaths);
        // The killing blow counts as damage as well, which makes three; the two blows to the
        // corpse raise nothing.
        Assert.Equal(3, damaged);
        Assert.Equal([70f, 40f, 0f], changes);
        Assert.Single(yard.World.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "Coin");
    }

    [Fact]
    public void A_dead_passer_by_is_a_limp_body_with_its_money_above_it()
    {
        using var yard = new HeroYard();
        var coin = new Template("Coin", go => go.Name = "Coin");
        var (root, _) = yard.SpawnWalker(new Vector3(3, 0, 0));
        var life = root.GetComponent<CharLife>()!;
        life.money = coin;
        yard.Steps(2);
        // Fetched while the walker is alive, to show that this same body goes from animated to
        // simulated.
        var hips = root.GetComponent<RagdollHelper>()!.Bodies[1];
        life.TakeDamage(1000);
        yard.Steps(2);

        // A dead walker loses its controller and main rigidbody, while its animator and capsule
        // stay but are switched off. That leaves the ragdoll's own bodies to move it.
        Assert.Null(root.GetComponent<ThirdPersonCharacter>());
        Assert.Null(root.GetComponent<Rigidbody>());
        Assert.False(root.GetComponent<Animator>()!.Enabled);
        Assert.False(root.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(hips.IsKinematic);
        var money = GameObject.Find("Coin");
        Assert.NotNull(money);
        Assert.Equal(1f, money!.Transform.Position.Y - root.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Healing_stops_at_the_maximum()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnWalker(Vector3.Zero);
        var life = root.GetComponent<CharLife>()!;
        yard.Steps(2);
        life.TakeDamage(20);
        // 80 + 50 would be 130, so the cap is what gives 100.
        life.RestoreHealth(50);
        Assert.Equal(100f, life.currentHealth);
        life.TakeDamage(60);
        // The fraction is of the maximum and not of what is left: 40 + 0.25 × 100 = 65.
        life.RestoreHealthPercentage(0.25f);
        Assert.Equal(65f, life.currentHealth);
    }

    [Fact]
    public void Fire_resistance_soaks_fire_until_it_runs_out()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnWalker(Vector3.Zero);
        var life = root.GetComponent<CharLife>()!;
        yard.Steps(2);
        life.RenewFireResistance();
        life.DealFireDamage(30);
        // Renewed resistance is 50, so a burn of 30 leaves 20.
        Assert.Equal((100f, 20f), (life.currentHealth, life.fireResistance));
        life.DealFireDamage(30);
        // Resistance that is still positive soaks the whole burn, even one larger than itself: 20
        // - 30 gives -10 and health is untouched. Only the next burn, with resistance below zero,
        // reaches health.
        Assert.Equal((100f, -10f), (life.currentHealth, life.fireResistance));
        life.DealFireDamage(30);
        Assert.Equal(70f, life.currentHealth);
    }

    [Fact]
    public void One_blow_in_five_knocks_down_and_the_others_make_the_character_flinch()
    {
        using var yard = new HeroYard(seed: 99);
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        var life = root.GetComponent<CharLife>()!;
        // A thousand blows of 10 take 10,000, so nobody dies midway. RestoreHealth below fills
        // health up to this new maximum.
        life.maxHealth = 1e6f;
        yard.Steps(2);
        life.RestoreHealth();
        var animator = tpc.m_AnimController!;
        int knocked = 0, flinched = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Minus one marks "not knocked down by this blow"; a knock-down overwrites it with a
            // time of zero or later. No steps run inside the loop, so each blow is judged on its
            // own.
            tpc.lastTimeRagdoled = -1f;
            life.TakeDamage(10, null, 0.2f);
            if (tpc.lastTimeRagdoled >= 0f) knocked++;
            if (animator.IsTriggerSet(HumanoidParams.ResivePunch)) flinched++;
            // A trigger stays set until something consumes it, so without this reset one flinch
            // would be counted again for later blows.
            animator.ResetTrigger(HumanoidParams.ResivePunch);
        }
        // The mean is 200 with a standard deviation of about 13, so the range is some three
        // deviations wide on either side. The yard's fixed seed keeps the outcome repeatable.
        Assert.InRange(knocked, 160, 240);
        Assert.Equal(1000, knocked + flinched);
    }

    [Fact]
    public void A_heavy_fast_body_knocks_a_character_down_and_a_light_one_does_not()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        var life = root.GetComponent<CharLife>()!;
        yard.Seconds(0.5f);

        var crate = Box("Crate", new Vector3(0, 1.2f, -3f), mass: 20f);
        crate.Velocity = new Vector3(0, 0, 3f);
        yard.Seconds(1f);
        Assert.Equal(100f, life.currentHealth);
        Assert.False(tpc.m_ragdolThis!.ragdolled);

        var car = Box("Car", new Vector3(0, 1.2f, -4f), mass: 1000f, size: new Vector3(1.8f, 1.2f, 1.8f));
        // Without gravity or drag the car keeps its height and its 10 m/s until it strikes. Its
        // front starts 3.1 m away, so it arrives in about 0.3 s.
        car.UseGravity = false;
        car.Velocity = new Vector3(0, 0, 10f);
        Assert.True(yard.Until(() => life.currentHealth < 100f, 1.5f), "the car did no harm");
        Assert.InRange(100f - life.currentHealth, 5f, 10.5f);
        Assert.True(tpc.m_ragdolThis.ragdolled);
    }

    /// <summary>
    /// A character coming down at 36 m/s onto the street, a loose box, a parked car or a walker: the speed
    /// of the meeting is what hurts, so each landing deals what the street does (about 37 × 0.5) and knocks him down.
    /// </summary>
    [Theory]
    [InlineData("street")]
    [InlineData("box")]
    [InlineData("car")]
    [InlineData("walker")]
    public void A_hard_landing_hurts_the_same_on_the_street_and_on_a_loose_or_parked_body(string onto)
    {
        using var yard = new HeroYard();
        var spot = new Vector3(0, 0, 6);
        // Height of the surface to be landed on; the street keeps 0. Box and car are placed by
        // their centres, half their height above the ground, so they rest on it from the start.
        float top = 0f;
        switch (onto)
        {
            case "box": Box("Box", spot + new Vector3(0, 0.5f, 0), mass: 30f, size: new Vector3(1.2f, 1f, 1.2f)); top = 1f; break;
            case "car": Box("Parked Car", spot + new Vector3(0, 0.75f, 0), mass: 1200f, size: new Vector3(1.8f, 1.5f, 4f)); top = 1.5f; break;
            case "walker": yard.SpawnWalker(spot); top = 1.85f; break;
        }
        yard.Seconds(0.5f);
        var (root, tpc) = yard.SpawnWalker(spot + new Vector3(0, top + 3f, 0));
        var life = root.GetComponent<CharLife>()!;
        yard.Steps(1);
        // Three steps of falling at 36 m/s (and twice gravity) bring the feet just out of reach of their
        // ground ray, so the fourth drives the body into what is below.
        root.Transform.Position = spot + new Vector3(0, top + 0.15f + 0.7278f + 0.7357f + 0.7435f, 0);
        // Each step first adds about 0.39 m/s, so the three cover 36.39 × 0.02 = 0.7278 m, then
        // 0.7357 and 0.7435. That uses up the added height and leaves the feet 0.15 m above the
        // surface.
        root.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -36f, 0);
        Assert.True(yard.Until(() => life.currentHealth < 100f, 0.3f), $"landing on the {onto} did no harm");
        Assert.InRange(100f - life.currentHealth, 16f, 20f);
        Assert.True(tpc.m_ragdolThis!.ragdolled);
    }

    /// <summary>Meeting speed, the other body's speed and mass (0: scenery), and the damage.</summary>
    [Theory]
    [InlineData(12f, 0f, 0f, 6f)]        // landing on the street
    [InlineData(10f, 10f, 1000f, 10f)]   // a car at 10 m/s into someone standing
    [InlineData(3f, 10f, 1000f, 3f)]     // the same car catching up with one running away at 7 m/s
    [InlineData(7f, 0.3f, 1200f, 3.5f)]  // running into a parked car: as hard as a wall, no knock-down
    [InlineData(36f, 1f, 30f, 18f)]      // landing on a loose box
    [InlineData(0f, 5f, 1000f, 0f)]
    [InlineData(float.NaN, 5f, 1000f, 0f)]
    public void Contact_damage_follows_the_speed_of_the_meeting(float meeting, float otherSpeed, float otherMass, float damage)
    {
        // In these rows a heavy body that is itself moving fast deals the full meeting speed, 10
        // m/s giving 10. Scenery, a nearly still car and a light box deal half, 36 m/s giving 18.
        // A meeting speed of zero or NaN deals nothing.
        Assert.Equal(damage, CharLife.ContactDamage(meeting, otherSpeed, otherMass), 3);
    }

    /// <summary>
    /// Builds a loose body centred on the given point, a 0.6 m cube unless a size is passed. Drag
    /// is zero so that a speed set by a test is not damped on the way.
    /// </summary>
    private static Rigidbody Box(string name, Vector3 at, float mass, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = size ?? new Vector3(0.6f, 0.6f, 0.6f) });
        return go.AddComponent(new Rigidbody { Mass = mass, Drag = 0f });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_knocked_down_character_gets_up_from_the_side_it_lies_on(bool pushFromAhead)
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        var ragdoll = tpc.m_ragdolThis!;
        // Null until the character starts to get up, which lets the wait below tell "not yet" from
        // "from the belly".
        bool? fromBack = null;
        ragdoll.GettingUp += back => fromBack = back;
        // Drops the character into its ragdoll first; the bones must be simulated for the shove to
        // move them.
        tpc.SetIsStandable(false);
        // A shove to the chest from ahead topples it backwards; from behind onto its face.
        var push = new Vector3(0, 0.3f, pushFromAhead ? -3f : 3f);
        foreach (var bone in new[] { HumanBone.Chest, HumanBone.Head })
            tpc.m_AnimController!.GetBoneTransform(bone)!.GameObject.GetComponent<Rigidbody>()!.Velocity = push;
        yard.Seconds(3f);
        var hips = tpc.m_AnimController!.GetBoneTransform(HumanBone.Hips)!;
        // The hips' forward axis points out of the belly, so it points up when the character lies
        // on its back.
        bool lyingOnBack = hips.Forward.Y > 0f;
        Assert.Equal(pushFromAhead, lyingOnBack);
        // Even this tiny push is a wish to move, and that is what makes a ragdoll lying still get
        // up.
        tpc.Move(new Vector3(0, 0, 0.01f), false, false);
        Assert.True(yard.Until(() => fromBack.HasValue, 3f), "never got up");
        Assert.Equal(lyingOnBack, fromBack);
        yard.Steps(5);
        string expected = lyingOnBack ? "GetUpFromBack" : "GetUpFromBelly";
        // The get-up state may already be playing or still be blending in, so either slot counts.
        Assert.True(tpc.m_AnimController.GetCurrentStateInfo(0).IsName(expected) || tpc.m_AnimController.GetNextStateInfo(0).IsName(expected));
    }

    [Fact]
    public void The_heros_death_ends_the_run_and_a_continue_heals_him()
    {
        using var yard = new HeroYard();
        var menu = new GameObject("Menu").AddComponent<GameMenu>();
        var hub = Hub();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        yard.Steps(2);
        var life = root.GetComponent<CharLife>()!;
        CharLife? died = null;
        hub.OnNPCDied += l => died = l;
        life.TakeDamage(150);
        Assert.Same(life, died);
        Assert.True(menu.ended);
        Assert.False(menu.won);
        Assert.True(tpc.m_ragdolThis!.ragdolled);
        // Unlike a dead walker he keeps his controller, which the revival below relies on.
        Assert.NotNull(root.GetComponent<ThirdPersonCharacter>());

        // Dead, he does not get up however long the player pushes forward.
        tpc.Move(new Vector3(0, 0, 1), false, false);
        yard.Seconds(4f);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, tpc.m_ragdolThis.state);

        // No new Move is needed: the forward push from before still holds, and once he is alive
        // again it gets him up.
        menu.GrantContinue();
        Assert.Equal(100f, life.currentHealth);
        Assert.True(yard.Until(() => !tpc.m_ragdolThis.ragdolled, 4f), "revived but never got up");
        Assert.False(life.IsDead);
        // Exactly his restored health, so he dies a second time and the run must be over again.
        life.TakeDamage(100);
        Assert.True(menu.ended);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killed_while_getting_up_the_character_falls_limp_and_stays_down(bool hero)
    {
        using var yard = new HeroYard();
        var (root, tpc) = hero ? yard.SpawnHero(Vector3.Zero, driveDirectly: true) : yard.SpawnWalker(Vector3.Zero);
        yard.Seconds(0.5f);
        var ragdoll = tpc.m_ragdolThis!;
        // Taken before the blow, since a walker's controller is gone once it is dead.
        var hips = ragdoll.Bodies[1];
        tpc.SetIsStandable(false);
        yard.Seconds(2.5f);
        tpc.Move(new Vector3(0, 0, 0.01f), false, false);
        // Until stops on the step that enters the blend from ragdoll to animation, so the blow
        // lands in the middle of getting up.
        Assert.True(yard.Until(() => ragdoll.state == RagdollHelper.RagdollState.blendToAnim, 3f), "never got up");

        root.GetComponent<CharLife>()!.TakeDamage(1000);
        yard.Seconds(1f);

        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        Assert.False(hips.IsKinematic);
    }
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_killing_blow_leaves_no_flinch_or_second_collapse_behind(float knockDownProbability)
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        yard.Steps(2);
        var life = root.GetComponent<CharLife>()!;
        // The collapse charges stamina, which makes it a counter: a second collapse would take
        // CollapseStaminaCost twice. No step runs between the two readings, so nothing can recover
        // in between.
        float stamina = tpc.staminaParam;
        // A surviving blow would flinch (chance 0) or knock down (chance 1); this one kills.
        life.TakeDamage(1000, null, knockDownProbability);

        Assert.True(life.IsDead);
        Assert.Equal(stamina - tpc.Tuning.CollapseStaminaCost, tpc.staminaParam, 0.0001f);
        Assert.False(tpc.m_AnimController!.IsTriggerSet(HumanoidParams.ResivePunch));
    }
}
