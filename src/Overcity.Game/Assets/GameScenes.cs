using Overcity.Engine.Core;

namespace Overcity.Game.Assets;

/// <summary>Every scene of the game, in build order, by name.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(DemoScene.Definition);
        scenes.Register(UiLab.UiLabScene.Definition);
        scenes.Register(PhysicsLab.PhysicsLabScene.Definition);
        scenes.Register(HeroLab.HeroLabScene.Definition);
        scenes.Register(CarLab.CarLabScene.Definition);
    }
}
