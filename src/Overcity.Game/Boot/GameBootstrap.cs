using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.World;

namespace Overcity.Game.Boot;

/// <summary>Prepares a world for the game: its scenes and the first scene to load.</summary>
public static class GameBootstrap
{
    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = DemoScene.Name;

    /// <summary>Registers the scenes and queues the first one; false (with a log line) for an unknown scene.</summary>
    public static bool Start(Engine.Core.World world, string? sceneName)
    {
        GameScenes.RegisterAll(world.Scenes);
        var name = string.IsNullOrEmpty(sceneName) ? DefaultScene : sceneName;
        if (!world.Scenes.Exists(name))
        {
            Log.Error($"[Boot] There is no scene named \"{name}\".");
            return false;
        }
        world.Scenes.LoadScene(name);
        return true;
    }
}
