using Overcity.Engine.Core;

namespace Overcity.Game.Assets;

/// <summary>Every scene of the game, in build order, by name: the first scene, then the menu, then the levels and labs.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Menu.BootScene.Definition);
        scenes.Register(Menu.MenuScene.Definition);
        scenes.Register(DemoScene.Definition);
        scenes.Register(UiLab.UiLabScene.Definition);
        scenes.Register(PhysicsLab.PhysicsLabScene.Definition);
        scenes.Register(HeroLab.HeroLabScene.Definition);
    }
}
