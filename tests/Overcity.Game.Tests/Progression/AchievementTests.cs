/*
 * Tests the achievement list, its progress, rewards and levels, and the XML that stores it. Most
 * tests call Loaded, which opens a GameSandbox, writes Fixture as xml/ach.xml and has the static
 * AchievementsManager read it. AddProgress then drives unlocking and experience, while gold comes
 * only through Claim. Progress, level and claim flag are kept in PrefStore under AchProgress_,
 * AchLevel_ and AchReward_ plus the id. The last tests call AchievementData directly to check
 * reading and writing.
 */
using System.Globalization;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

public class AchievementTests
{
    /// <summary>
    /// One entry for each kind of target: quests is a single fixed goal, kills repeats with targets
    /// from a formula, rides repeats through a table. It also holds traps for the reader: a claim
    /// flag, an unknown element, fields in changing order, and formula powers left out of kills.
    /// </summary>
    private const string Fixture = """
        <?xml version="1.0" encoding="utf-8"?>
        <ArrayOfAchievement xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <Achievement>
            <id>quests</id><name>ach_quests_name</name><description>ach_quests_desc</description>
            <maxProgress>3</maxProgress><rewardedXP>700</rewardedXP><rewardedGold>250</rewardedGold>
            <repeated>false</repeated><calculatingMethod>MANUAL</calculatingMethod>
            <rewardReceived>true</rewardReceived>
            <somethingElse>ignored</somethingElse>
          </Achievement>
          <Achievement>
            <calculatingMethod>FUNCTION</calculatingMethod><repeated>true</repeated><id>kills</id>
            <progressAMod>1</progressAMod><progressBMod>0</progressBMod><progressCMod>0</progressCMod><progressZMod>0</progressZMod><progressPow>2</progressPow>
            <goldAMod>0</goldAMod><goldBMod>10</goldBMod><goldCMod>5</goldCMod>
            <xpAMod>0</xpAMod><xpBMod>0</xpBMod><xpCMod>20</xpCMod>
          </Achievement>
          <Achievement>
            <id>rides</id><repeated>true</repeated><calculatingMethod>MANUAL</calculatingMethod>
            <achLevels>
              <AchievementLevel><progress>2</progress><gold>30</gold><xp>40</xp></AchievementLevel>
              <AchievementLevel><xp>90</xp><progress>5</progress><gold>60</gold></AchievementLevel>
            </achLevels>
          </Achievement>
        </ArrayOfAchievement>
        """;

    /// <summary>
    /// The file must be written before the load. The caller owns the returned sandbox and disposes
    /// it.
    /// </summary>
    private static GameSandbox Loaded()
    {
        var sandbox = new GameSandbox();
        sandbox.WriteContent("xml/ach.xml", Fixture);
        AchievementsManager.LoadAchievements();
        return sandbox;
    }

    /// <summary>What the achievements screen does when the player takes the gold.</summary>
    private static void Claim(Achievement a)
    {
        // The gold is read before NextLevel, which moves the achievement to its next reward: for
        // kills at the first level that is 15, afterwards 25. A repeating achievement then clears
        // its flag so that the new level can be claimed.
        a.rewardReceived = true;
        AchievementsManager.AddGold(a.RewardedGold);
        if (a.repeated)
        {
            a.NextLevel();
            a.rewardReceived = false;
        }
    }

    [Fact]
    public void Reads_the_list_in_file_order_with_fields_in_any_order()
    {
        using var sandbox = Loaded();
        Assert.Equal(["quests", "kills", "rides"], AchievementsManager.achs.Select(a => a.id));
        var kills = AchievementsManager.GetAchievementByID("kills")!;
        Assert.Equal(Achievement.CalculatingMethod.FUNCTION, kills.calculatingMethod);
        Assert.True(kills.repeated);
        Assert.Equal(10, kills.goldBMod);
        Assert.Equal(2, kills.xpPow); // missing: constructor default
        var rides = AchievementsManager.GetAchievementByID("rides")!;
        // The second table row has its fields in another order, so values must be matched by
        // element name and not by position.
        Assert.Equal([(2, 30, 40), (5, 60, 90)], rides.achLevels.Select(l => (l.progress, l.gold, l.xp)));
        Assert.Null(AchievementsManager.GetAchievementByID("Quests")); // ordinal
    }

