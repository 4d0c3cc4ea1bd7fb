using Overcity.Engine.Core;
using System.Text;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.Progression;

/// <summary>
/// Owner of the player's experience, level and gold and of the achievement records. Everything that
/// changes is written to the preference store at once.
/// </summary>
public static class AchievementsManager
{
    static AchievementsManager() => RunReset.Register(nameof(AchievementsManager), static () => Reset());

    public delegate void UnlockHandler(Achievement ach);
    public delegate void LevelUpHandler(int level);

    public const string XPKey = "PlayerXP";
    public const string GoldKey = "PlayerGold";
    public const string LevelKey = "PlayerLevel";
    public const int LevelCount = 99;
    public const int TopLevel = LevelCount - 1;

    public static string achXmlPath = "xml/ach";
    public static string levelsXmlPath = "xml/levels";

    public static List<Achievement> achs = [];
    public static readonly int[] PlayerLevels = new int[LevelCount];
    public static PlayerLevelsInfo levelsInfo = new();

    /// <summary>True once the data files have been read (or found missing) in this run.</summary>
    public static bool Loaded { get; private set; }

    public static event UnlockHandler? OnUnlock;
    public static event LevelUpHandler? OnLevelUp;

    /// <summary>Total experience earned; a damaged negative stored value reads as 0.</summary>
    public static int CurrentXP
    {
        get => Math.Max(0, PrefStore.GetInt(XPKey));
        private set => PrefStore.SetInt(XPKey, value);
    }

    /// <summary>Gold owned; a damaged negative stored value reads as 0, so payments still arrive.</summary>
    public static int CurrentGold
    {
        get => Math.Max(0, PrefStore.GetInt(GoldKey));
        private set => PrefStore.SetInt(GoldKey, value);
    }

    /// <summary>The level index (0 to 98; shown as index + 1). A stored value outside the table is clamped.</summary>
    public static int CurrentLvl
    {
        get => Math.Clamp(PrefStore.GetInt(LevelKey), 0, TopLevel);
        private set => PrefStore.SetInt(LevelKey, value);
    }

    /// <summary>Total experience at which the next level is reached (the top level's own value at the top).</summary>
    public static int XPToNextLevel
    {
        get
        {
            int level = CurrentLvl;
            return level < TopLevel ? PlayerLevels[level + 1] : PlayerLevels[level];
        }
    }

    /// <summary>Total experience at which the current level began.</summary>
    public static int CurrentXPFloor
    {
        get
        {
            int level = CurrentLvl;
            return level <= 0 ? 0 : PlayerLevels[level];
        }
    }

    /// <summary>Reads the achievement list and the level curve, and builds the level table.</summary>
    public static void LoadAchievements()
    {
        achs = ReadResource(achXmlPath, text => AchievementData.ReadAchievements(text, achXmlPath), () => []);
        levelsInfo = ReadResource(levelsXmlPath, text => AchievementData.ReadLevels(text, levelsXmlPath), () => new PlayerLevelsInfo());
        BuildLevelTable(levelsInfo);
        Loaded = true;
    }

    public static void BuildLevelTable(PlayerLevelsInfo info)
    {
        for (int i = 0; i < LevelCount; i++)
            PlayerLevels[i] = MathUtils.QuadFunc(info.levelAMod, info.levelBMod, info.levelCMod, i, info.levelZMod, info.levelPow);
    }

    private static T ReadResource<T>(string name, Func<string, T> parse, Func<T> fallback)
    {
        try
        {
            if (!Resources.Exists(name)) return fallback();
            var text = Resources.LoadText(name);
            if (text is null)
            {
                Log.Warning($"[Achievements] Could not read \"{name}\"; using defaults.");
                return fallback();
            }
            return parse(text);
        }
        catch (Exception e)
        {
            Log.Warning($"[Achievements] Could not read \"{name}\" ({e.Message}); using defaults.");
            return fallback();
        }
    }

