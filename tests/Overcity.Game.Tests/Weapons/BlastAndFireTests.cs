/*
 * Checks explosions, damage areas, fire and thrown bottles against people, a car and walls in an
 * ArmsYard. Its constructor registers the weapon templates, so it has to exist before a fire or a
 * bottle is made. Tests place their targets, run a few steps so that bodies settle, cause the
 * damage, and then read health, resistance or positions. A blast acts as soon as its component is
 * added, whereas areas, fires and bottles need time to run.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.Weapons;

public sealed class BlastAndFireTests
{
    /// <summary>
    /// Damage and range are set in the initialiser because the explosion goes off while the
    /// component is being added; setting them afterwards would be too late. Callers therefore check
    /// the harm without running a step.
    /// </summary>
    private static ExplosionDamage Blast(Vector3 at, float damage = 100f, float range = 6f)
    {
        var go = new GameObject("Blast");
        go.Transform.Position = at;
        return go.AddComponent(new ExplosionDamage { explosionDamage = damage, explosionRange = range });
    }

    /// <summary>
    /// Damage is divided by distance and capped at its full value: 100 / 2 = 50, 100 / 4 = 25, and
    /// 100 / 0.3 = 333 is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(2f, 50f)]
    [InlineData(4f, 25f)]
    [InlineData(0.3f, 100f)]
    public void A_blast_hurts_by_distance_never_more_than_its_damage_and_knocks_down(float distance, float expected)
    {
        using var arms = new ArmsYard();
        // Health of 1000 keeps the person alive through any of these blasts, so the loss can be
        // read exactly.
        var (root, life) = arms.Person(new Vector3(distance, 0f, 0f), health: 1000f);
        arms.Steps(2);
        Blast(Vector3.Zero);
        Assert.Equal(1000f - expected, life.currentHealth, 0.01f);
        Assert.True(root.GetComponent<RagdollHelper>()!.ragdolled);
    }

    [Fact]
    public void A_limp_body_of_many_bones_is_hurt_once_and_a_car_four_times_as_hard()
    {
        using var arms = new ArmsYard();
        var (root, life) = arms.Person(new Vector3(2.5f, 0f, 0f), health: 1000f);
        var car = ArmsYard.CarBody(new Vector3(-4f, 0.7f, 0f));
        arms.Steps(2);
        // Makes the person go limp, so that many bone colliders lie within range, and the steps
        // after it let the body fall before the blast.
        root.GetComponent<ThirdPersonCharacter>()!.SetIsStandable(false);
        arms.Steps(2);
        int changes = 0;
        // Counts separate health changes: harm dealt per bone would give more than one, even if
        // the total looked plausible.
        life.OnHealthChanged += (_, _) => changes++;
        var carLife = car.GetComponent<CarLife>()!;
        float carBefore = carLife.currentHealth;

        var blast = Blast(new Vector3(0f, 0.7f, 0f));

        Assert.Equal(1, changes);
        // Where the limp body comes to rest is not fixed, so only a range is checked: from 100 /
        // 3.5, about 28.6, for a distance of 3.5, up to the full 100.
        Assert.InRange(1000f - life.currentHealth, 100f / 3.5f, 100f);
        // The car is 4 units away: 100 / 4 = 25, times four for a car, is 100.
        Assert.Equal(carBefore - 100f, carLife.currentHealth, 0.01f);
        // One entry for the person and one for the car, however many colliders each of them has.
        Assert.Equal(2, blast.LastVictims.Count);
    }

    [Fact]
    public void A_blast_nearby_shakes_the_view_for_a_moment_and_one_far_off_does_not()
    {
        using var arms = new ArmsYard();
        var cam = new GameObject("Main Camera") { Tag = Overcity.Engine.Rendering.Camera.MainCameraTag };
        cam.AddComponent(new Overcity.Engine.Rendering.Camera());
        arms.Steps(1);
        // The same blast is set off 6 and then 60 units from the camera, so only distance can
        // explain why the second gives no shake.
        Overcity.Game.Effects.WeaponEffects.For(arms.World).Blast(new Vector3(0f, 0f, 6f), 6f);
        arms.Steps(1);
        var shake = cam.GetComponent<Overcity.Game.Effects.CameraShake>()!;
        Assert.True(shake.LastOffset > 0f);
        // The shake must be over by now, otherwise what is left of it would be mistaken for the
        // effect of the distant blast.
        arms.Seconds(0.6f);
        Assert.Equal(0f, shake.LastOffset);
        Overcity.Game.Effects.WeaponEffects.For(arms.World).Blast(new Vector3(0f, 0f, 60f), 6f);
        arms.Steps(1);
        Assert.Equal(0f, shake.LastOffset);
    }

    [Fact]
    public void Standing_in_a_damage_area_of_ten_a_second_for_three_seconds_costs_thirty()
    {
        using var arms = new ArmsYard();
        var (_, life) = arms.Person(Vector3.Zero);
        arms.Steps(2);
        var area = new GameObject("Embers");
        area.Transform.Position = new Vector3(0f, 1f, 0f);
        // Centred at height 1 and 2 tall, the box reaches from the ground to above the person's
        // middle, so he stands inside it.
        area.AddComponent(new Overcity.Engine.Physics.BoxCollider { Size = new Vector3(3f, 2f, 3f), IsTrigger = true });
        area.AddComponent(new DamageArea { damage = 10f });
        arms.Seconds(3f);
        // 100 - 3 × 10 = 70. The tolerance of 0.6 equals 0.06 s of burning, which leaves room for
        // the steps at either end.
        Assert.Equal(70f, life.currentHealth, 0.6f);
    }

    /// <summary>
    /// Places a fire from the registered template and then overrides its damage and life time
    /// before any step has run, so the template's own values never take effect.
    /// </summary>
    private static Fire Fire(ArmsYard arms, Vector3 at, float damage, float lifeTime = 10f)
    {
        var fire = arms.World.Instantiate(WeaponTemplates.FireTemplate!, at, Quaternion.Identity).GetComponent<Fire>()!;
        fire.damage = damage;
        fire.lifeTime = lifeTime;
        return fire;
    }

    [Fact]
    public void A_fire_spreads_once_onto_a_character_whose_resistance_drops_to_exactly_nothing()
    {
        using var arms = new ArmsYard();
        var (root, life) = arms.Person(Vector3.Zero);
        arms.Steps(2);
        // Resistance and damage are equal, so 5 - 5 lands on exactly 0, the value at which a fire
        // spreads.
        life.fireResistance = 5f;
        var fire = Fire(arms, Vector3.Zero, 5f);
        // The fire is made to look 1.5 s old, so that a copy starting again from zero could be
        // told from one that carries the age on.
        fire.currentLifeTime = 1.5f;
        arms.Seconds(1f);

        var copies = root.GetComponentsInChildren<Fire>();
        Assert.Single(copies);
        Assert.Equal(1, fire.SpreadCount);
        Assert.Equal(5f, copies[0].damage);
        Assert.True(copies[0].currentLifeTime >= 1.5f, "the copy carries the time already burnt");
        // The copy hangs on the character's root, so it moves along with him.
        Assert.Same(root.Transform, copies[0].Transform.Parent);
        Assert.True(life.currentHealth < 100f, "once the resistance is gone the flames burn");
    }

    [Fact]
    public void A_resistance_driven_below_nothing_burns_but_does_not_catch_fire()
    {
        using var arms = new ArmsYard();
        var (root, life) = arms.Person(Vector3.Zero);
        arms.Steps(2);
        life.fireResistance = 5f;
        // 5 - 6 = -1 steps over zero, so the flames do burn him but no copy is made.
        var fire = Fire(arms, Vector3.Zero, 6f);
        arms.Seconds(1f);
        Assert.Equal(0, fire.SpreadCount);
        Assert.Empty(root.GetComponentsInChildren<Fire>());
        Assert.True(life.currentHealth < 100f);
    }

    [Fact]
    public void A_character_whose_resistance_was_never_renewed_catches_fire_at_once()
    {
        using var arms = new ArmsYard();
        var (root, life) = arms.Person(Vector3.Zero);
        arms.Steps(2);
        // Resistance is zero from the start, which counts as exactly nothing, so the first contact
        // spreads the fire.
        Assert.Equal(0f, life.FireResistance);
        var fire = Fire(arms, Vector3.Zero, 0.5f);
        arms.Steps(2);
        Assert.Equal(1, fire.SpreadCount);
        Assert.Single(root.GetComponentsInChildren<Fire>());
        // Another second in the same flames must not add a second copy.
        arms.Seconds(1f);
        Assert.Equal(1, fire.SpreadCount);
        Assert.True(life.currentHealth < 100f);
    }

    [Fact]
    public void A_fire_goes_out_after_its_life_time()
    {
        using var arms = new ArmsYard();
        var fire = Fire(arms, new Vector3(5f, 0f, 5f), 0.5f, lifeTime: 2f);
        // Checked just before and just after the 2 s mark, at 1.9 s and 2.1 s.
        arms.Seconds(1.9f);
        Assert.True(fire.IsAlive());
        arms.Seconds(0.2f);
        Assert.False(fire.IsAlive());
    }

    [Fact]
    public void A_bottle_leaves_the_hand_at_the_set_launch_velocity()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var bottles = arms.Hold<MolotovCocktail>(tpc, Weapon.WeaponID.molotov);
        arms.Steps(2);
        // X is along the thrower's forward and Y is up. The direction is not normalised, so the
        // expected velocity is 10 × (forward + 0.5 up), a speed of about 11.2 rather than 10.
        bottles.missileDirection = new Vector3(1f, 0.5f, 0f);
        bottles.missileVelocityMagnitude = 10f;
        bottles.SingleAttack(1f);
        var body = bottles.LastMissile!.GetComponent<Overcity.Engine.Physics.Rigidbody>()!;
        var f = tpc.Transform.Forward;
        Assert.True(Vector3.Distance(10f * (f + 0.5f * Vector3.UnitY), body.Velocity) < 0.01f, $"left at {body.Velocity}");
        // The bottle in the hand is the only loaded round, so after the throw the ammunition reads
        // 0 and the mesh in the hand is hidden.
        Assert.Equal(0, bottles.weaponAmmo);
        Assert.False(bottles.itemMesh!.ActiveSelf);
    }

    [Fact]
    public void A_bottle_breaks_with_its_sound_where_it_hit_not_where_it_left_the_hand()
    {
        using var arms = new ArmsYard();
        // The null device plays nothing, but the audio system still records where each sound is
        // placed, which is what this test reads.
        var audio = arms.World.AddSystem(new Overcity.Engine.Audio.AudioSystem(new Overcity.Engine.Audio.NullAudioDevice()));
        var (tpc, _) = arms.ArmedHero();
        // The wall is 0.4 thick around z = 7, so its near face is at 6.8, and a burst beyond z = 6
        // must have happened at the wall.
        ArmsYard.Wall(new Vector3(0f, 1.5f, 7f), new Vector3(6f, 3f, 0.4f));
        var bottles = arms.Hold<MolotovCocktail>(tpc, Weapon.WeaponID.molotov);
        arms.Steps(2);
        bottles.missileDirection = new Vector3(1f, 0.2f, 0f);
        bottles.missileVelocityMagnitude = 12f;
        // Read before the throw, to compare with the place where the breaking is heard.
        var origin = bottles.Transform.Position;
        bottles.SingleAttack(1f);
        var bottle = bottles.LastMissile!.GetComponent<MolotovBottle>()!;
        Assert.True(arms.Until(() => !bottle.IsAlive(), 3f), "the bottle never burst");

        var placed = new Overcity.Engine.Audio.PlacedSound[16].AsSpan();
        // Returns how many entries were filled; only the first n slots of the buffer hold sounds.
        int n = audio.GetPlacedSounds(placed);
        var breaking = Assert.Single(placed[..n].ToArray(), p => p.Clip == Overcity.Game.Sounds.WeaponSounds.BottleBreak);
        Assert.True(breaking.OneShot);
        // The bottle is destroyed by now, but the fire it left is still reachable through it and
        // marks the point of impact.
        var impact = bottle.FireLeft!.Transform.Position;
        Assert.True(impact.Z > 6f, $"burst at {impact}, short of the wall");
        Assert.True(Vector3.Distance(breaking.Position, impact) < 0.01f, $"heard at {breaking.Position}, broke at {impact}");
        Assert.True(Vector3.Distance(breaking.Position, origin) > 5f, "heard where the bottle left the hand");
        Assert.True(Vector3.Distance(breaking.Position, tpc.Transform.Position) > 5f, "heard on the thrower");
    }

    [Fact]
    public void A_bottle_thrown_back_through_its_thrower_bursts_on_the_ground_behind_him()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var bottles = arms.Hold<MolotovCocktail>(tpc, Weapon.WeaponID.molotov);
        arms.Steps(2);
        // A negative X sends the bottle backwards through the thrower's own body, which it must
        // not hit.
        bottles.missileDirection = new Vector3(-1f, 0.2f, 0f);
        bottles.missileVelocityMagnitude = 6f;
        bottles.SingleAttack(1f);
        var bottle = bottles.LastMissile!.GetComponent<MolotovBottle>()!;
        Assert.True(arms.Until(() => !bottle.IsAlive(), 3f), "the bottle never burst");
        var fire = bottle.FireLeft!;
        // More than 0.8 behind him and below 0.3 in height means that it burst on the ground, not
        // against his back.
        Assert.True(fire.Transform.Position.Z < -0.8f, $"burst at {fire.Transform.Position}");
        Assert.True(fire.Transform.Position.Y < 0.3f);
    }
}
