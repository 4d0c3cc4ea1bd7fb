using Overcity.Engine.Storage;
using Overcity.Game.Localization;

namespace Overcity.Game.Progression;

/// <summary>One target of a levelled achievement.</summary>
public sealed class AchievementLevel
{
    public int progress;
    public int gold;
    public int xp;
}

/// <summary>
/// An achievement as defined in the data file; its progress, claim flag and level live in the
/// preference store under its id.
/// </summary>
public sealed class Achievement
{
    public enum CalculatingMethod { MANUAL = 0, FUNCTION = 1 }

    public const string ProgressKeyPrefix = "AchProgress_";
    public const string RewardKeyPrefix = "AchReward_";
    public const string LevelKeyPrefix = "AchLevel_";
    public const string ProgressMarker = "*progress";

    public string id = "id";
    public string name = "name";
    public string description = "description";
    public int maxProgress = 1;
    public int rewardedXP;
    public int rewardedGold;
    public bool repeated;
    public CalculatingMethod calculatingMethod = CalculatingMethod.MANUAL;
    public List<AchievementLevel> achLevels = [];
    public int progressAMod = 1, progressBMod, progressCMod, progressZMod, progressPow = 2;
    public int goldAMod = 1, goldBMod, goldCMod, goldZMod, goldPow = 2;
    public int xpAMod = 1, xpBMod, xpCMod, xpZMod, xpPow = 2;

    /// <summary>Progress counted so far; a negative stored value reads as 0.</summary>
    public int CurrentProgress
    {
        get => Math.Max(0, PrefStore.GetInt(ProgressKeyPrefix + id));
        private set => PrefStore.SetInt(ProgressKeyPrefix + id, value);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>Whether the gold of the current target has been claimed.</summary>
    public bool rewardReceived
    #pragma warning restore IDE1006
    {
        get => PrefStore.GetInt(RewardKeyPrefix + id) == 1;
        set => PrefStore.SetInt(RewardKeyPrefix + id, value ? 1 : 0);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>Level reached by a repeated achievement; a negative stored value reads as 0.</summary>
    public int currentLevel
    #pragma warning restore IDE1006
    {
        get => Math.Max(0, PrefStore.GetInt(LevelKeyPrefix + id));
        private set => PrefStore.SetInt(LevelKeyPrefix + id, value);
    }

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public int nextProgress => Next(l => l.progress, progressAMod, progressBMod, progressCMod, progressZMod, progressPow);
    public int nextGold => Next(l => l.gold, goldAMod, goldBMod, goldCMod, goldZMod, goldPow);
    public int nextXP => Next(l => l.xp, xpAMod, xpBMod, xpCMod, xpZMod, xpPow);
    #pragma warning restore IDE1006

    public int MaxProgress => repeated ? nextProgress : maxProgress;
    public int RewardedXP => repeated ? nextXP : rewardedXP;
    public int RewardedGold => repeated ? nextGold : rewardedGold;
    public bool Unlocked => CurrentProgress >= MaxProgress;

    /// <summary>The localised description with every progress marker showing the current target.</summary>
    public string Description
    {
        get
        {
            var text = XLocalization.Get(description);
            return text.Contains(ProgressMarker, StringComparison.Ordinal)
                ? text.Replace(ProgressMarker, MaxProgress.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                : text;
        }
    }

    /// <summary>Adds progress with no other effect (the manager decides about unlocking).</summary>
    public void AddProgress(int count) => CurrentProgress = (int)Math.Clamp((long)CurrentProgress + count, 0, int.MaxValue);

    public void NextLevel() => currentLevel = currentLevel == int.MaxValue ? int.MaxValue : currentLevel + 1;

    private int Next(Func<AchievementLevel, int> pick, int a, int b, int c, int z, int pow)
    {
        int level = currentLevel;
        if (calculatingMethod == CalculatingMethod.FUNCTION)
            return MathUtils.QuadFunc(a, b, c, level == int.MaxValue ? level : level + 1, z, pow);
        return level < achLevels.Count && achLevels[level] is { } entry ? pick(entry) : 0;
    }
}