    /// <summary>Adds experience and raises the level, one <see cref="OnLevelUp"/> per level gained, in order.</summary>
    public static void AddXP(int count)
    {
        // Experience counted against an empty table would race to the top level.
        if (!Loaded) LoadAchievements();
        if (count < 0)
        {
            Log.Warning($"[Achievements] Refused to take away {-(long)count} experience: experience only grows.");
            return;
        }
        CurrentXP = (int)Math.Min((long)CurrentXP + count, int.MaxValue);
        while (CurrentXP >= XPToNextLevel)
        {
            if (CurrentLvl < TopLevel)
            {
                CurrentLvl += 1;
                RaiseLevelUp(CurrentLvl);
            }
            else
            {
                CurrentXP = XPToNextLevel;
                break;
            }
        }
    }

    /// <summary>Adds gold; a negative amount that would take the gold below zero is refused.</summary>
    public static void AddGold(int count)
    {
        long gold = (long)CurrentGold + count;
        if (gold < 0)
        {
            Log.Warning($"[Achievements] Refused to change gold by {count}: only {CurrentGold} owned.");
            return;
        }
        CurrentGold = (int)Math.Min(gold, int.MaxValue);
    }

    /// <summary>Spends gold when there is enough; returns whether it was paid (nothing changes otherwise).</summary>
    public static bool RemoveGold(int count)
    {
        if (count < 0)
        {
            Log.Warning($"[Achievements] Refused to spend a negative amount of gold ({count}).");
            return false;
        }
        if (CurrentGold < count) return false;
        CurrentGold -= count;
        return true;
    }

    /// <summary>Counts progress toward one achievement; unlocking grants its experience at once.</summary>
    public static void AddProgress(string id, int count)
    {
        // Progress counted before any screen loaded the list would find no achievement and be lost.
        if (!Loaded) LoadAchievements();
        var ach = GetAchievementByID(id);
        if (ach is null)
        {
            Log.Warning("Achievement with given id not found.");
            return;
        }
        if (ach.Unlocked) return; // waits for its claim
        ach.AddProgress(count);
        if (!ach.Unlocked) return;
        RaiseUnlock(ach);
        AddXP(ach.RewardedXP);
    }

    public static Achievement? GetAchievementByID(string id)
    {
        foreach (var a in achs)
            if (string.Equals(a.id, id, StringComparison.Ordinal)) return a;
        return null;
    }

    // --- data authoring ---------------------------------------------------------------------

    public static Achievement AddAchievement()
    {
        var a = new Achievement();
        achs.Add(a);
        return a;
    }

    public static void DeleteAchievement(Achievement ach) => achs.Remove(ach);

    /// <summary>Writes both data files under the user data folder, for an author to copy into the content.</summary>
    public static void Save()
    {
        Write(achXmlPath, AchievementData.WriteAchievements(achs));
        Write(levelsXmlPath, AchievementData.WriteLevels(levelsInfo));
    }

    public static string SavePath(string resourceName) => Path.Combine(UserData.Folder, "Resources", resourceName + ".xml");

    private static void Write(string name, string text)
    {
        var path = SavePath(name);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Achievements] Could not write {path}: {e.Message}");
        }
    }

    // --- events ---------------------------------------------------------------------------------

    private static void RaiseLevelUp(int level)
    {
        var handlers = OnLevelUp;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((LevelUpHandler)h)(level); }
            catch (Exception e) { Log.Exception(e, "[Achievements] A level-up listener failed"); }
        }
    }

    private static void RaiseUnlock(Achievement ach)
    {
        var handlers = OnUnlock;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((UnlockHandler)h)(ach); }
            catch (Exception e) { Log.Exception(e, "[Achievements] An unlock listener failed"); }
        }
    }

    /// <summary>Forgets the loaded data and the listeners (a new run in the same process, tests).</summary>
    public static void Reset()
    {
        achs = [];
        Array.Clear(PlayerLevels);
        levelsInfo = new PlayerLevelsInfo();
        Loaded = false;
        OnUnlock = null;
        OnLevelUp = null;
        achXmlPath = "xml/ach";
        levelsXmlPath = "xml/levels";
    }
}