    /// <summary>
    /// Whether a reward was taken belongs to the player's store, not to the list. The fixture says
    /// true for quests, yet loading must neither show that nor write a key; setting the property is
    /// what stores 1.
    /// </summary>
    [Fact]
    public void The_claim_flag_in_the_file_is_ignored()
    {
        using var sandbox = Loaded();
        var quests = AchievementsManager.GetAchievementByID("quests")!;
        Assert.False(quests.rewardReceived);
        Assert.False(PrefStore.HasKey("AchReward_quests"));
        quests.rewardReceived = true;
        Assert.Equal(1, PrefStore.GetInt("AchReward_quests"));
    }

    /// <summary>
    /// Three single steps reach the target of 3. Only the last may raise OnUnlock, and its 700
    /// experience brings level 1.
    /// </summary>
    [Fact]
    public void Reaching_the_target_unlocks_once_and_grants_its_experience()
    {
        using var sandbox = Loaded();
        var unlocked = new List<string>();
        var levels = new List<int>();
        AchievementsManager.OnUnlock += a => unlocked.Add(a.id);
        AchievementsManager.OnLevelUp += levels.Add;

        AchievementsManager.AddProgress("quests", 1);
        AchievementsManager.AddProgress("quests", 1);
        Assert.Empty(unlocked);
        AchievementsManager.AddProgress("quests", 1);

        var quests = AchievementsManager.GetAchievementByID("quests")!;
        Assert.Equal(["quests"], unlocked);
        Assert.True(quests.Unlocked);
        Assert.Equal(3, PrefStore.GetInt("AchProgress_quests"));
        Assert.Equal(700, AchievementsManager.CurrentXP);
        Assert.Equal([1], levels);
        Assert.Equal(0, AchievementsManager.CurrentGold); // gold waits for the claim

        // Progress beyond the target of a finished achievement is not counted: it stays at 3 and
        // there is no second event.
        AchievementsManager.AddProgress("quests", 5);
        Assert.Equal(3, quests.CurrentProgress);
        Assert.Single(unlocked);
    }

    /// <summary>
    /// The handler reads CurrentLvl during the unlock and must still see 0, so the experience is
    /// added only after OnUnlock has run. Listeners rely on this order.
    /// </summary>
    [Fact]
    public void The_unlock_is_announced_before_the_levels_its_experience_brings()
    {
        using var sandbox = Loaded();
        var events = new List<string>();
        AchievementsManager.OnUnlock += a => events.Add("unlock " + a.id + " at level " + AchievementsManager.CurrentLvl);
        AchievementsManager.OnLevelUp += l => events.Add("level " + l);

        AchievementsManager.AddProgress("quests", 3);

        Assert.Equal(["unlock quests at level 0", "level 1"], events);
    }

    /// <summary>
    /// Loaded is not used, so AddProgress must itself load the list before it can find the id.
    /// </summary>
    [Fact]
    public void Progress_counted_before_the_list_is_loaded_loads_it_first_and_is_kept()
    {
        using var sandbox = new GameSandbox();
        sandbox.WriteContent("xml/ach.xml", Fixture);

        AchievementsManager.AddProgress("quests", 1);

        Assert.True(AchievementsManager.Loaded);
        Assert.Equal(1, PrefStore.GetInt("AchProgress_quests"));
    }

    [Fact]
    public void Unknown_id_is_logged_and_ignored()
    {
        using var sandbox = Loaded();
        using var log = Log.Capture();
        AchievementsManager.AddProgress("dragons", 1);
        Assert.Contains("Achievement with given id not found.", log.Messages(LogLevel.Warning));
        // No key may be left behind for an id that is not in the list.
        Assert.False(PrefStore.HasKey("AchProgress_dragons"));
    }

