using Overcity.Engine.Core;

namespace Overcity.Game.City.Traffic;

/// <summary>The scene's hub that announces every car a spawner creates.</summary>
public sealed class TrafficEventMaster : Behaviour
{
    public delegate void CarSpawnedHandler(CarLife carLife);

    private static readonly SceneLookup<TrafficEventMaster> lookup = new();

    /// <summary>The hub of the loaded scene, looked up again when the cached one is gone (after a scene change).</summary>
    public static TrafficEventMaster? Instance
    {
        get => lookup.Get();
    }

    public event CarSpawnedHandler? OnCarSpawned;

    protected override void Awake() => lookup.Set(this);

    protected override void OnDestroy()
    {
        lookup.Forget(this);
    }

    /// <summary>Announces a new car; with no listeners it does nothing.</summary>
    public void CarSpawned(CarLife carLife) => OnCarSpawned?.Invoke(carLife);
}
