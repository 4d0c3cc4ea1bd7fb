using System.Globalization;
using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Data;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// The playable levels: how many there are, which one is being played, which are unlocked and how many
/// stars each earned, and which scene a level plays in. The settings come from the resource
/// "settings/LevelsManager"; without it there are no levels.
/// </summary>
public sealed class LevelsManager
{
    static LevelsManager() => RunReset.Register<LevelsManager>(static () => Reset());

    public const string ResourceName = "settings/LevelsManager";
    public const string StatusKey = "levelStatus";
    public const string ProgressKey = "levelProgress";
    public const string MenuScene = "Menu";
    /// <summary>The scene every level plays in when the levels share one.</summary>
    public const string SharedLevelScene = "Level1";
    /// <summary>Stands in for the city while its scene is not part of the build.</summary>
    public const string StandInLevelScene = "HeroLab";

    public bool oneSceneForAllLevels;
    public int levelsCount;
    public bool useStars;

    /// <summary>Index of the level being played, from 0; lives for the run.</summary>
    public static int currentLevel;

    private static LevelsManager? instance;
    private static bool reportedStandIn;

    public static LevelsManager Instance => instance ??= Load();

    /// <summary>Replaces the settings (tests, tools); null reloads them on next use.</summary>
    public static void Use(LevelsManager? settings)
    {
        instance = settings;
        reportedStandIn = false;
    }

    /// <summary>Forgets the settings and the current level (a new run, tests).</summary>
    public static void Reset()
    {
        Use(null);
        currentLevel = 0;
    }

    public static bool OneSceneForAllLevels => Instance.oneSceneForAllLevels;
    public static int LevelsCount => Instance.levelsCount;
    public static bool UseStars => Instance.useStars;
    public static bool HasLevels => Instance.levelsCount > 1;
    public static int CurrentLevel => currentLevel;

    /// <summary>The scene level <paramref name="levelID"/> plays in, as the settings name it.</summary>
    public static string SceneNameFor(int levelID) =>
        OneSceneForAllLevels ? SharedLevelScene : "Level" + (levelID + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Loads a scene by name through the scene's loader; a level scene names the current level.</summary>
    public static void LoadLevel(string levelID)
    {
        if (levelID.Contains("Level", StringComparison.Ordinal) && World.HasCurrent &&
            TryLevelNumber(World.Current.Scenes.ActiveScene.Name, out int number))
            currentLevel = number;
        StartLoad(levelID);
    }

    /// <summary>Loads the scene of level <paramref name="levelID"/> and makes it the current level.</summary>
    public static void LoadGameLevel(int levelID)
    {
        StartLoad(SceneNameFor(levelID));
        currentLevel = levelID;
    }

    /// <summary>"Level" followed by a positive decimal number gives that number.</summary>
    public static bool TryLevelNumber(string sceneName, out int number)
    {
        number = 0;
        if (!sceneName.StartsWith("Level", StringComparison.Ordinal) || sceneName.Length == 5) return false;
        var digits = sceneName.AsSpan(5);
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0;
    }

    private static void StartLoad(string sceneName)
    {
        if (!World.HasCurrent) return;
        var scene = Playable(World.Current.Scenes, sceneName);
        var loader = LevelLoader.Instance;
        if (loader is not null)
        {
            loader.LoadLevel(scene, false);
            return;
        }
        // A scene without a loading screen still changes scene, only without the bar.
        Log.Warning($"[LevelsManager] No level loader in the scene; loading \"{scene}\" directly.");
        World.Current.Scenes.LoadScene(scene);
    }

    /// <summary>The city's scene stands in by the test ground until the city is part of the build.</summary>
    public static string Playable(SceneManager scenes, string sceneName)
    {
        if (sceneName != SharedLevelScene || scenes.Exists(sceneName) || !scenes.Exists(StandInLevelScene)) return sceneName;
        if (!reportedStandIn) Log.Info($"[LevelsManager] \"{SharedLevelScene}\" is not in the build; \"{StandInLevelScene}\" stands in.");
        reportedStandIn = true;
        return StandInLevelScene;
    }

    public static bool GetStatus(int levelID) => PrefStore.GetString(StatusKey + Key(levelID), "false") == "true";

    public static int GetProgress(int levelID) => PrefStore.GetInt(ProgressKey + Key(levelID), 0);

    public static void SetStatus(int levelID, bool unlocked) => PrefStore.SetString(StatusKey + Key(levelID), unlocked ? "true" : "false");

    public static void SetProgress(int levelID, int progress) => PrefStore.SetInt(ProgressKey + Key(levelID), progress);

    private static string Key(int levelID) => levelID.ToString(CultureInfo.InvariantCulture);

    public static LevelsManager Load()
    {
        var settings = new LevelsManager();
        string? text;
        try { text = Resources.Exists(ResourceName) ? Resources.LoadText(ResourceName) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LevelsManager] Could not read \"{ResourceName}\" ({e.Message}); there are no levels.");
            return settings;
        }
        if (text is null)
        {
            Log.Warning($"[LevelsManager] No settings at \"{ResourceName}\"; there are no levels.");
            return settings;
        }
        using var document = JsonFields.ParseObject(text, out var problem);
        if (document is null)
        {
            Log.Warning($"[LevelsManager] \"{ResourceName}\" {problem}; there are no levels.");
            return settings;
        }
        foreach (var field in document.RootElement.EnumerateObject())
        {
            var v = field.Value;
            switch (field.Name)
            {
                case nameof(oneSceneForAllLevels) when JsonFields.TryFlag(v, false, out bool one): settings.oneSceneForAllLevels = one; break;
                case nameof(useStars) when JsonFields.TryFlag(v, false, out bool stars): settings.useStars = stars; break;
                case nameof(levelsCount) when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int count) && count >= 0:
                    settings.levelsCount = count;
                    break;
                default:
                    Log.Warning($"[LevelsManager] Ignoring the setting \"{field.Name}\" in \"{ResourceName}\" (unknown, or not of its kind).");
                    break;
            }
        }
        return settings;
    }
}
