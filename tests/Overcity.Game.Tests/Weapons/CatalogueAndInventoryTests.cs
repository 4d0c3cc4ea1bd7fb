/*
 * Checks the weapon catalogue parser, the inventory's ammunition bookkeeping and the use of
 * supplies. The parser tests hand JSON text to WeaponCatalogueFile.Parse, compare the records with
 * WeaponRecord.BuiltIn and read the warnings from a captured log. The others build an ArmsYard,
 * take the hero and his CharParameters from it, set stock counts directly, act, and read the
 * counts back. The weapon templates and WeaponAsset.Instance are shared static state, so a test
 * that empties them has to register the built-in weapons again before it ends.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.Weapons;

public sealed class CatalogueAndInventoryTests
{
    /// <summary>
    /// Single throws when an id is missing or doubled, so every lookup also checks that the parser
    /// returned exactly one record for that id.
    /// </summary>
    private static WeaponRecord Of(IReadOnlyList<WeaponRecord> records, Weapon.WeaponID id) => records.Single(r => r.id == id);

    [Fact]
    public void The_shipped_weapon_file_reads_cleanly_and_says_what_the_built_in_table_says()
    {
        // Reads the copy beside the test binaries, so the content folder has to reach the output
        // directory; without it the test throws before the first check.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Weapons", "WeaponAsset.json"));
        using var log = Log.Capture();
        var records = WeaponCatalogueFile.Parse(text, "shipped");
        Assert.Empty(log.Messages(LogLevel.Warning));
        // The lists are compared element by element, so a changed value in either the file or the
        // built-in table fails here until the other follows.
        Assert.Equal(WeaponRecord.BuiltIn, records);
        // Enum.GetValues runs in numeric order, so this demands one record for each id, with no
        // gap or repeat, sorted by the id's number.
        Assert.Equal(Enum.GetValues<Weapon.WeaponID>(), records.Select(r => r.id));
    }

    [Fact]
    public void A_designer_s_values_are_taken_and_each_bad_one_is_reported_and_left_at_its_default()
    {
        // Each entry tries a different rule. An id may be a name or a number (6 is the molotov),
        // good fields survive beside bad ones, and the comma after the last entry has to be
        // tolerated.
        const string text = """
            { "weapons": [
              { "id": "pistol", "damage": 45, "maxWeaponAmmo": -3, "range": "far", "colour": "red" },
              { "id": "laser", "damage": 999 },
              { "id": 6, "missileDirection": [1, 1, 0], "fireLifeTime": 4 },
              { "id": "shotgun", "missileDirection": [1, 2] },
            ] }
            """;
        using var log = Log.Capture();
        var records = WeaponCatalogueFile.Parse(text, "test");
        var pistol = Of(records, Weapon.WeaponID.pistol);
        Assert.Equal(45f, pistol.damage);
        // The rejected -3 and "far" leave the defaults 7 and 30 in place, while the damage of 45
        // from the same entry is kept.
        Assert.Equal(7, pistol.maxWeaponAmmo);
        Assert.Equal(30f, pistol.range);
        Assert.Equal(new Vector3(1f, 1f, 0f), Of(records, Weapon.WeaponID.molotov).missileDirection);
        Assert.Equal(4f, Of(records, Weapon.WeaponID.molotov).fireLifeTime);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("pistol.maxWeaponAmmo must be a whole number"));
        Assert.Contains(warnings, w => w.Contains("pistol.range must be a number") && w.Contains("keeping 30"));
        Assert.Contains(warnings, w => w.Contains("has no field \"colour\""));
        // Entries are numbered from one in the message: the laser is second in the list and is
        // reported as entry 2.
        Assert.Contains(warnings, w => w.Contains("Entry 2") && w.Contains("no known weapon id"));
        Assert.Contains(warnings, w => w.Contains("shotgun.missileDirection must be a list of three numbers"));
        // The exact count rules out extra noise: three warnings for the pistol, one for the laser
        // and one for the shotgun. The unknown laser's damage is not reported separately, nor is
        // the trailing comma.
        Assert.Equal(5, warnings.Count);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"guns\": [] }")]
    public void A_broken_weapon_file_leaves_the_built_in_arsenal_with_one_warning(string text)
    {
        // The three inputs fail at different depths: text that is not JSON, JSON whose root is a
        // list, and an object without a "weapons" entry. Each has to end in the full built-in
        // table, not an empty one.
        using var log = Log.Capture();
        var records = WeaponCatalogueFile.Parse(text, "broken");
        Assert.Equal(WeaponRecord.BuiltIn, records);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void With_an_empty_catalogue_switching_neither_hangs_nor_arms_anyone()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        // The templates go first and the reload second, so that the reload finds none of them and
        // the weapon list comes back empty.
        foreach (var id in Enum.GetValues<Weapon.WeaponID>()) Templates.Unregister(WeaponAsset.TemplatePrefix + id);
        WeaponAsset.Reload();
        try
        {
            Assert.Empty(WeaponAsset.Instance.weapons);
            // A search that kept going round until it found a weapon would never return on an
            // empty list; null is the answer that ends it.
            Assert.Null(tpc.m_Inventory!.NextWeapon(Weapon.WeaponID.pistol));
            tpc.NextWeapon();
            Assert.Null(tpc.currentWeapon);
        }
        finally
        {
            // Stands in finally because the templates outlive this test: a failed assertion would
            // otherwise leave later tests without weapons.
            WeaponTemplates.RegisterAll(WeaponRecord.BuiltIn);
        }
    }

    [Fact]
    public void Switching_skips_the_fire_bottles_when_none_are_left()
    {
        using var arms = new ArmsYard();
        var (tpc, p) = arms.ArmedHero();
        p.inventarKnife = p.inventarDEgal = p.inventarAk47 = p.inventarShotgun = 0;
        // The bottle count doubles as ownership. With 0 the search from the rocket gun passes the
        // molotov and wraps round to bare hands; with 2 the same call stops at the molotov.
        p.inventarMolotov = 0;
        Assert.Equal(Weapon.WeaponID.noWeapon, tpc.m_Inventory!.NextWeapon(Weapon.WeaponID.rocketgun)!.weaponID);
        p.inventarMolotov = 2;
        Assert.Equal(Weapon.WeaponID.molotov, tpc.m_Inventory.NextWeapon(Weapon.WeaponID.rocketgun)!.weaponID);
    }

    [Fact]
    public void An_armed_person_loads_full_magazines_and_never_touches_the_hero_s_stock()
    {
        using var arms = new ArmsYard();
        var (_, p) = arms.ArmedHero();
        // Fewer than the seven rounds a pistol holds, so a full magazine in the other person's
        // hand cannot have come out of this stock.
        p.inventarPatronsPistol = 3;
        var (root, _) = arms.Person(new Vector3(4f, 0f, 4f));
        var npc = root.GetComponent<ThirdPersonCharacter>()!;
        npc.m_Inventory = root.AddComponent<Inventory>();
        arms.Steps(2);

        npc.SetCurrentWeapon(WeaponAsset.Instance.GetWeapon(Weapon.WeaponID.pistol));
        Assert.Equal(7, npc.currentWeapon!.weaponAmmo);
        // Both ways of putting the pistol away are tried, since rounds handed back by mistake
        // would show in the hero's stock as 3 + 7 = 10.
        npc.NextWeapon();
        npc.DestroyCurrentWeapon();
        Assert.Equal(3, p.inventarPatronsPistol);
    }

    [Fact]
    public void Without_a_hero_every_inventory_loads_full_and_the_store_is_left_alone()
    {
        using var arms = new ArmsYard();
        var (root, _) = arms.Person(Vector3.Zero);
        var inventory = root.AddComponent<Inventory>();
        // ArmedHero is not called here, so no CharParameters exists and the inventory has no stock
        // to draw on.
        Assert.Null(CharParameters.inst);
        // With no stock to limit it, the full 30 asked for is granted.
        Assert.Equal(30, inventory.TakeBullets(Weapon.WeaponID.automatic, 30));
        inventory.AddBullets(Weapon.WeaponID.automatic, 30);
        // Neither taking nor returning rounds may create the saved stock entry when there is no
        // hero to own it.
        Assert.False(PrefStore.HasKey("inventarPatronsVintovkaWhiteMan"));
    }

    [Fact]
    public void Switching_and_reloading_the_real_pistol_keeps_magazine_and_stock_adding_up()
    {
        using var arms = new ArmsYard();
        var (tpc, p) = arms.ArmedHero();
        // Ten rounds split into 7 in the magazine and 3 in stock. Setting the magazine to 4 stands
        // for three shots fired, and switching away returns those 4, which makes 7.
        p.inventarPatronsPistol = 10;
        var pistol = arms.Hold<Pistol>(tpc, Weapon.WeaponID.pistol);
        Assert.Equal(7, pistol.weaponAmmo);
        Assert.Equal(3, p.inventarPatronsPistol);
        pistol.weaponAmmo = 4;
        tpc.NextWeapon();
        Assert.Equal(7, p.inventarPatronsPistol);

        // Taking the pistol up again moves all seven rounds into the magazine and leaves the stock
        // at 0, which sets up the reload below.
        pistol = arms.Hold<Pistol>(tpc, Weapon.WeaponID.pistol);
        Assert.Equal(7, pistol.weaponAmmo);
        Assert.Equal(0, p.inventarPatronsPistol);
        // The magazine emptied; five rounds are bought before the reload ends.
        pistol.weaponAmmo = 0;
        // The stock is still 0 at this call. The rounds have to be drawn from the stock as it
        // stands when the reload ends, or the five added on the next line would not reach the
        // magazine.
        tpc.ReloadHandler();
        p.inventarPatronsPistol = 5;
        arms.Seconds(pistol.reloadingTime + 0.1f);
        Assert.Equal(5, pistol.weaponAmmo);
        Assert.Equal(0, p.inventarPatronsPistol);
    }

    [Fact]
    public void An_item_in_hand_takes_its_place_on_the_bone_it_is_given()
    {
        using var arms = new ArmsYard();
        var bone = new GameObject("Hand");
        bone.Transform.Position = new Vector3(1f, 2f, 3f);
        var item = new GameObject("Bottle");
        // Starts far from the hand, so a local position of zero can only come from the item being
        // moved onto the bone.
        item.Transform.Position = new Vector3(9f, 9f, 9f);
        // parentTransform is set before the component is added, so it is already there when the
        // step below attaches the item.
        var inHand = item.AddComponent(new ItemInHand { parentTransform = bone.Transform });
        arms.Steps(1);
        Assert.Same(bone.Transform, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        inHand.On();
        Assert.True(inHand.isOn);
        inHand.Off();
        Assert.False(inHand.isOn);
    }

    // --- supplies ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(100f, 1, false, 100f, 1)]
    [InlineData(1f, 1, true, 100f, 0)]
    [InlineData(1f, 0, false, 1f, 0)]
    public void An_aid_kit_heals_to_full_and_is_only_used_on_a_hurt_hero(float health, int kits, bool used, float after, int left)
    {
        using var arms = new ArmsYard();
        var (tpc, p) = arms.ArmedHero();
        var life = tpc.GetComponent<CharLife>()!;
        // The rows cover full health with a kit, which is kept; health 1 with a kit, which heals
        // to 100 and is spent; and health 1 without a kit, where nothing changes and Use returns
        // false.
        life.currentHealth = health;
        p.inventarAids = kits;
        Assert.Equal(used, UseAid.Use());
        Assert.Equal(after, life.currentHealth);
        Assert.Equal(left, p.inventarAids);
    }

    [Theory]
    [InlineData(0.99f, 1, true, 1f, 0)]
    [InlineData(1f, 1, false, 1f, 1)]
    [InlineData(0.2f, 0, false, 0.2f, 0)]
    public void An_energy_drink_fills_stamina_and_is_only_used_when_it_is_not_full(float stamina, int drinks, bool used, float after, int left)
    {
        using var arms = new ArmsYard();
        var (tpc, p) = arms.ArmedHero();
        // The rows straddle the limit: at 0.99 a drink is still used, at exactly 1 it is kept, and
        // without a drink the stamina stays as it was.
        tpc.staminaParam = stamina;
        p.inventarEnergetics = drinks;
        Assert.Equal(used, UseEnergetic.Use());
        Assert.Equal(after, tpc.staminaParam);
        Assert.Equal(left, p.inventarEnergetics);
    }

    [Fact]
    public void Rows_showing_five_twelve_and_seven_are_ordered_twelve_seven_five_within_a_tenth_of_a_second()
    {
        using var arms = new ArmsYard();
        var list = new GameObject("List");
        var view = list.AddComponent<InventoryView>();
        // Chosen so that sorting as text would fail: descending text order is 7, 5, 12, while
        // descending numbers give 12, 7, 5.
        foreach (var n in new[] { "5", "12", "7" })
        {
            var row = new GameObject("Row " + n);
            row.Transform.SetParent(list.Transform, worldPositionStays: false);
            var label = new GameObject("Count");
            label.Transform.SetParent(row.Transform, worldPositionStays: false);
            label.AddComponent(new Text { Value = n });
        }
        view.sorting = true;
        arms.Seconds(0.12f);
        // Reads the order of the children themselves, so the view has to rearrange the rows in the
        // hierarchy and not merely draw them elsewhere.
        Assert.Equal(["Row 12", "Row 7", "Row 5"], list.Transform.Children.Select(c => c.GameObject.Name));
    }
}
