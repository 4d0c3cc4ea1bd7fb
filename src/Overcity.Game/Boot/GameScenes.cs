using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Boot;

/// <summary>Every scene of the game, in build order, by name: the scenes each feature brings, in the order of the features.</summary>
public static class GameScenes
{
    private static IEnumerable<SceneDefinition> All(IReadOnlyList<GameFeature> features) => features.SelectMany(f => f.Scenes);

    /// <summary>The scenes' names, in build order.</summary>
    public static IReadOnlyList<string> Names => [.. All(GameFeatureList.All).Select(s => s.Name)];

    /// <summary>
    /// The scene a player means by <paramref name="name"/>, in whatever case it was typed ("herolab"):
    /// the exact name first, else the one scene that matches ignoring case; null when there is none.
    /// </summary>
    public static string? Resolve(string name)
    {
        var names = Names;
        string? match = null;
        foreach (var scene in names)
        {
            if (scene == name) return scene;
            if (match is null && string.Equals(scene, name, StringComparison.OrdinalIgnoreCase)) match = scene;
        }
        return match;
    }

    public static void RegisterAll(SceneManager scenes, IReadOnlyList<GameFeature> features)
    {
        foreach (var scene in All(features))
            if (!scenes.Exists(scene.Name)) scenes.Register(scene);
    }
}
