/*
 * Fires guns in a small physics world and checks what each round hits, costs and leaves behind.
 * The first group tests the guns the hero holds: ArmsYard.Hold puts one in his hand, a few steps
 * let it and the target settle, and most tests then fire directly through SingleAttack. The second
 * group tests GunModelController models hung on a person, which fire while an animator flag is set
 * and draw on the hero's stock. Targets are mostly placed from the muzzle position, so the steps
 * that bring the gun into place have to run before fireSpot is read.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;
using Overcity.Game.Effects;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Tests.Weapons;

public sealed class FirearmTests
{
    /// <summary>Aims a gun level along +Z from its muzzle and fires one shot.</summary>
    private static void ShootAhead(RangedWeapon gun)
    {
        // The point 200 m out only sets the direction. The gun's own range still decides how far
        // the round goes, and fireSpot must already exist.
        gun.aimPoint = gun.fireSpot!.Position + Vector3.UnitZ * 200f;
        gun.SingleAttack(1f);
    }

    /// <summary>
    /// No WeaponEffects object in the world counts as nought, so a test can ask for sparks or blood
    /// before any effect has played.
    /// </summary>
    private static int Sparks(World w) => w.FindObjectOfType<WeaponEffects>()?.SparkCount ?? 0;
    private static int Blood(World w) => w.FindObjectOfType<WeaponEffects>()?.BloodCount ?? 0;

    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void A_pistol_reaches_its_range_and_no_further(float distance, bool hits)
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var pistol = arms.Hold<Pistol>(tpc, Weapon.WeaponID.pistol);
        arms.Steps(2);
        // Pins the range that the 29 m and 31 m rows are built around; if the catalogue value
        // changes, the rows have to change with it.
        Assert.Equal(30f, pistol.range);
        var muzzle = pistol.fireSpot!.Position;
        // The extra 0.3 allows for the depth of the body, so that the tested distance is to the
        // person's front and not to their middle.
        var (_, life) = arms.Person(new Vector3(muzzle.X, 0f, muzzle.Z + distance + 0.3f));
        arms.Steps(2);

        ShootAhead(pistol);

        Assert.Equal(hits ? 100f - pistol.damage : 100f, life.currentHealth, 0.01f);
        Assert.Equal(hits ? 1 : 0, Blood(arms.World));
        // A miss into open air leaves nothing behind.
        Assert.Equal(0, Sparks(arms.World));
        // A round is spent whether it hits or not: 7 - 1 = 6 in both rows.
        Assert.Equal(6, pistol.weaponAmmo);
    }

    [Fact]
    public void One_press_of_the_trigger_fires_one_round_and_the_hero_s_guns_carry_no_second_mechanism()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var pistol = arms.Hold<Pistol>(tpc, Weapon.WeaponID.pistol);
        arms.Steps(3);
        // Goes through the character's trigger instead of SingleAttack, so that anything else
        // firing on the same press would be counted too.
        tpc.Attake();
        arms.Steps(1);
        tpc.StopAttake();
        // Waits a full second after the release, long enough for a late second round to show in
        // the counts below.
        arms.Seconds(1f);

        Assert.Equal(1, pistol.ShotCount);
        Assert.Equal(6, pistol.weaponAmmo);
        // Inactive children are searched as well, because a switched-off gun model on the hero
        // could be switched on later and fire beside the real gun.
        Assert.Null(tpc.GameObject.GetComponentInChildren<GunModelController>(includeInactive: true));
    }

    [Fact]
    public void Shots_pass_through_triggers_to_the_person_behind_them()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var pistol = arms.Hold<Pistol>(tpc, Weapon.WeaponID.pistol);
        arms.Steps(2);
        var (_, life) = arms.Person(new Vector3(pistol.fireSpot!.Position.X, 0f, 8f));
        var area = new GameObject("Detector");
        // The box is 1 m deep around z = 4, so it fills 3.5 to 4.5, between the muzzle and the
        // person at z = 8.
        area.Transform.Position = new Vector3(0f, 1f, 4f);
        area.AddComponent(new BoxCollider { Size = new Vector3(4f, 3f, 1f), IsTrigger = true });
        arms.Steps(2);

        ShootAhead(pistol);

        Assert.Equal(100f - pistol.damage, life.currentHealth, 0.01f);
    }

    [Fact]
    public void A_shotgun_blast_at_five_metres_lands_several_pellets_and_at_most_five()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var shotgun = arms.Hold<ShotGun>(tpc, Weapon.WeaponID.shotgun);
        arms.Seconds(1f);
        var muzzle = shotgun.fireSpot!.Position;
        // Health of 1000 leaves room for five pellets, so the loss measured below is not cut short
        // by death.
        var (_, life) = arms.Person(new Vector3(muzzle.X, 0f, muzzle.Z + 5f), health: 1000f);
        arms.Steps(2);

        shotgun.aimPoint = life.Transform.Position + new Vector3(0f, 1.2f, 0f);
        shotgun.SingleAttack(1f);

        float dealt = 1000f - life.currentHealth;
        // Dividing the loss by the damage of one pellet gives the number that landed, which has to
        // lie between two and five.
        Assert.InRange(dealt, 2 * shotgun.damage, 5 * shotgun.damage);
        // Rearranged, this says that the magazine is one short of full: the whole blast costs one
        // round, however many pellets it throws.
        Assert.Equal(5, shotgun.maxWeaponAmmo - shotgun.weaponAmmo + 4);
    }

    [Fact]
    public void The_pellets_fan_out_along_the_gun_s_forward_in_the_order_of_the_blast()
    {
        // The index is the pellet's place in the blast: the first goes straight ahead, the next
        // two step to one side, and the last two to the other.
        Assert.Equal([0f, 1f, 2f, -1f, -2f], Enumerable.Range(0, 5).Select(RangedWeapon.FanStep));
    }

    [Fact]
    public void A_rocket_at_a_wall_sets_off_a_blast_there_and_one_into_the_sky_only_costs_the_rocket()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var launcher = arms.Hold<RocketGun>(tpc, Weapon.WeaponID.rocketgun);
        arms.Steps(2);
        var muzzle = launcher.fireSpot!.Position;
        // The wall is 1 m thick and centred 20.5 m ahead, so its near face stands 20 m from the
        // muzzle, where the blast is expected.
        ArmsYard.Wall(new Vector3(0f, 2f, muzzle.Z + 20.5f), new Vector3(10f, 4f, 1f));
        arms.Steps(1);

        ShootAhead(launcher);
        var blast = arms.World.FindObjectOfType<ExplosionDamage>();
        Assert.NotNull(blast);
        Assert.Equal(muzzle.Z + 20f, blast.Transform.Position.Z, 0.05f);
        Assert.Equal(0, launcher.weaponAmmo);

        // The launcher was emptied by the first shot, so a rocket is put back by hand for the
        // second.
        launcher.weaponAmmo = 1;
        launcher.aimPoint = muzzle + new Vector3(0f, 200f, 0f);
        launcher.SingleAttack(1f);
        Assert.Equal(0, launcher.weaponAmmo);
        // No step runs between the two shots, so the first blast is still in the world, and a
        // single one means that the rocket into the sky added none.
        Assert.Single(arms.World.FindObjectsOfType<ExplosionDamage>());
    }

    [Fact]
    public void A_magazine_never_runs_below_empty()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var pistol = arms.Hold<Pistol>(tpc, Weapon.WeaponID.pistol);
        // Two rounds are left for a shot that costs three: the gun still fires, and the magazine
        // stops at 0 instead of falling to -1.
        pistol.bulletsConsumedPerShot = 3;
        pistol.weaponAmmo = 2;
        ShootAhead(pistol);
        Assert.Equal(0, pistol.weaponAmmo);
        ShootAhead(pistol);
        // The second pull came on an empty magazine and is not counted as a shot.
        Assert.Equal(1, pistol.ShotCount);
    }

    // --- gun models on people ------------------------------------------------------------------------

    /// <summary>A person at the origin facing +Z holding a gun model at chest height, its barrel (−x) forward.</summary>
    private static (GameObject person, T gun, Animator animator) GunPerson<T>(ArmsYard arms) where T : GunModelController, new()
    {
        var (root, _) = arms.Person(Vector3.Zero, yaw: 0f);
        var model = new GameObject("Gun Model");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(0.2f, 1.3f, 0.3f);
        // A quarter turn about the vertical carries the model's -x axis onto the person's +Z, so
        // the barrel points the way the person faces.
        model.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        // The effects are set before the component joins the object, so the gun has them from its
        // first frame.
        var gun = model.AddComponent(new T { sparks = ImpactEffect.Sparks, blood = ImpactEffect.Blood });
        return (root, gun, root.GetComponent<Animator>()!);
    }

    [Fact]
    public void A_pistol_model_reaches_a_hundred_metres_and_takes_each_round_from_the_hero_s_stock()
    {
        using var arms = new ArmsYard();
        // The hero stands 20 m to the side, out of the line of fire; he is here only because his
        // stock feeds the model.
        var (_, p) = arms.ArmedHero(new Vector3(20f, 0f, 0f));
        p.inventarPatronsPistol = 10;
        var (_, gun, animator) = GunPerson<PistolGunController>(arms);
        // Shares the gun's x of 0.2 and stands 31 m in front of it, beyond the 30 m at which the
        // hero's held pistol stops.
        var (_, target) = arms.Person(new Vector3(0.2f, 0f, 31.3f));
        arms.Steps(2);
        using var log = Log.Capture();

        animator.SetBool(HumanoidParams.KickHand, true);
        // Long enough for the model's timer to let one round go and too short for a second.
        arms.Seconds(0.55f);
        animator.SetBool(HumanoidParams.KickHand, false);
        arms.Steps(1);

        Assert.Equal(1, gun.ShotCount);
        Assert.Equal(9, p.inventarPatronsPistol);
        Assert.Equal(9, GunAmmo.patronsCount);
        Assert.Equal(50f, target.currentHealth, 0.01f);
        Assert.Contains("Udar", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_pistol_model_with_no_stock_stays_silent_and_shows_nought()
    {
        using var arms = new ArmsYard();
        var (_, p) = arms.ArmedHero(new Vector3(20f, 0f, 0f));
        p.inventarPatronsPistol = 0;
        var (_, gun, animator) = GunPerson<PistolGunController>(arms);
        animator.SetBool(HumanoidParams.KickHand, true);
        // Two seconds with the flag set would give several rounds if there were any stock.
        arms.Seconds(2f);
        Assert.Equal(0, gun.ShotCount);
        Assert.Equal(0, GunAmmo.patronsCount);
        Assert.True(gun.t1 <= gun.intr + 0.05f, "the timer restarts even when no round is fired");
    }

    [Fact]
    public void A_machine_gun_model_always_knocks_its_victim_down()
    {
        using var arms = new ArmsYard();
        arms.ArmedHero(new Vector3(20f, 0f, 0f));
        var (_, gun, animator) = GunPerson<MachineGunController>(arms);
        // With 1000 health the victim survives the round, so the fall comes from the knock-down
        // and not from dying.
        var (victim, life) = arms.Person(new Vector3(0.2f, 0f, 10f), health: 1000f);
        arms.Steps(2);
        animator.SetBool(HumanoidParams.KickHand, true);
        // Stops at the first shot instead of after a fixed time. If none comes within a second,
        // the health check below fails.
        arms.Until(() => gun.ShotCount >= 1, 1f);
        animator.SetBool(HumanoidParams.KickHand, false);
        Assert.True(life.currentHealth < 1000f);
        Assert.True(victim.GetComponent<RagdollHelper>()!.ragdolled);
    }

    [Fact]
    public void The_spine_bend_snaps_to_seventy_degrees_and_halves_each_frame_after_the_mode_ends()
    {
        using var arms = new ArmsYard();
        var (root, _) = arms.Person(Vector3.Zero);
        var animator = root.GetComponent<Animator>()!;
        var spineBone = animator.GetBoneTransform(HumanBone.Spine)!;
        var bend = spineBone.GameObject.AddComponent<SpineRotate>();
        arms.Steps(2);
        animator.SetBool(HumanoidParams.MachineGunMode, true);
        // Bend is called by hand with no world steps in between, so each call counts as exactly
        // one frame.
        bend.Bend();
        Assert.Equal(-70f, bend.ang_cur);
        animator.SetBool(HumanoidParams.MachineGunMode, false);
        var seen = new List<float>();
        // Each call halves the angle: -70 gives -35, then -17.5, then -8.75. Floats hold these
        // halves exactly, so no tolerance is needed.
        for (int i = 0; i < 3; i++) { bend.Bend(); seen.Add(bend.ang_cur); }
        Assert.Equal([-35f, -17.5f, -8.75f], seen);
    }
}
