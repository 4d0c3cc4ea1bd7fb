using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Assets;

/// <summary>The game's own scenes in build order: the first scene, then the menu, then the levels and labs.</summary>
public sealed class ScenesFeature : GameFeature
{
    public override string Name => "scenes";

    public override IEnumerable<SceneDefinition> Scenes =>
    [
        Menu.BootScene.Definition,
        Menu.MenuScene.Definition,
        DemoScene.Definition,
        UiLab.UiLabScene.Definition,
        PhysicsLab.PhysicsLabScene.Definition,
        HeroLab.HeroLabScene.Definition,
        City.Level1Scene.Definition,
        CarLab.CarLabScene.Definition,
        PeopleLab.PeopleLabScene.Definition,
    ];
}
