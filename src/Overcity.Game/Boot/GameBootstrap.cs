using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Features;

namespace Overcity.Game.Boot;

/// <summary>Prepares a world for the game: its scenes, the services kept for the whole run and the first scene to load.</summary>
public static class GameBootstrap
{
    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = Assets.Menu.BootScene.Name;

    /// <summary>Registers the scenes and queues the first one; false (with a log line) for an unknown scene.</summary>
    public static bool Start(World world, string? sceneName) => Start(world, sceneName, GameFeatureList.All);

    /// <summary>
    /// The same with a chosen list of features (a test or bench that leaves one out or adds its own);
    /// the list holds for the levels, HUDs and menus built until the next start.
    /// </summary>
    public static bool Start(World world, string? sceneName, IReadOnlyList<GameFeature> features)
    {
        FeatureRegistry.Use(features);
        GameScenes.RegisterAll(world.Scenes, features);
        var asked = string.IsNullOrEmpty(sceneName) ? DefaultScene : sceneName;
        var name = GameScenes.Resolve(asked) ?? asked;
        if (!world.Scenes.Exists(name))
        {
            var known = Enumerable.Range(0, world.Scenes.SceneCountInBuild).Select(world.Scenes.NameOf);
            Log.Error($"[Boot] There is no scene named \"{name}\". Scenes: {string.Join(", ", known)}.");
            return false;
        }
        // Templates, describers and settings first, then the services that live for the whole run; the
        // interface comes last in the list, so the first scene already reads in the player's language.
        foreach (var feature in features) feature.Boot(world);
        PersistentServices.Install(world, features);
        // What lives for the run forgets the objects of a scene when it goes, so loads do not pile up.
        world.Scenes.SceneUnloaded += _ => SceneLeftovers.Forget();
        foreach (var feature in features) feature.Started(world);
        // The city builds over several frames, so no frame of its load stalls.
        if (name == Assets.City.Level1Scene.Name) world.Scenes.LoadSceneAsync(name);
        else world.Scenes.LoadScene(name);
        return true;
    }
}