    /// <summary>
    /// With n as the level counted from 1, the target is n squared (1, 4, 9) and the gold 10n + 5
    /// (15, then 25); experience is a flat 20. AchLevel_ stores the number of levels passed, so n
    /// is one more than the stored value.
    /// </summary>
    [Fact]
    public void Function_targets_grow_as_squares_and_progress_is_cumulative()
    {
        using var sandbox = Loaded();
        var kills = AchievementsManager.GetAchievementByID("kills")!;
        var unlocks = 0;
        AchievementsManager.OnUnlock += _ => unlocks++;

        Assert.Equal((1, 15, 20), (kills.MaxProgress, kills.RewardedGold, kills.RewardedXP));
        AchievementsManager.AddProgress("kills", 1);
        Assert.True(kills.Unlocked);
        Claim(kills);
        Assert.Equal(15, AchievementsManager.CurrentGold);
        Assert.Equal(1, PrefStore.GetInt("AchLevel_kills"));
        Assert.Equal(0, PrefStore.GetInt("AchReward_kills"));

        Assert.Equal((4, 25), (kills.MaxProgress, kills.RewardedGold));
        // The 1 from the first level still counts: 1 + 2 = 3 is short of 4, and one more reaches
        // it. Were progress cleared by a claim, the target would not be met here.
        AchievementsManager.AddProgress("kills", 2);
        Assert.False(kills.Unlocked);
        AchievementsManager.AddProgress("kills", 1);
        Assert.True(kills.Unlocked);
        Claim(kills);
        Assert.Equal(9, kills.MaxProgress);
        Assert.Equal(2, unlocks);
        // Two unlocks at 20 each; claiming adds gold but no experience.
        Assert.Equal(40, AchievementsManager.CurrentXP);
    }

    /// <summary>
    /// The rows are (2, 30, 40) and (5, 60, 90) for target, gold and experience. Progress adds up,
    /// so 3 more after the first 2 reaches the second target of 5.
    /// </summary>
    [Fact]
    public void Manual_levels_follow_the_table_and_end_with_nothing_to_claim()
    {
        using var sandbox = Loaded();
        var rides = AchievementsManager.GetAchievementByID("rides")!;

        AchievementsManager.AddProgress("rides", 2);
        Assert.Equal(40, AchievementsManager.CurrentXP);
        Claim(rides);
        Assert.Equal((5, 60, 90), (rides.MaxProgress, rides.RewardedGold, rides.RewardedXP));
        AchievementsManager.AddProgress("rides", 3);
        Claim(rides);

        // Past the last row target and rewards are zero. Progress of 5 is at least 0, so the
        // achievement counts as unlocked, but there is nothing more to pay.
        Assert.Equal((0, 0, 0), (rides.MaxProgress, rides.RewardedGold, rides.RewardedXP));
        Assert.True(rides.Unlocked);
        // 30 + 60 in gold, and 40 + 90 in experience below.
        Assert.Equal(90, AchievementsManager.CurrentGold);
        Assert.Equal(130, AchievementsManager.CurrentXP);
    }

