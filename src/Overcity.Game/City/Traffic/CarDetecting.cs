using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// On the hero: every physics step it looks for a car within 2 m that stands (slower than 1 m/s) and is
/// not racing, and shows the enter-car button for the first one found; with none it hides the button.
/// </summary>
public sealed class CarDetecting : Behaviour
{
    public const float SearchRadius = 2f;
    public const float RestingSpeed = 1f;

    private static CarEnterBtn? cachedButton;
    private readonly Collider[] found = new Collider[32];

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>The scene's enter-car button, looked up again when the cached one is gone (after a scene change).</summary>
    public static CarEnterBtn? carBtn
    #pragma warning restore IDE1006
    {
        get
        {
            if (cachedButton.IsAlive() && ReferenceEquals(cachedButton.World, World.Current)) return cachedButton;
            cachedButton = CarEnterBtn.inst;
            return cachedButton;
        }
    }

    protected override void Start() => _ = carBtn;

    protected override void FixedUpdate()
    {
        var button = carBtn;
        if (button is null) return;
        var physics = PhysicsSystem.Of(World);
        int n = physics.OverlapSphereNonAlloc(Transform.Position, SearchRadius, found, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        Transform? car = null;
        for (int i = 0; i < n && car is null; i++)
        {
            var c = found[i];
            if (c.GameObject.GetComponentInParent<CarController>() is not { } controller) continue;
            var body = controller.Body;
            if (body is not null && body.Velocity.Length() >= RestingSpeed) continue;
            if (c.GameObject.GetComponentInParent<RaceCar>() is not null) continue;
            car = c.Transform.Root;
        }
        System.Array.Clear(found, 0, n);
        if (car is not null)
        {
            button.SetTarget(car);
            button.SetVisible(true);
        }
        else button.SetVisible(false);
    }
}
