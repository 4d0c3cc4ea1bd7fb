using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Assets;

namespace Overcity.Game.Boot;

/// <summary>Prepares a world for the game: its scenes, the services kept for the whole run and the first scene to load.</summary>
public static class GameBootstrap
{
    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = Assets.Menu.BootScene.Name;

    /// <summary>Registers the scenes and queues the first one; false (with a log line) for an unknown scene.</summary>
    public static bool Start(World world, string? sceneName)
    {
        GameScenes.RegisterAll(world.Scenes);
        Replay.SimulationHash.Register();
        Ui.UiTemplates.RegisterAll();
        Assets.Weapons.WeaponTemplates.RegisterAll();
        var asked = string.IsNullOrEmpty(sceneName) ? DefaultScene : sceneName;
        var name = GameScenes.Resolve(asked) ?? asked;
        if (!world.Scenes.Exists(name))
        {
            var known = Enumerable.Range(0, world.Scenes.SceneCountInBuild).Select(world.Scenes.NameOf);
            Log.Error($"[Boot] There is no scene named \"{name}\". Scenes: {string.Join(", ", known)}.");
            return false;
        }
        // Services that live for the whole run (channel receiver, energy, achievement data), then the
        // language, so the first scene already reads in the player's language.
        var services = Progression.PersistentServices.Install(world);
        if (services.GetComponent<Ui.Settings.GameSettingsService>() is null) services.AddComponent<Ui.Settings.GameSettingsService>();
        Ui.Settings.GameQualityLevels.Install();
        Engine.UI.CanvasScaler.GlobalScale = Ui.Settings.GameSettings.UiScale;
        // The music takes a moment to make: start now, off the main loop, so the menu has it when it opens.
        Ui.Settings.MusicGenerator.Prepare();
        Localization.Languages.Init();
        Ui.Settings.LanguageChoice.ApplyStored();
        // The city builds over several frames, so no frame of its load stalls.
        if (name == Assets.City.Level1Scene.Name) world.Scenes.LoadSceneAsync(name);
        else world.Scenes.LoadScene(name);
        return true;
    }
}