    /// <summary>
    /// Each *progress in the translated text is replaced, not just the first, and a text without it
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("Reach *progress kills, then *progress more", "Reach 5 kills, then 5 more")]
    [InlineData("No marker here", "No marker here")]
    public void Description_shows_the_current_target(string text, string expected)
    {
        using var sandbox = new GameSandbox();
        // A header row names the languages, then each row holds a key and its text. The
        // description of an achievement is such a key.
        sandbox.WriteContent("Localization/loc.txt", "key|English\nach_desc|" + text + "\n");
        Languages.Init("English", "");
        var a = new Achievement { id = "x", description = "ach_desc", maxProgress = 5 };
        Assert.Equal(expected, a.Description);
    }

    /// <summary>
    /// A negative progress counts as 0 and a negative level as the first one, so the target is 2
    /// from the first table row and no row before the table is asked for.
    /// </summary>
    [Fact]
    public void Corrupt_stored_values_read_as_zero()
    {
        using var sandbox = Loaded();
        PrefStore.SetInt("AchProgress_rides", -10);
        PrefStore.SetInt("AchLevel_rides", -3);
        var rides = AchievementsManager.GetAchievementByID("rides")!;
        Assert.Equal(0, rides.CurrentProgress);
        Assert.Equal(2, rides.MaxProgress);
    }

    /// <summary>
    /// Stored XML must not depend on the player's regional settings, in reading or in writing.
    /// </summary>
    [Fact]
    public void Numbers_read_the_same_under_a_comma_decimal_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German rules with a different minus sign, so that the plain hyphen in -7 is not the
            // culture's own sign.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE") { NumberFormat = { NegativeSign = "\u2212" } };
            var list = AchievementData.ReadAchievements(
                "<ArrayOfAchievement><Achievement><id>a</id><maxProgress>1500</maxProgress><rewardedXP>-7</rewardedXP></Achievement></ArrayOfAchievement>", "test");
            Assert.Equal(1500, list[0].maxProgress);
            Assert.Equal(-7, list[0].rewardedXP);
            Assert.Contains("<maxProgress>1500</maxProgress>", AchievementData.WriteAchievements(list));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Whatever makes the document unusable, the caller gets an empty list and no exception, with
    /// exactly one warning. An entry cut off halfway is not kept.
    /// </summary>
    [Theory]
    [InlineData("<ArrayOfAchievement><Achievement><id>a</id>")]                          // cut short
    [InlineData("<Other><Achievement><id>a</id></Achievement></Other>")]                 // wrong root
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><ArrayOfAchievement/>")]              // no DTDs
    [InlineData("")]
    public void A_malformed_list_gives_an_empty_list_and_a_log_line(string xml)
    {
        using var log = Log.Capture();
        Assert.Empty(AchievementData.ReadAchievements(xml, "xml/ach"));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Damage stays within the field: 1,5 is no whole number, yes is no boolean and CURVE is no
    /// known method, so these fall back to 1, false and MANUAL. Each gives its own warning, three
    /// in all, and the gold after them is still read.
    /// </summary>
    [Fact]
    public void A_bad_field_keeps_its_default_and_the_rest_is_read()
    {
        using var log = Log.Capture();
        var list = AchievementData.ReadAchievements(
            "<ArrayOfAchievement><Achievement><id>a</id><maxProgress>1,5</maxProgress><repeated>yes</repeated><calculatingMethod>CURVE</calculatingMethod><rewardedGold>9</rewardedGold></Achievement></ArrayOfAchievement>", "xml/ach");
        var a = Assert.Single(list);
        Assert.Equal((1, false, Achievement.CalculatingMethod.MANUAL, 9), (a.maxProgress, a.repeated, a.calculatingMethod, a.rewardedGold));
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Saving_writes_files_that_read_back_the_same()
    {
        using var sandbox = Loaded();
        // A value set by hand, so that finding it again proves the levels were saved along with
        // the achievements.
        AchievementsManager.levelsInfo.levelAMod = 77;
        // Points saving at a folder inside the sandbox. The setting is static, so the finally
        // block takes it back even if Save throws.
        UserData.Configure(Path.Combine(sandbox.Folder, "user"));
        try { AchievementsManager.Save(); }
        finally { UserData.Configure(null); }

        var saved = Path.Combine(sandbox.Folder, "user", "Resources", "xml");
        var again = AchievementData.ReadAchievements(File.ReadAllText(Path.Combine(saved, "ach.xml")), "saved");
        var levels = AchievementData.ReadLevels(File.ReadAllText(Path.Combine(saved, "levels.xml")), "saved");
        // Comparing the written text of both lists covers all written fields at once.
        Assert.Equal(AchievementData.WriteAchievements(AchievementsManager.achs), AchievementData.WriteAchievements(again));
        Assert.Equal(77, levels.levelAMod);
    }
}
