using Overcity.Engine.Core;

namespace Overcity.Game.City.Traffic;

/// <summary>The scene's hub that announces every car a spawner creates.</summary>
public sealed class TrafficEventMaster : Behaviour
{
    public delegate void CarSpawnedHandler(CarLife carLife);

    private static TrafficEventMaster? instance;

    /// <summary>The hub of the loaded scene, looked up again when the cached one is gone (after a scene change).</summary>
    public static TrafficEventMaster? Instance
    {
        get
        {
            if (instance.IsAlive() && ReferenceEquals(instance.World, World.Current)) return instance;
            instance = World.Current.FindObjectOfType<TrafficEventMaster>();
            return instance;
        }
    }

    public event CarSpawnedHandler? OnCarSpawned;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Announces a new car; with no listeners it does nothing.</summary>
    public void CarSpawned(CarLife carLife) => OnCarSpawned?.Invoke(carLife);
}
