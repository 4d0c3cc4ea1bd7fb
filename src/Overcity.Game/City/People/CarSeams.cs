using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>A car as the people of the city see it: where it is, how fast it goes, who drives it.</summary>
public interface IPeopleCar
{
    Transform Transform { get; }
    /// <summary>The car body's speed in metres per second.</summary>
    float Speed { get; }
    /// <summary>True when the traffic's automatic driver drives it (not the hero).</summary>
    bool IsAiDriven { get; }
}

/// <summary>The button that puts the hero into the car next to him and takes him out again.</summary>
public interface IHeroCarButton
{
    /// <summary>True while the hero sits in a car.</summary>
    bool inCar { get; }

    /// <summary>Presses the button: in when outside, out when inside.</summary>
    void OnClick();

    /// <summary>The hero (his life) got into the car (its life component).</summary>
    event Action<CharLife, DestroyableObject>? OnGetInTheCar;

    event Action<CharLife, DestroyableObject>? OnGetOutTheCar;
}

/// <summary>Finding cars and the hero's car button from what the people meet.</summary>
public static class PeopleCars
{
    /// <summary>The car an object belongs to (itself or a parent), or null.</summary>
    public static IPeopleCar? CarOf(GameObject? go) => go is null ? null : go.GetComponentInParent<IPeopleCar>();

    /// <summary>The car of a car's life component (on the car or below it).</summary>
    public static IPeopleCar? CarOf(DestroyableObject? carLife) =>
        carLife is null ? null : carLife.GetComponentInParent<IPeopleCar>() ?? carLife.GetComponentInChildren<IPeopleCar>();

    /// <summary>The scene's car button, or null when the scene has none.</summary>
    public static IHeroCarButton? FindButton() => World.HasCurrent ? GameObject.FindObjectOfType<IHeroCarButton>() : null;

    public static bool IsAlive(IHeroCarButton? button) => button is SceneEntity e ? e.IsAlive() : button is not null;

    public static bool IsAlive(IPeopleCar? car) => car is SceneEntity e ? e.IsAlive() : car is not null;
}
