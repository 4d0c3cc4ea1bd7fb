/*
 * Tests how a weapon and the hero's stock of rounds trade ammunition as he switches, fires,
 * reloads, saves or loses the weapon. The constructor registers CountingWeapon templates under the
 * names the weapon catalogue looks up and then reloads WeaponAsset, so NextWeapon and
 * SetCurrentWeapon hand out weapons that count their shots. ArmedHero gives most tests their
 * starting point, a hero holding a loaded pistol. Templates and catalogue are shared beyond one
 * test, so Dispose unregisters the names and reloads the catalogue again.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Tests.Hero;

/// <summary>The weapon in the hero's hand: loading from the stock, switching, reloading and firing.</summary>
public sealed class WeaponHandlingTests : IDisposable
{
    /// <summary>
    /// Names to unregister in Dispose. UsePistol registers the pistol a second time, so its name is
    /// then listed, and unregistered, twice.
    /// </summary>
    private readonly List<string> registered = [];

    private sealed class CountingWeapon : Weapon
    {
        public int shots;
        public override void SingleAttack(float strength)
        {
            shots++;
            // The round is taken before the base attack runs, so the base method sees the magazine
            // as it is after the shot.
            weaponAmmo -= bulletsConsumedPerShot;
            base.SingleAttack(strength);
        }
    }

    /// <summary>
    /// A magazine of 0 marks a weapon without rounds: it also consumes 0 per shot, so an attack
    /// leaves weaponAmmo at 0 instead of taking it below.
    /// </summary>
    private void Register(Weapon.WeaponID id, int magazine, float frequency = 0.5f, float reload = 1f, float stamina = 0f)
    {
        string name = WeaponAsset.TemplatePrefix + id;
        Templates.Register(name, go => go.AddComponent(new CountingWeapon
        {
            weaponID = id, maxWeaponAmmo = magazine, shootingFrequency = frequency, reloadingTime = reload,
            staminaConsuming = stamina, bulletsConsumedPerShot = magazine > 0 ? 1 : 0,
        }));
        registered.Add(name);
    }

    public WeaponHandlingTests()
    {
        Register(Weapon.WeaponID.noWeapon, 0);
        Register(Weapon.WeaponID.knife, 0);
        Register(Weapon.WeaponID.pistol, 7);
        Register(Weapon.WeaponID.shotgun, 6);
        WeaponAsset.Reload();
    }

    /// <summary>Swaps the catalogue's pistol for one with its own rate and stamina cost (same name, registered over it).</summary>
    private void UsePistol(float frequency, float stamina)
    {
        // Only the template changes here. A pistol already in a hand keeps its old values, so call
        // this before ArmedHero.
        Register(Weapon.WeaponID.pistol, 7, frequency, stamina: stamina);
        WeaponAsset.Reload();
    }

    public void Dispose()
    {
        foreach (var name in registered) Templates.Unregister(name);
        WeaponAsset.Reload();
    }

    [Fact]
    public void Switching_cycles_through_what_is_owned_and_gives_back_the_loaded_rounds()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        var p = root.GetComponent<CharParameters>()!;
        p.inventarDEgal = 1;
        p.inventarPatronsPistol = 10;
        yard.Steps(2);
        Assert.Equal(Weapon.WeaponID.noWeapon, tpc.currentWeapon!.weaponID);

        tpc.NextWeapon();
        Assert.Equal(Weapon.WeaponID.pistol, tpc.currentWeapon!.weaponID);
        // The magazine holds 7 and the stock had 10, so 7 are loaded and 3 stay behind.
        Assert.Equal(7, tpc.currentWeapon.weaponAmmo);
        Assert.Equal(3, p.inventarPatronsPistol);
        Assert.Same(tpc.boneForWeapons, tpc.currentWeapon.Transform.Parent);
        // Three rounds are taken out by hand, so that giving back what is loaded (4) differs from
        // giving back a full magazine (7): the stock must become 3 + 4 = 7.
        tpc.currentWeapon.weaponAmmo = 4;

        tpc.NextWeapon();
        Assert.Equal(Weapon.WeaponID.noWeapon, tpc.currentWeapon!.weaponID);
        Assert.Equal(7, p.inventarPatronsPistol);

        p.inventarKnife = 1;
        p.inventarShotgun = 1;
        // The pistol is no longer owned, so the cycle must pass over it and its 7 rounds in stock:
        // ownership decides, not ammunition.
        p.inventarDEgal = 0;
        var order = new List<Weapon.WeaponID>();
        for (int i = 0; i < 3; i++) { tpc.NextWeapon(); order.Add(tpc.currentWeapon!.weaponID); }
        Assert.Equal([Weapon.WeaponID.knife, Weapon.WeaponID.shotgun, Weapon.WeaponID.noWeapon], order);
    }

    /// <summary>The hero owning a pistol with <paramref name="stock"/> rounds, the pistol in his hand.</summary>
    private static (ThirdPersonCharacter tpc, CharParameters p, CountingWeapon gun) ArmedHero(HeroYard yard, int stock)
    {
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        var p = root.GetComponent<CharParameters>()!;
        p.inventarDEgal = 1;
        p.inventarPatronsPistol = stock;
        // These steps leave him with noWeapon in his hand. The pistol is the one weapon he owns,
        // so a single NextWeapon reaches it and loads up to 7 rounds from the stock.
        yard.Steps(2);
        tpc.NextWeapon();
        return (tpc, p, (CountingWeapon)tpc.currentWeapon!);
    }

    [Fact]
    public void An_empty_magazine_asks_for_a_reload_that_loads_from_the_stock_after_the_reload_time()
    {
        using var yard = new HeroYard();
        var (tpc, p, gun) = ArmedHero(yard, stock: 2);
        // A stock smaller than the magazine is loaded whole, which leaves the stock at 0.
        Assert.Equal(2, gun.weaponAmmo);

        tpc.Attake();
        // At one shot per 0.5 s the two rounds go at about 0 and 0.5 s. The reload of 1 s then
        // begins, so it is still running at 1.2 s and over by 1.7 s.
        yard.Seconds(1.2f);
        tpc.StopAttake();
        Assert.Equal(2, gun.shots);
        Assert.True(tpc.reloading && gun.reloading);
        // The stock was empty when the reload began. Loading these five shows that the stock is
        // read when the reload ends.
        p.inventarPatronsPistol = 5;
        yard.Seconds(0.5f);
        Assert.False(tpc.reloading);
        Assert.Equal(5, gun.weaponAmmo);
        Assert.Equal(0, p.inventarPatronsPistol);
        // The trigger was released during the reload, so the fresh rounds must stay in the
        // magazine.
        yard.Seconds(1f);
        Assert.Equal(2, gun.shots);
    }

    [Fact]
    public void Held_fire_shoots_at_the_weapons_rate_and_every_shot_can_cost_stamina()
    {
        using var yard = new HeroYard();
        UsePistol(frequency: 0.5f, stamina: 0.01f);
        var (tpc, _, gun) = ArmedHero(yard, stock: 50);
        float stamina = tpc.staminaParam;
        tpc.Attake();
        yard.Seconds(1.2f);
        tpc.StopAttake();
        // Shots fall at about 0, 0.5 and 1 s, which makes three within 1.2 s.
        Assert.Equal(3, gun.shots);
        // Three shots cost 0.03 while 1.2 s of recovery at 0.01 a second gives back 0.012, a net
        // loss of 0.018.
        Assert.Equal(stamina - 0.03f + 1.2f * 0.01f, tpc.staminaParam, 0.002f);
    }

    [Fact]
    public void A_limp_hero_never_fires()
    {
        using var yard = new HeroYard();
        var (tpc, _, gun) = ArmedHero(yard, stock: 50);
        // He goes limp before the trigger is pulled. With 7 rounds loaded and a shot due every 0.5
        // s, nothing but his state can keep the count at 0.
        tpc.SetIsStandable(false);
        tpc.Attake();
        yard.Seconds(1f);
        Assert.Equal(0, gun.shots);
    }

    [Fact]
    public void A_weapon_destroyed_in_the_hand_is_let_go_with_its_rounds_back_in_the_stock()
    {
        using var yard = new HeroYard();
        UsePistol(frequency: 0.1f, stamina: 0.01f);
        var (tpc, p, gun) = ArmedHero(yard, stock: 10);
        tpc.Attake();
        yard.Steps(1);
        // Read before the weapon is destroyed, as the later checks compare against the shots and
        // rounds of this moment.
        int shots = gun.shots, loaded = gun.weaponAmmo;
        GameObject.Destroy(gun.GameObject);
        yard.Steps(1);
        float stamina = tpc.staminaParam;
        yard.Seconds(1f);

        Assert.Null(tpc.currentWeapon);
        Assert.Equal(shots, gun.shots);
        // A firing loop that outlived the weapon would go on costing stamina. One second of
        // undisturbed recovery adds exactly 0.01.
        Assert.Equal(stamina + 0.01f, tpc.staminaParam, 0.001f);
        // Loading 7 of 10 left 3 in stock. If one shot was fired, 6 rounds come back and the stock
        // is 9.
        Assert.Equal(3 + loaded, p.inventarPatronsPistol);
        tpc.NextWeapon();
        Assert.Equal(Weapon.WeaponID.pistol, tpc.currentWeapon!.weaponID);
    }
    [Fact]
    public void A_weapon_put_straight_into_an_armed_hand_first_puts_the_old_one_away()
    {
        using var yard = new HeroYard();
        var (tpc, p, pistol) = ArmedHero(yard, stock: 10);
        p.inventarPatronsShotgun = 6;
        // The shotgun is not marked as owned and NextWeapon is not used, so SetCurrentWeapon
        // itself has to put the pistol away: its 7 rounds join the 3 in stock to make 10.
        tpc.SetCurrentWeapon(WeaponAsset.Instance.GetWeapon(Weapon.WeaponID.shotgun));
        yard.Steps(1);

        Assert.False(pistol.IsAlive());
        Assert.Equal(10, p.inventarPatronsPistol);
        Assert.Equal(Weapon.WeaponID.shotgun, tpc.currentWeapon!.weaponID);
        Assert.Equal(6, tpc.currentWeapon.weaponAmmo);
    }
    [Fact]
    public void The_rounds_in_the_magazine_are_saved_with_the_stock()
    {
        using var yard = new HeroYard();
        var (tpc, p, gun) = ArmedHero(yard, stock: 10);
        Assert.Equal(3, p.inventarPatronsPistol);

        p.SaveParams();
        // The saved number is stock plus magazine, 3 + 7, while the live stock stays at 3 because
        // the gun is still loaded.
        Assert.Equal(10, Overcity.Engine.Storage.PrefStore.GetInt("inventarPatronsPistolWhiteMan"));
        Assert.Equal(3, p.inventarPatronsPistol);
        GameObject.Destroy(tpc.GameObject);
        yard.Steps(1);
        // Removing the hero must leave the saved total at 10: the seven loaded rounds are neither
        // lost nor added again.
        Assert.Equal(10, Overcity.Engine.Storage.PrefStore.GetInt("inventarPatronsPistolWhiteMan"));
    }
}
