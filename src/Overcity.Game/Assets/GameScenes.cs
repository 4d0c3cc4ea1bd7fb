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
        City.Level1Scene.Definition,
        CarLab.CarLabScene.Definition,
        PeopleLab.PeopleLabScene.Definition,
    ];

    /// <summary>The scenes' names, in build order.</summary>
    public static IReadOnlyList<string> Names => Array.ConvertAll(All, s => s.Name);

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

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var scene in All) scenes.Register(scene);
        // The city's traffic: spawners, the car camera and the driving interface, once the city stands.
        if (!City.Level1Scene.Populators.Contains(Overcity.Game.City.Traffic.CityTraffic.Populate))
            City.Level1Scene.Populators.Add(Overcity.Game.City.Traffic.CityTraffic.Populate);
        // The city's people join the level once it stands.
        Overcity.Game.City.People.CityPeople.Install();
    }
}
