using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;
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
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>True while the hero sits in a car.</summary>
    bool inCar { get; }
    #pragma warning restore IDE1006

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
    public static IPeopleCar? CarOf(GameObject? go)
    {
        if (go is null) return null;
        if (go.GetComponentInParent<IPeopleCar>() is { } car) return car;
        return go.GetComponentInParent<CarController>() is { } controller ? new KitCar(controller) : null;
    }

    /// <summary>The car of a car's life component (on the car or below it).</summary>
    public static IPeopleCar? CarOf(DestroyableObject? carLife)
    {
        if (carLife is null) return null;
        return CarOf(carLife.GameObject) ?? carLife.GetComponentInChildren<IPeopleCar>()
            ?? (carLife.GetComponentInChildren<CarController>() is { } controller ? new KitCar(controller) : null);
    }

    /// <summary>The scene's car button, or null when the scene has none.</summary>
    public static IHeroCarButton? FindButton()
    {
        if (!World.HasCurrent) return null;
        if (GameObject.FindObjectOfType<IHeroCarButton>() is { } own) return own;
        return CarEnterBtn.inst is { } button ? KitButton.For(button) : null;
    }

    public static bool IsAlive(IHeroCarButton? button) => button switch
    {
        KitButton kit => kit.Button.IsAlive(),
        SceneEntity e => e.IsAlive(),
        _ => button is not null,
    };

    public static bool IsAlive(IPeopleCar? car) => car switch
    {
        KitCar kit => kit.Controller.IsAlive(),
        SceneEntity e => e.IsAlive(),
        _ => car is not null,
    };

    /// <summary>A car of the vehicle kit as the people see it.</summary>
    private sealed class KitCar(CarController controller) : IPeopleCar
    {
        public CarController Controller { get; } = controller;
        public Transform Transform => Controller.Transform;
        public float Speed => Controller.Body is { } body && body.IsAlive() ? body.Velocity.Length() : 0f;
        public bool IsAiDriven => Controller.drivenByAI || Controller.GetComponent<CarAIDriver>() is { Enabled: true };
    }

    /// <summary>The traffic's car button as the people see it; one per button, passing its events on.</summary>
    private sealed class KitButton : IHeroCarButton
    {
        private static KitButton? last;

        public CarEnterBtn Button { get; }

        private KitButton(CarEnterBtn button)
        {
            Button = button;
            button.OnGetInTheCar += (hero, car) => { if (hero is not null && car is not null) OnGetInTheCar?.Invoke(hero, car); };
            button.OnGetOutTheCar += (hero, car) => { if (hero is not null && car is not null) OnGetOutTheCar?.Invoke(hero, car); };
        }

        public static KitButton For(CarEnterBtn button)
        {
            if (last is null || !ReferenceEquals(last.Button, button)) last = new KitButton(button);
            return last;
        }

        public bool inCar => Button.inCar;

        public void OnClick() => Button.OnClick();

        public event Action<CharLife, DestroyableObject>? OnGetInTheCar;
        public event Action<CharLife, DestroyableObject>? OnGetOutTheCar;
    }
}
