using Overcity.Engine.Core;

namespace Overcity.Game.Assets;

/// <summary>Every scene of the game, in build order, by name: the first scene, then the menu, then the levels and labs.</summary>
public static class GameScenes
{
    private static SceneDefinition[] All =>
    [
        Menu.BootScene.Definition,
        Menu.MenuScene.Definition,
        DemoScene.Definition,
        UiLab.UiLabScene.Definition,
        PhysicsLab.PhysicsLabScene.Definition,
        HeroLab.HeroLabScene.Definition,
    ];

    /// <summary>The scenes' names, in build order.</summary>
    public static IReadOnlyList<string> Names => Array.ConvertAll(All, s => s.Name);

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var scene in All) scenes.Register(scene);
    }
}
