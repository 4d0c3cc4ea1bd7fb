/*
 * Exercises the hero's stored numbers: how they load from PrefStore, reach the controller and the
 * life, and get written back. The tests spawn a hero in a HeroYard, advance its time and then read
 * the component, the store or both. A stored key is the field's name followed by the character's
 * name, as in "max_speedWhiteMan". Values that must affect the first load are put in the store
 * through beforeStart, before the hero exists.
 */
using System.Numerics;
using System.Reflection;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Hero;

public sealed class CharParametersTests
{
    [Fact]
    public void A_first_start_gives_the_weakest_hero_with_nothing_owned()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        var life = root.GetComponent<CharLife>()!;
        yard.Steps(2);

        Assert.Same(p, CharParameters.inst);
        Assert.Equal((1f, 1f, 1f, 1f), (p.max_speed, p.max_strangth, p.max_stamina, p.max_health));
        // Life is the health stat times 100, so the weakest stat of 1 gives 100 points.
        Assert.Equal(100f, life.maxHealth);
        Assert.Equal(100f, life.currentHealth);
        Assert.Equal((1f, 1f, 1f), (tpc.staminaMaxParam, tpc.strangthParam, tpc.m_AnimSpeedMultiplier));
        Assert.Equal(0, p.expirencePoints);
        Assert.Equal(0, p.inventarKnife + p.inventarDEgal + p.inventarShotgun + p.inventarAk47 + p.inventarRPG);
    }

    /// <summary>
    /// Speed is cut at 2 and strength at 10, while anything under 1, and a NaN, becomes 1. The last
    /// case shows that health has no such low ceiling: 250 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("max_speed", 3.7f, 2f)]
    [InlineData("max_health", 0.5f, 1f)]
    [InlineData("max_strangth", 12f, 10f)]
    [InlineData("max_stamina", -4f, 1f)]
    [InlineData("max_stamina", float.NaN, 1f)]
    [InlineData("max_health", 250f, 250f)]
    public void Stored_stats_are_clamped_as_they_load(string key, float stored, float loaded)
    {
        // The store refuses a NaN on disk (and says so) but the game reads it back from memory.
        using var expected = float.IsNaN(stored) ? ErrorWatch.ExpectErrors("Cannot store 'NaN'") : null;
        using var yard = new HeroYard(beforeStart: _ => PrefStore.SetFloat(key + "WhiteMan", stored));
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        float value = key switch
        {
            "max_speed" => p.max_speed,
            "max_health" => p.max_health,
            "max_strangth" => p.max_strangth,
            _ => p.max_stamina,
        };
        Assert.Equal(loaded, value);
    }

    [Fact]
    public void The_periodic_save_writes_only_the_values_that_changed()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        // Runs past the first save, so the rows a new hero writes are counted in the baseline and
        // not in the results.
        yard.Seconds(CharParameters.FirstSaveDelay + 0.5f);
        long before = PrefStore.RowsWritten;

        // Two whole periods with nothing changed must add no row. The two edits after them must
        // then add exactly two, because both counts start from the same baseline.
        yard.Seconds(2 * CharParameters.SavePeriod);
        long idle = PrefStore.RowsWritten - before;
        p.expirencePoints += 5;
        p.inventarAids = 2;
        yard.Seconds(CharParameters.SavePeriod);

        Assert.Equal(0, idle);
        Assert.Equal(2, PrefStore.RowsWritten - before);
        Assert.Equal((5, 2), (PrefStore.GetInt("expirencePointsWhiteMan"), PrefStore.GetInt("inventarAidsWhiteMan")));
    }

    [Fact]
    public void The_stats_drive_the_controller_and_the_life()
    {
        using var yard = new HeroYard(beforeStart: _ =>
        {
            PrefStore.SetFloat("max_staminaWhiteMan", 3f);
            PrefStore.SetFloat("max_healthWhiteMan", 2.5f);
            PrefStore.SetFloat("max_strangthWhiteMan", 4f);
        });
        var (root, tpc) = yard.SpawnHero(Vector3.Zero);
        yard.Steps(2);
        Assert.Equal(3f, tpc.staminaMaxParam);
        // The tolerance leaves room for stamina used or regained during the two steps; the maximum
        // above it has to match exactly.
        Assert.Equal(3f, tpc.staminaParam, 0.01f);
        Assert.Equal(4f, tpc.strangthParam);
        Assert.Equal(250f, root.GetComponent<CharLife>()!.currentHealth);
    }

    [Fact]
    public void A_stat_raised_past_its_limit_holds_until_the_next_load()
    {
        using var yard = new HeroYard();
        var (root, tpc) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        // These are the properties, not the fields of the same name in lower case. Setting them
        // passes the value on at once, which is why no step is run before the checks.
        p.Max_speed = 3f;
        p.Max_health = 4f;
        Assert.Equal(3f, tpc.m_AnimSpeedMultiplier);
        Assert.Equal(400f, root.GetComponent<CharLife>()!.currentHealth);
        // Saving writes the 3 as it stands; the limit of 2 is applied only by the load that
        // follows.
        p.SaveParams();
        Assert.Equal(3f, PrefStore.GetFloat("max_speedWhiteMan"));
        p.LoadParams();
        Assert.Equal(2f, p.max_speed);
    }

    [Fact]
    public void Every_level_gained_gives_five_points_and_saves_at_once()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        // The level is read after a gain of nothing, and the real gain is the distance from the
        // current XP to the threshold two levels up, so the test does not depend on the starting
        // level.
        AchievementsManager.AddXP(0);
        int before = AchievementsManager.CurrentLvl;
        // One gain worth exactly two levels.
        AchievementsManager.AddXP(AchievementsManager.PlayerLevels[before + 2] - AchievementsManager.CurrentXP);
        Assert.Equal(before + 2, AchievementsManager.CurrentLvl);
        // Two levels in one gain pay 2 × 5 = 10 points, so levels passed over on the way are paid
        // for too.
        Assert.Equal(10, p.expirencePoints);
        // No time has run since the gain, so the periodic save cannot have written this.
        Assert.Equal(10, PrefStore.GetInt("expirencePointsWhiteMan"));
    }

    [Fact]
    public void Parameters_are_saved_every_three_seconds_after_the_first_ten()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        p.inventarAids = 4;
        // Brackets the first save between 9.5 and 10.5 seconds; until then the store has no entry
        // and reads as 0.
        yard.Seconds(9.5f);
        Assert.Equal(0, PrefStore.GetInt("inventarAidsWhiteMan"));
        yard.Seconds(1f);
        Assert.Equal(4, PrefStore.GetInt("inventarAidsWhiteMan"));
        // This change is made at 10.5 seconds. The store still has the old value at 13 seconds and
        // the new one at 14, which places the second save between them.
        p.inventarAids = 6;
        yard.Seconds(2.5f);
        Assert.Equal(4, PrefStore.GetInt("inventarAidsWhiteMan"));
        yard.Seconds(1f);
        Assert.Equal(6, PrefStore.GetInt("inventarAidsWhiteMan"));
    }

    [Fact]
    public void Nothing_earned_in_the_last_seconds_is_lost_when_the_hero_goes_or_the_game_quits()
    {
        using (var yard = new HeroYard())
        {
            var (root, _) = yard.SpawnHero(Vector3.Zero);
            root.GetComponent<CharParameters>()!.inventarMolotov = 3;
            // The hero is removed long before the first periodic save is due, so only the save
            // made on his removal can put the 3 in the store.
            Overcity.Engine.Core.SceneEntity.Destroy(root);
            yard.Steps(1);
            Assert.Equal(3, PrefStore.GetInt("inventarMolotovWhiteMan"));

            // The new hero loads from the store that outlived the first one.
            var (again, _) = yard.SpawnHero(Vector3.Zero);
            Assert.Equal(3, again.GetComponent<CharParameters>()!.inventarMolotov);
            again.GetComponent<CharParameters>()!.inventarArmor = 100;
            // Disposing the world plays the part of quitting: no further step runs, so the save
            // has to happen during the disposal itself.
            yard.World.Dispose();
            Assert.Equal(100, PrefStore.GetInt("inventarArmorWhiteMan"));
        }
    }

    [Fact]
    public void Money_goes_through_the_owner_of_gold()
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        p.Money = 750;
        Assert.Equal(750, AchievementsManager.CurrentGold);
        Assert.Equal(750, PrefStore.GetInt(AchievementsManager.GoldKey));
        // Setting money replaces the amount and does not add to it: after 750, setting 500 leaves
        // 500.
        p.Money = 500;
        Assert.Equal(500, p.Money);
    }

    [Fact]
    public void The_stored_record_keeps_its_keys_in_their_order()
    {
        string[] keys =
        [
            "expirencePoints", "moneyPremium", "max_speed", "max_strangth", "max_stamina", "max_health",
            "inventarKnife", "inventarDEgal", "inventarShotgun", "inventarAk47", "inventarRPG",
            "inventarPatronsPistol", "inventarPatronsShotgun", "inventarPatronsVintovka", "inventarPatronsRockets",
            "inventarArmor", "inventarAids", "inventarEnergetics", "inventarMolotov", "inventarGrenades",
        ];
        // Compares position by position, so moving an entry fails just as a missing or renamed one
        // does.
        Assert.Equal(keys, CharParameters.StoredRecord.Select(v => v.Prefix));
    }

    /// <summary>Every number the hero keeps: his public whole-number and decimal fields.</summary>
    private static FieldInfo[] StoredFields() =>
        typeof(CharParameters).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float)).ToArray();

    [Theory]
    [InlineData("WhiteMan")]
    [InlineData("RedWoman")]
    public void Loading_after_saving_gives_every_value_back(string charName)
    {
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnHero(Vector3.Zero);
        var p = root.GetComponent<CharParameters>()!;
        // The name is changed before saving, since it becomes the ending of the keys.
        p.charName = charName;
        var fields = StoredFields();
        // Twenty is also the length of the stored record. A new public int or float field is
        // picked up here by reflection, so it has to be saved and loaded as well.
        Assert.Equal(20, fields.Length);
        // A different value in every field, inside every stat's range, so a key read into the wrong field shows.
        for (int i = 0; i < fields.Length; i++)
            fields[i].SetValue(p, fields[i].FieldType == typeof(int) ? (object)(1000 + 37 * i) : 1.25f + 0.0625f * i);
        // The index i runs over both types, giving 1000, 1037 and so on for whole numbers and 1.25
        // + 0.0625 × i for decimals. The speed field must stay within the first 13, because index
        // 12 already gives its limit of 2. The copies are boxed values, so clearing the fields
        // leaves them intact.
        var saved = fields.Select(f => f.GetValue(p)).ToArray();
        p.SaveParams();

        // Clears the fields so that a load which skips one leaves a visible zero.
        foreach (var f in fields) f.SetValue(p, f.FieldType == typeof(int) ? (object)0 : 0f);
        p.LoadParams();

        for (int i = 0; i < fields.Length; i++)
        {
            Assert.Equal(saved[i], fields[i].GetValue(p));
            // Ties the key to the field's name: renaming a field without moving its key fails
            // here.
            Assert.True(PrefStore.HasKey(fields[i].Name + charName), $"no key for {fields[i].Name}");
        }
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2f, 10f)]
    public void The_stored_speed_stat_is_the_heros_ground_speed_factor(float stored, float metresPerSecond)
    {
        using var yard = new HeroYard(beforeStart: _ => PrefStore.SetFloat("max_speedWhiteMan", stored));
        var (root, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        yard.Seconds(0.5f);
        // One command is enough for the whole run, because the controller keeps it until the next.
        tpc.Move(new Vector3(0, 0, 1), false, false);
        // Into his stride, then measured over whole seconds of flat ground.
        yard.Seconds(1.5f);
        var start = root.Transform.Position;
        yard.Seconds(3f);
        var end = root.Transform.Position;
        // Height is left out of the distance. The allowance is 2 percent, or 0.1 m/s at a speed of
        // 5.
        float speed = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z)) / 3f;
        Assert.Equal(metresPerSecond, speed, metresPerSecond * 0.02f);
        Assert.True(tpc.m_IsGrounded);
        Assert.InRange(end.Y, -0.01f, 0.01f);
    }
}
